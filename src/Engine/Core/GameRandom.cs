namespace Knockabout.Engine.Core;

/// <summary>
/// The one seedable random source (xoshiro128**), so that a fixed seed replays exactly on every
/// platform. Integer ranges exclude the upper end; real ranges include both ends.
/// </summary>
public sealed class GameRandom
{
    private uint s0, s1, s2, s3;

    public GameRandom(int seed = 1) => Reseed(seed);

    public void Reseed(int seed)
    {
        ulong x = (ulong)(uint)seed;
        s0 = SplitMix(ref x);
        s1 = SplitMix(ref x);
        s2 = SplitMix(ref x);
        s3 = SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0)
        {
            s0 = 1;
        }
    }

    public uint NextUInt()
    {
        uint result = RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = RotateLeft(s3, 11);
        return result;
    }

    /// <summary>A whole number in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(NextUInt() * span >> 32));
    }

    /// <summary>A real number in [min, max], both ends included (reversed ends work too).</summary>
    public float Range(float min, float max) => Between(min, max, Value);

    /// <summary>A real number in [0, 1], both ends included.</summary>
    public float Value => UnitFromBits(NextUInt());

    /// <summary>The top 24 bits as an even step in [0, 1]: all zeros give 0, all ones give 1.</summary>
    internal static float UnitFromBits(uint bits) => (bits >> 8) / 16777215f;

    /// <summary>
    /// The point at <paramref name="t"/> (0..1) from min to max, exactly min at 0 and exactly max at 1.
    /// Weighted ends rather than min + span * t: the span can round past max or overflow a float.
    /// </summary>
    internal static float Between(float min, float max, float t)
    {
        if (t <= 0f)
        {
            return min;
        }

        if (t >= 1f)
        {
            return max;
        }

        float v = (min * (1f - t)) + (max * t);
        return min <= max ? Math.Clamp(v, min, max) : Math.Clamp(v, max, min);
    }

    private static uint RotateLeft(uint v, int k) => (v << k) | (v >> (32 - k));

    private static uint SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (uint)((z ^ (z >> 31)) >> 16);
    }
}
