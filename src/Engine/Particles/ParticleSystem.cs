using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Particles;

/// <summary>
/// A CPU particle emitter (smoke, sparks, blood, fuse flames).
/// <para>Lifecycle: with <see cref="PlayOnAwake"/> (default) it starts playing in its first frame
/// in the world (each time it enters it); <see cref="Play"/> starts it by hand. Playing, it waits <see cref="StartDelay"/>
/// seconds, then emits <see cref="EmissionRate"/> particles per second plus the
/// <see cref="Bursts"/> through each cycle of <see cref="Duration"/> seconds, cycle after cycle
/// while <see cref="Looping"/>, else stopping after one. <see cref="Stop"/> ends the emission;
/// live particles finish their lives. When it has stopped and the last particle has died, the
/// <see cref="StopAction"/> runs (a system that was never played is left alone).</para>
/// <para>It advances once per frame by the scaled frame time, after the behaviours' per-frame
/// calls and the animators (so a behaviour that rewrites particles sees them as last drawn), in the
/// order the systems entered the world; while paused it stands still. Its per-frame state and
/// its particles live in the scene's <see cref="ParticleStore"/>. Stopped and empty, it leaves the per-frame pass until it is played, given particles
/// (<see cref="Emit"/>, <see cref="SetParticles(ReadOnlySpan{Particle})"/>), given a stop action
/// or enters the world again. Each particle moves by its velocity, which gravity changes by
/// <see cref="GravityModifier"/> times <see cref="Gravity"/> (world down, units/s²). Random values
/// come from the scene's random source, so a fixed seed replays the same particles.</para>
/// <para>Emission direction: along the object's <see cref="EmitAxis"/> (+x by default) as
/// turned by its world rotation, spread by the <see cref="Shape"/>. Units are world units,
/// seconds and degrees. At most <see cref="MaxParticles"/> live at once; emission past that is
/// dropped. Steady frames allocate nothing.</para>
/// </summary>
public sealed class ParticleSystem : Component
{
    public const int MaxParticlesLimit = 100_000;

    /// <summary>The gravity that <see cref="GravityModifier"/> scales, in world units per second squared.</summary>
    public static readonly Vector2 Gravity = new(0f, -9.81f);

    private int maxParticles = 1000;
    private float duration = 5f;
    private float startDelay;
    private float emissionRate = 10f;
    private ParticleStopAction stopAction = ParticleStopAction.None;
    private bool looping = true;
    private float gravityModifier;
    private ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.World;
    private ParticleBurst[] bursts = [];

    // What playing did is this instance's own, in its run of the scene's store (made on first
    // need): a copy starts with no run, so with no live particles and not playing (then plays on
    // awake like any new system), whatever its source was doing.
    [NotCopied]
    private ParticleStore? store;

    [NotCopied]
    private int run = -1;

    // This advance's emitter placement, once read (see EmitterPlacement).
    [NotCopied]
    private Placement emitterPlacement;

    [NotCopied]
    private bool emitterKnown;

    [NotCopied]
    private (float Sin, float Cos) emitterTurn;

    [NotCopied]
    private bool emitterTurnKnown;

    // The side of each emit axis along which a cone's emitting segment lies (the axis turned a quarter).
    private static readonly Vector2 RightAxisSide = SideOf(0f);
    private static readonly Vector2 UpAxisSide = SideOf(90f);

    public float Duration
    {
        get => duration;
        set
        {
            duration = float.IsFinite(value) ? Math.Max(value, 0.01f) : duration;
            if (HasRun)
            {
                R.Duration = duration;
            }
        }
    }

    public bool Looping
    {
        get => looping;
        set
        {
            looping = value;
            if (HasRun)
            {
                R.Looping = value;
            }
        }
    }

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds between <see cref="Play"/> and the first emission; 0 or more.</summary>
    public float StartDelay
    {
        get => startDelay;
        set => startDelay = float.IsFinite(value) ? Math.Max(value, 0f) : startDelay;
    }

    /// <summary>Seconds a new particle lives (values below 0.001 s count as 0.001 s).</summary>
    public FloatRange StartLifetime { get; set; } = 1f;

    /// <summary>Units per second along the emission direction.</summary>
    public FloatRange StartSpeed { get; set; } = 1f;

    /// <summary>Drawn width in world units (0 or more).</summary>
    public FloatRange StartSize { get; set; } = 0.1f;

    public ColorRange StartColor { get; set; } = ColorF.White;

    /// <summary>Degrees, relative to the emitter's rotation (see <see cref="Particle.Rotation"/>).</summary>
    public FloatRange StartRotation { get; set; } = 0f;

    /// <summary>Multiplies <see cref="Gravity"/>; 0 (default) floats, 1 falls like a body (a value that is not finite counts as 0).</summary>
    public float GravityModifier
    {
        get => gravityModifier;
        set
        {
            gravityModifier = value;
            if (HasRun)
            {
                R.GravityModifier = value;
            }
        }
    }

    /// <summary>Particles per second while playing; 0 or more.</summary>
    public float EmissionRate
    {
        get => emissionRate;
        set
        {
            emissionRate = float.IsFinite(value) ? Math.Clamp(value, 0f, 1e6f) : emissionRate;
            if (HasRun)
            {
                R.EmissionRate = emissionRate;
            }
        }
    }

    /// <summary>One-off emissions at given times of each cycle (a copy of the list given; null: none).</summary>
    public IReadOnlyList<ParticleBurst> Bursts
    {
        get => bursts;
        set
        {
            bursts = value is null ? [] : [.. value];
            if (HasRun)
            {
                NoteBursts(ref R);
            }
        }
    }

    /// <summary>Most particles alive at once, 1..<see cref="MaxParticlesLimit"/>; lowering it drops the newest.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            maxParticles = Math.Clamp(value, 1, MaxParticlesLimit);
            if (HasRun)
            {
                ref var r = ref R;
                r.MaxParticles = maxParticles;
                r.Count = Math.Min(r.Count, maxParticles);
            }
        }
    }

    public ParticleSimulationSpace SimulationSpace
    {
        get => simulationSpace;
        set
        {
            simulationSpace = value;
            if (HasRun)
            {
                R.Local = value == ParticleSimulationSpace.Local;
            }
        }
    }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    public ParticleEmitAxis EmitAxis { get; set; } = ParticleEmitAxis.Right;

    /// <summary>Half the cone's spread, in degrees either side of the emit axis (0 = a straight jet).</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Cone: half-length of the emitting segment; circle: the disc's radius. World units, 0 or more.</summary>
    public float Radius { get; set; }

    /// <summary>When set, multiplies each particle's colour from <c>From</c> at birth to <c>To</c> at death (an alpha fade: white to clear white).</summary>
    public ColorRange? ColorOverLifetime { get; set; }

    public ParticleStopAction StopAction
    {
        get => stopAction;
        set
        {
            stopAction = value;
            if (HasRun)
            {
                // A finished system at rest that is now to remove itself does so at its next frame.
                ref var r = ref R;
                r.DestroyWhenDone = value == ParticleStopAction.Destroy;
                r.Resting = false;
            }
        }
    }

    /// <summary>The image each particle shows (its rect's aspect is kept); null draws plain squares.</summary>
    public Sprite? Sprite { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>Playing: waiting out the delay or emitting.</summary>
    public bool IsPlaying => HasRun && R.Playing;

    /// <summary>Still playing or still showing particles.</summary>
    public bool IsAlive => HasRun && (R.Playing || R.Count > 0);

    public int ParticleCount => HasRun ? R.Count : 0;

    /// <summary>Seconds into the current cycle (0 while waiting out the delay).</summary>
    public float Time => HasRun ? R.CycleTime : 0f;

    /// <summary>The live particles (valid until this system or any other of the scene next changes).</summary>
    public ReadOnlySpan<Particle> Particles => LiveSpan();

    // Whether this system has its run in the store (R is valid only then).
    private bool HasRun => run >= 0;

    private ref ParticleRun R => ref store!.Run(run);

    /// <summary>Starts playing from the beginning of a cycle; while already playing nothing changes.</summary>
    public void Play()
    {
        if (!EnsureRun())
        {
            return;
        }

        ref var r = ref R;
        if (r.Playing)
        {
            return;
        }

        r.Playing = true;
        r.EverPlayed = true;
        r.Resting = false;
        r.Finished = false;
        r.DelayLeft = startDelay;
        r.CycleTime = 0f;
        r.EmitDebt = 0f;
    }

    /// <summary>Ends the emission; live particles die out in their own time unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        if (!HasRun)
        {
            return;
        }

        ref var r = ref R;
        if (r.Playing)
        {
            r.Playing = false;
            r.Finished = true;
        }

        if (clear)
        {
            r.Count = 0;
        }
    }

    /// <summary>Removes every live particle at once; playing goes on.</summary>
    public void Clear()
    {
        if (HasRun)
        {
            R.Count = 0;
        }
    }

    /// <summary>Emits <paramref name="emitCount"/> particles now, playing or not (as many as fit).</summary>
    public void Emit(int emitCount)
    {
        var pl = Object.WorldPlacement;
        var random = Scene.Random;
        if (!EnsureRun())
        {
            return;
        }

        emitterTurnKnown = false;
        for (int i = 0; i < emitCount && R.Count < maxParticles; i++)
        {
            EmitOne(pl, random);
        }

        if (R.Count > 0)
        {
            R.Resting = false;
        }
    }

    /// <summary>
    /// The live particles to change in place (valid until this system or any other of the scene
    /// next changes): a behaviour that rewrites a few fields of each particle every frame need not
    /// copy them out and back.
    /// </summary>
    public Span<Particle> ParticlesToChange => LiveSpan();

    /// <summary>Keeps only the oldest <paramref name="keep"/> live particles (0 or more; more than live keeps them all).</summary>
    public void KeepOldest(int keep)
    {
        if (HasRun)
        {
            ref var r = ref R;
            r.Count = Math.Clamp(keep, 0, r.Count);
        }
    }

    /// <summary>Copies the live particles into <paramref name="into"/> (as many as fit); returns how many were copied.</summary>
    public int GetParticles(Particle[] into) => into is null ? 0 : GetParticles(into.AsSpan());

    public int GetParticles(Span<Particle> into)
    {
        var live = LiveSpan();
        int n = Math.Min(into.Length, live.Length);
        live[..n].CopyTo(into);
        return n;
    }

    /// <summary>
    /// Replaces the live particles by the first <paramref name="particleCount"/> of
    /// <paramref name="source"/> (cut to the array and to <see cref="MaxParticles"/>); 0 or a
    /// null array leaves none. Particles written with no lifetime left die at the next advance.
    /// </summary>
    public void SetParticles(Particle[] source, int particleCount) =>
        SetParticles(source is null ? [] : source.AsSpan(0, Math.Clamp(particleCount, 0, source.Length)));

    public void SetParticles(ReadOnlySpan<Particle> source)
    {
        if (!EnsureRun())
        {
            return;
        }

        int n = Math.Min(source.Length, maxParticles);
        store!.EnsureCapacity(run, n);
        ref var r = ref R;
        if (n > 0)
        {
            source[..n].CopyTo(store.Pool.AsSpan(r.Start, n));
            r.Resting = false;
        }

        r.Count = n;
    }

    // The start waits for the first frame so that code which adds the system and then sets it up
    // (no play on awake, a delay) in the same frame is obeyed.
    protected internal override void OnEnterWorld()
    {
        if (EnsureRun())
        {
            store!.EnterWorld(run);
            ref var r = ref R;
            r.AwakePending = true;
            r.Resting = false;
        }
    }

    protected internal override void OnLeaveWorld()
    {
        if (HasRun)
        {
            store!.LeaveWorld(run);
        }
    }

    protected internal override void OnDetach()
    {
        if (HasRun)
        {
            store!.Release(run);
            run = -1;
        }
    }

    /// <summary>Moves the system on by <paramref name="dt"/> seconds: ages and moves particles, then emits.</summary>
    internal void Advance(float dt)
    {
        if (EnsureRun())
        {
            store!.Advance(run, dt);
        }
    }

    /// <summary>The frame's start of a system that has just entered the world: it plays if it plays on awake.</summary>
    internal void Awake()
    {
        if (PlayOnAwake && !R.Playing)
        {
            Play();
        }
    }

    /// <summary>The run's rate emission of this advance: <paramref name="due"/> particles, as many as fit.</summary>
    internal void EmitDue(int due, bool firstOfAdvance)
    {
        if (firstOfAdvance)
        {
            ForgetEmitter();
        }

        for (int i = 0; i < due && R.Count < maxParticles; i++)
        {
            EmitOne(EmitterPlacement(), Scene.Random);
        }
    }

    /// <summary>Emits each burst whose time lies in [<paramref name="from"/>, <paramref name="to"/>) of the cycle (or at <paramref name="to"/> when the cycle ends there).</summary>
    internal void FireBursts(float from, float to, bool throughEnd, bool firstOfAdvance)
    {
        if (firstOfAdvance)
        {
            ForgetEmitter();
        }

        var list = bursts;
        for (int b = 0; b < list.Length; b++)
        {
            var burst = list[b];
            bool due = burst.Time >= from && (burst.Time < to || (throughEnd && burst.Time <= to));
            if (!due)
            {
                continue;
            }

            for (int i = 0; i < burst.Count && R.Count < maxParticles; i++)
            {
                EmitOne(EmitterPlacement(), Scene.Random);
            }
        }
    }

    /// <summary>The run of this system, made (with its settings) on first need; false for a system without an object or one removed.</summary>
    private bool EnsureRun()
    {
        if (run >= 0)
        {
            return true;
        }

        if (IsDestroyed || Owner is null)
        {
            return false;
        }

        store ??= ParticleStore.Of(Owner.Scene);
        run = store.NewRun(this);
        ref var r = ref R;
        r.MaxParticles = maxParticles;
        r.EmissionRate = emissionRate;
        r.Duration = duration;
        r.GravityModifier = gravityModifier;
        NoteBursts(ref r);
        r.Looping = looping;
        r.Local = simulationSpace == ParticleSimulationSpace.Local;
        r.DestroyWhenDone = stopAction == ParticleStopAction.Destroy;
        return true;
    }

    private void NoteBursts(ref ParticleRun r)
    {
        r.BurstCount = bursts.Length;
        r.FirstBurst = float.PositiveInfinity;
        r.LastBurst = float.NegativeInfinity;
        foreach (var burst in bursts)
        {
            // A time that is not a number is never due (every comparison with it fails).
            if (float.IsNaN(burst.Time))
            {
                continue;
            }

            r.FirstBurst = Math.Min(r.FirstBurst, burst.Time);
            r.LastBurst = Math.Max(r.LastBurst, burst.Time);
        }
    }

    private Span<Particle> LiveSpan()
    {
        if (!HasRun)
        {
            return [];
        }

        ref var r = ref R;
        return r.Count > 0 ? store!.Pool.AsSpan(r.Start, r.Count) : [];
    }

    // The emitter's placement and turn are read at most once per advance, at its first emission.
    private void ForgetEmitter()
    {
        emitterKnown = false;
        emitterTurnKnown = false;
    }

    private void EmitOne(in Placement pl, GameRandom random)
    {
        store!.EnsureCapacity(run, R.Count + 1);
        bool up = EmitAxis == ParticleEmitAxis.Up;
        float axis = up ? 90f : 0f;
        float radius = float.IsFinite(Radius) ? Math.Max(Radius, 0f) : 0f;
        float angle;
        Vector2 offset;
        if (Shape == ParticleShape.Circle)
        {
            angle = random.Range(0f, 360f);
            var (s, c) = MathF.SinCos(angle * Placement.Deg2Rad);
            offset = new Vector2(c, s) * (radius * MathF.Sqrt(random.Value));
        }
        else
        {
            float spread = float.IsFinite(ConeAngle) ? Math.Clamp(ConeAngle, 0f, 180f) : 0f;
            angle = axis + random.Range(-spread, spread);
            offset = (up ? UpAxisSide : RightAxisSide) * random.Range(-radius, radius);
        }

        var (ds, dc) = MathF.SinCos(angle * Placement.Deg2Rad);
        var dir = new Vector2(dc, ds);
        float speed = StartSpeed.Draw(random);
        float lifetime = Math.Max(StartLifetime.Draw(random), 0.001f);
        var p = new Particle
        {
            Size = Math.Max(StartSize.Draw(random), 0f),
            Rotation = StartRotation.Draw(random),
            Color = StartColor.Draw(random),
            RemainingLifetime = lifetime,
            StartLifetime = lifetime,
        };

        if (simulationSpace == ParticleSimulationSpace.Local)
        {
            p.Position = new Vector3(offset, 0f);
            p.Velocity = new Vector3(dir * speed, 0f);
        }
        else
        {
            // The emitter's turn, worked out once per advance: the same numbers Placement's
            // transforms work out at every call.
            var (s, c) = EmitterTurn(pl);
            var scale = pl.Scale;
            float ox = offset.X * scale.X, oy = offset.Y * scale.Y;
            p.Position = new Vector3(pl.Position.X + c * ox - s * oy, pl.Position.Y + s * ox + c * oy, pl.Position.Z + (0f * scale.Z));
            float dx = dir.X * scale.X, dy = dir.Y * scale.Y;
            var worldDir = new Vector2(c * dx - s * dy, s * dx + c * dy);
            float len = worldDir.Length();

            // A zero scale would squash the direction to nothing: fall back to rotation alone.
            worldDir = len > 1e-6f ? worldDir / len : new Vector2(c * dir.X - s * dir.Y, s * dir.X + c * dir.Y);
            p.Velocity = new Vector3(worldDir * speed, 0f);
        }

        ref var r = ref R;
        store.Pool[r.Start + r.Count++] = p;
    }

    /// <summary>Sine and cosine of the emitter's world rotation, once per advance.</summary>
    private (float Sin, float Cos) EmitterTurn(in Placement pl)
    {
        if (!emitterTurnKnown)
        {
            emitterTurn = MathF.SinCos(pl.Rotation * Placement.Deg2Rad);
            emitterTurnKnown = true;
        }

        return emitterTurn;
    }

    /// <summary>The emitter's world placement, read from its object once per advance and only if something is emitted.</summary>
    private Placement EmitterPlacement()
    {
        if (!emitterKnown)
        {
            emitterPlacement = Object.WorldPlacement;
            emitterKnown = true;
        }

        return emitterPlacement;
    }

    private static Vector2 SideOf(float axis)
    {
        var (s, c) = MathF.SinCos((axis + 90f) * Placement.Deg2Rad);
        return new Vector2(c, s);
    }
}
