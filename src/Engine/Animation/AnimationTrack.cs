using System.Numerics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Animation;

/// <summary>
/// The timed keys of one property of one object below an animator. <see cref="Path"/> names the
/// target relative to the animator's object: "" is the object itself, "Arm/Hand" its child "Arm"'s
/// child "Hand" (the first child of each name). Keys are sorted by time (keys at the same time
/// keep their order, so the later one takes over from that instant); before the first key the
/// first value holds, after the last the last. Made through <see cref="AnimationClip"/>'s Add
/// methods and never changed afterwards; shared by every animator that plays the clip.
/// </summary>
public sealed class AnimationTrack
{
    private readonly float[] times;
    private readonly Vector4[] values;
    private readonly Sprite?[] sprites;

    internal AnimationTrack(string path, AnimatedProperty property, float[] times, Vector4[] values, Sprite?[] sprites)
    {
        Path = path;
        Property = property;
        Segments = path.Length == 0 ? [] : path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        this.times = times;
        this.values = values;
        this.sprites = sprites;
    }

    public string Path { get; }

    public AnimatedProperty Property { get; }

    public int KeyCount => times.Length;

    /// <summary>The path's names from the animator's object down.</summary>
    internal string[] Segments { get; }

    /// <summary>Position, scale (xyz), rotation (x) or colour (rgba) at <paramref name="time"/>, linearly between keys.</summary>
    internal Vector4 Sample(float time)
    {
        int i = LastKeyAtOrBefore(time);
        if (i < 0)
        {
            return values[0];
        }

        if (i >= times.Length - 1)
        {
            return values[^1];
        }

        // times[i] <= time < times[i + 1], so the span is positive.
        float t = (time - times[i]) / (times[i + 1] - times[i]);
        return Vector4.Lerp(values[i], values[i + 1], t);
    }

    /// <summary>The sprite of the last key at or before <paramref name="time"/> (the first key's before it).</summary>
    internal Sprite? SampleSprite(float time) => sprites[Math.Max(0, LastKeyAtOrBefore(time))];

    private int LastKeyAtOrBefore(float time)
    {
        int lo = 0;
        int hi = times.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (times[mid] <= time)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo - 1;
    }
}
