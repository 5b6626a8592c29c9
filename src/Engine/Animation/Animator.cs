using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object and the objects below.
/// Parameters: named floats and bools (two separate name spaces); an unknown name reads 0 or
/// false and setting it creates it; NaN floats are refused. Once per frame, after the
/// behaviours' per-frame calls, the animator chooses the current state from the parameters
/// (see <see cref="AnimatorController"/>; a change restarts the new state's clip at 0), advances
/// it by the frame time of its <see cref="UpdateMode"/> (game or real seconds) times
/// <see cref="Speed"/> and the state's speed, writes the clip's pose onto the targets (only
/// values that differ, so a resting pose does not disturb bodies or drawing) and sends the
/// events it crossed, in time order, to its own object. Leaving the world pauses it where it
/// was. A copy shares the controller and takes over the parameters and the playback position.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>A looping clip crossing more loops than this in one frame fires the events of the latest ones only.</summary>
    public const int MaxLoopsPerFrame = 64;

    private AnimatorController? controller;
    private AnimatorUpdateMode updateMode;
    private float speed = 1f;

    [NotCopied]
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    // The float last set and its value, so setting it again skips the dictionary: to the same
    // value (a resting human's feet feed 0 every frame) nothing happens, to another (a landing
    // human's feet, every frame) the value is held here and goes into the dictionary when that is
    // next read or another float is set. Null when unknown.
    [NotCopied]
    private string? lastFloatName;

    [NotCopied]
    private int lastFloatBits;

    // The last float's value is held above and not yet in the dictionary.
    [NotCopied]
    private bool lastFloatHeld;

    [NotCopied]
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);

    [NotCopied]
    private AnimatorState? state;

    [NotCopied]
    private double stateTime;

    /// <summary>The state was entered and has not advanced yet: its events at time 0 are still due.</summary>
    [NotCopied]
    private bool entered;

    [NotCopied]
    private SceneObject?[] targets = [];

    [NotCopied]
    private AnimationClip? boundClip;

    [NotCopied]
    private int boundVersion;

    /// <summary>The states to choose from; shared. Replacing it drops the current state (chosen anew next frame).</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(value, controller))
            {
                return;
            }

            controller = value;
            state = null;
            stateTime = 0;
            WakeEngineFrames();
        }
    }

    /// <summary>Game time (default; stops while paused) or real time (keeps running while paused).</summary>
    public AnimatorUpdateMode UpdateMode
    {
        get => updateMode;
        set => updateMode = value;
    }

    /// <summary>Factor on the playback rate of every state, 0..1000; clamped, NaN ignored.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (!float.IsNaN(value))
            {
                speed = Math.Clamp(value, 0f, 1000f);
            }
        }
    }

    /// <summary>The state playing, or null before the first frame and when no state holds.</summary>
    public AnimatorState? CurrentState => state;

    /// <summary>The current state's name, "" when there is none.</summary>
    public string CurrentStateName => state?.Name ?? string.Empty;

    /// <summary>Seconds of clip time since the current state was entered (speeds applied, loops not wrapped).</summary>
    public float StateTime => (float)stateTime;

    /// <summary>
    /// Position in the current pass of the clip, 0..1: a looping clip wraps back to 0, a finished
    /// one stays at 1. 0 without a state or clip.
    /// </summary>
    public float NormalizedTime
    {
        get
        {
            var clip = state?.Clip;
            if (clip is null)
            {
                return 0f;
            }

            if (clip.Length <= 0f)
            {
                return clip.Loop ? 0f : 1f;
            }

            return (float)(ClipTime(clip, stateTime) / clip.Length);
        }
    }

    protected internal override bool HasEngineFrame => true;

    public bool IsInState(string name) => state is not null && state.Name == name;

    /// <summary>Every float parameter set so far, by name (for the snapshot; set them through <see cref="SetFloat"/>).</summary>
    public IReadOnlyDictionary<string, float> FloatParameters
    {
        get
        {
            StoreHeldFloat();
            return floats;
        }
    }

    /// <summary>Every boolean parameter set so far, by name (for the snapshot; set them through <see cref="SetBool"/>).</summary>
    public IReadOnlyDictionary<string, bool> BoolParameters => bools;

    public float GetFloat(string name)
    {
        StoreHeldFloat();
        return name is not null && floats.TryGetValue(name, out var v) ? v : 0f;
    }

    public void SetFloat(string name, float value)
    {
        if (name is null || float.IsNaN(value))
        {
            return;
        }

        // Bits, not ==: 0 and -0 are the same number but hash apart in a snapshot.
        int bits = BitConverter.SingleToInt32Bits(value);
        if (ReferenceEquals(name, lastFloatName))
        {
            lastFloatHeld |= bits != lastFloatBits;
            lastFloatBits = bits;
            return;
        }

        StoreHeldFloat();
        floats[name] = value;
        lastFloatName = name;
        lastFloatBits = bits;
    }

    private void StoreHeldFloat()
    {
        if (lastFloatHeld)
        {
            lastFloatHeld = false;
            floats[lastFloatName!] = BitConverter.Int32BitsToSingle(lastFloatBits);
        }
    }

    public bool GetBool(string name) => name is not null && bools.TryGetValue(name, out var v) && v;

    public void SetBool(string name, bool value)
    {
        if (name is not null)
        {
            bools[name] = value;
        }
    }

    protected internal override void EngineFrame()
    {
        if (controller is null)
        {
            // Nothing to play until a controller is given (which wakes it): a human's animator
            // only holds the speed its feet are fed.
            RestEngineFrames();
            return;
        }

        var time = Scene.Time;
        Advance(updateMode == AnimatorUpdateMode.UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
    }

    /// <summary>One frame of <paramref name="delta"/> seconds: choose the state, advance, pose, send events.</summary>
    internal void Advance(float delta)
    {
        var c = controller;
        if (c is null)
        {
            return;
        }

        int chosen = c.Choose(this);
        var next = chosen >= 0 ? c.States[chosen] : null;
        if (!ReferenceEquals(next, state))
        {
            state = next;
            stateTime = 0;
            entered = true;
        }

        var current = state;
        if (current is null)
        {
            return;
        }

        double step = float.IsFinite(delta) && delta > 0f ? (double)delta * speed * current.Speed : 0.0;
        double previous = stateTime;
        stateTime = previous + step;
        bool fresh = entered;
        entered = false;

        var clip = current.Clip;
        if (clip is null)
        {
            return;
        }

        ApplyPose(clip, (float)ClipTime(clip, stateTime));
        FireEvents(current, clip, previous, stateTime, fresh);
    }

    protected internal override void CopyFrom(Component source, CopyMap map)
    {
        base.CopyFrom(source, map);
        var other = (Animator)source;
        other.StoreHeldFloat();
        StoreHeldFloat();
        lastFloatName = null;
        foreach (var (name, value) in other.floats)
        {
            floats[name] = value;
        }

        foreach (var (name, value) in other.bools)
        {
            bools[name] = value;
        }

        state = other.state;
        stateTime = other.stateTime;
        entered = other.entered;
    }

    private static double ClipTime(AnimationClip clip, double time)
    {
        double length = clip.Length;
        if (length <= 0)
        {
            return 0;
        }

        return clip.Loop ? time % length : Math.Min(time, length);
    }

    // ---- pose ----------------------------------------------------------------------------

    private void ApplyPose(AnimationClip clip, float time)
    {
        var tracks = clip.Tracks;
        if (!ReferenceEquals(boundClip, clip) || boundVersion != clip.Version)
        {
            if (targets.Length < tracks.Count)
            {
                targets = new SceneObject?[tracks.Count];
            }
            else
            {
                Array.Clear(targets);
            }

            boundClip = clip;
            boundVersion = clip.Version;
        }

        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var target = Resolve(i, track.Segments);
            if (target is not null)
            {
                Apply(track, target, time);
            }
        }
    }

    private static void Apply(AnimationTrack track, SceneObject target, float time)
    {
        switch (track.Property)
        {
            case AnimatedProperty.LocalPosition:
            {
                var v = track.Sample(time);
                var p = new Vector3(v.X, v.Y, v.Z);
                if (target.LocalPosition != p)
                {
                    target.LocalPosition = p;
                }

                break;
            }

            case AnimatedProperty.LocalRotation:
            {
                float r = track.Sample(time).X;
                if (target.LocalRotation != r)
                {
                    target.LocalRotation = r;
                }

                break;
            }

            case AnimatedProperty.LocalScale:
            {
                var v = track.Sample(time);
                var s = new Vector3(v.X, v.Y, v.Z);
                if (target.LocalScale != s)
                {
                    target.LocalScale = s;
                }

                break;
            }

            case AnimatedProperty.Sprite:
            {
                var sprite = track.SampleSprite(time);
                if (target.GetComponent<SpriteRenderer>() is { } renderer)
                {
                    if (!ReferenceEquals(renderer.Sprite, sprite))
                    {
                        renderer.Sprite = sprite;
                    }
                }
                else if (target.GetComponent<Image>() is { } image && !ReferenceEquals(image.Sprite, sprite))
                {
                    image.Sprite = sprite;
                }

                break;
            }

            case AnimatedProperty.Color:
            {
                var v = track.Sample(time);
                var color = new ColorF(v.X, v.Y, v.Z, v.W);
                if (target.GetComponent<SpriteRenderer>() is { } renderer)
                {
                    if (renderer.Color != color)
                    {
                        renderer.Color = color;
                    }
                }
                else if (target.GetComponent<Widget>() is { } widget && widget.Color != color)
                {
                    widget.Color = color;
                }

                break;
            }
        }
    }

    /// <summary>The track's target: the cached one while it still sits at the path, else looked up again.</summary>
    private SceneObject? Resolve(int index, string[] segments)
    {
        var cached = targets[index];
        if (cached is not null && StillAt(cached, segments))
        {
            return cached;
        }

        var found = Find(segments);
        targets[index] = found;
        return found;
    }

    private bool StillAt(SceneObject target, string[] segments)
    {
        if (target.IsDestroyed)
        {
            return false;
        }

        var o = target;
        for (int i = segments.Length - 1; i >= 0; i--)
        {
            if (o.Name != segments[i] || o.Parent is null)
            {
                return false;
            }

            o = o.Parent;
        }

        return ReferenceEquals(o, Object);
    }

    private SceneObject? Find(string[] segments)
    {
        var o = Object;
        for (int s = 0; s < segments.Length; s++)
        {
            SceneObject? next = null;
            var children = o.Children;
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i];
                if (!child.IsDestroyed && child.Name == segments[s])
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            o = next;
        }

        return o;
    }

    // ---- events --------------------------------------------------------------------------

    /// <summary>
    /// Sends every event whose time playback crossed going from <paramref name="from"/> to
    /// <paramref name="to"/> (state seconds): times in (from, to], and time 0 too when the state
    /// has just been entered. A looping clip walks its passes in order, each pass taking its
    /// events from time 0; a finished clip sends nothing more. Stops early when a receiver takes
    /// the animator out of the world or changes its state.
    /// </summary>
    private void FireEvents(AnimatorState firing, AnimationClip clip, double from, double to, bool fresh)
    {
        var events = clip.Events;
        if (events.Count == 0)
        {
            return;
        }

        double length = clip.Length;
        if (length <= 0)
        {
            if (fresh)
            {
                FireWindow(firing, events, 0, 0, inclusiveStart: true);
            }

            return;
        }

        if (!clip.Loop)
        {
            if (fresh || from < length)
            {
                FireWindow(firing, events, from, Math.Min(to, length), fresh);
            }

            return;
        }

        long firstPass = (long)Math.Floor(from / length);
        long lastPass = (long)Math.Floor(to / length);
        bool skipped = lastPass - firstPass > MaxLoopsPerFrame;
        if (skipped)
        {
            firstPass = lastPass - MaxLoopsPerFrame;
        }

        for (long pass = firstPass; pass <= lastPass; pass++)
        {
            double offset = pass * length;
            bool startOfPass = pass != firstPass || skipped || fresh;
            double lo = startOfPass ? 0 : from - offset;
            double hi = Math.Min(to - offset, length);
            if (!FireWindow(firing, events, lo, hi, startOfPass))
            {
                return;
            }
        }
    }

    /// <summary>Sends the events with lo &lt; time &lt;= hi (lo included when asked); false when firing must stop.</summary>
    private bool FireWindow(AnimatorState firing, IReadOnlyList<AnimationEvent> events, double lo, double hi, bool inclusiveStart)
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            double t = e.Time;
            if (t > hi)
            {
                break;
            }

            if (t < lo || (t == lo && !inclusiveStart))
            {
                continue;
            }

            Object.SendMessage(e.Operation, requireReceiver: true);
            if (!InWorld || !ReferenceEquals(state, firing))
            {
                return false;
            }
        }

        return true;
    }
}
