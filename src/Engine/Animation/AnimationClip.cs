using System.Numerics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Animation;

/// <summary>
/// An animation asset: a <see cref="Length"/> in seconds (0 or more), a <see cref="Loop"/> flag,
/// tracks of timed keys (local position, rotation and scale, sprite, colour) for objects below
/// the animator, and <see cref="Events"/> that call named operations. Lifecycle: built once at
/// start-up with the Add methods (which copy and sort the keys; NaN times count as 0) and then
/// shared by every animator and copy that plays it. Values that are not finite become 0. Key times outside 0..length are kept but
/// never reached. Tracks without keys are not added.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> tracks = [];
    private readonly List<AnimationEvent> events = [];

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name ?? string.Empty;
        Length = float.IsFinite(length) ? Math.Max(0f, length) : 0f;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Duration of one pass in seconds at speed 1.</summary>
    public float Length { get; }

    /// <summary>A looping clip starts over at its end (and fires its events again); otherwise it holds its last pose.</summary>
    public bool Loop { get; set; }

    public IReadOnlyList<AnimationTrack> Tracks => tracks;

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Bumped by every Add, so animators playing the clip rebind their targets.</summary>
    internal int Version { get; private set; }

    public AnimationClip AddLocalPosition(string path, params ReadOnlySpan<(float Time, Vector3 Position)> keys)
    {
        var (times, values) = Sorted(keys, static k => k.Time, static k => new Vector4(k.Position, 0f));
        return Add(path, AnimatedProperty.LocalPosition, times, values, null);
    }

    /// <summary>Rotation keys in degrees, counter-clockwise.</summary>
    public AnimationClip AddLocalRotation(string path, params ReadOnlySpan<(float Time, float Degrees)> keys)
    {
        var (times, values) = Sorted(keys, static k => k.Time, static k => new Vector4(k.Degrees, 0f, 0f, 0f));
        return Add(path, AnimatedProperty.LocalRotation, times, values, null);
    }

    public AnimationClip AddLocalScale(string path, params ReadOnlySpan<(float Time, Vector3 Scale)> keys)
    {
        var (times, values) = Sorted(keys, static k => k.Time, static k => new Vector4(k.Scale, 0f));
        return Add(path, AnimatedProperty.LocalScale, times, values, null);
    }

    /// <summary>Sprite keys: each sprite shows from its key's time until the next key (null hides the image).</summary>
    public AnimationClip AddSprite(string path, params ReadOnlySpan<(float Time, Sprite? Sprite)> keys)
    {
        var order = SortedOrder(keys, static k => k.Time);
        var times = new float[order.Length];
        var sprites = new Sprite?[order.Length];
        for (int i = 0; i < order.Length; i++)
        {
            times[i] = CleanTime(keys[order[i]].Time);
            sprites[i] = keys[order[i]].Sprite;
        }

        return Add(path, AnimatedProperty.Sprite, times, new Vector4[times.Length], sprites);
    }

    public AnimationClip AddColor(string path, params ReadOnlySpan<(float Time, ColorF Color)> keys)
    {
        var (times, values) = Sorted(keys, static k => k.Time, static k => k.Color.ToVector4());
        return Add(path, AnimatedProperty.Color, times, values, null);
    }

    /// <summary>An event at <paramref name="time"/> (clamped into 0..length) that sends <paramref name="operation"/>; empty names are ignored.</summary>
    public AnimationClip AddEvent(float time, string operation)
    {
        if (string.IsNullOrEmpty(operation))
        {
            return this;
        }

        var e = new AnimationEvent(Math.Clamp(CleanTime(time), 0f, Length), operation);
        int at = events.Count;
        while (at > 0 && events[at - 1].Time > e.Time)
        {
            at--;
        }

        events.Insert(at, e);
        Version++;
        return this;
    }

    private AnimationClip Add(string path, AnimatedProperty property, float[] times, Vector4[] values, Sprite?[]? sprites)
    {
        if (times.Length == 0)
        {
            return this;
        }

        tracks.Add(new AnimationTrack(path ?? string.Empty, property, times, values, sprites ?? new Sprite?[times.Length]));
        Version++;
        return this;
    }

    private static (float[] Times, Vector4[] Values) Sorted<T>(ReadOnlySpan<T> keys, Func<T, float> time, Func<T, Vector4> value)
    {
        var order = SortedOrder(keys, time);
        var times = new float[order.Length];
        var values = new Vector4[order.Length];
        for (int i = 0; i < order.Length; i++)
        {
            times[i] = CleanTime(time(keys[order[i]]));
            values[i] = CleanValue(value(keys[order[i]]));
        }

        return (times, values);
    }

    /// <summary>Indices of the keys by time; a stable order, so equal times keep the order given.</summary>
    private static int[] SortedOrder<T>(ReadOnlySpan<T> keys, Func<T, float> time)
    {
        var cleaned = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            cleaned[i] = CleanTime(time(keys[i]));
        }

        return [.. Enumerable.Range(0, keys.Length).OrderBy(i => cleaned[i])];
    }

    private static float CleanTime(float t) => float.IsNaN(t) ? 0f : t;

    // A key that is not finite would put NaN into placements and from there into the physics.
    private static Vector4 CleanValue(Vector4 v) =>
        new(Finite(v.X), Finite(v.Y), Finite(v.Z), Finite(v.W));

    private static float Finite(float x) => float.IsFinite(x) ? x : 0f;
}
