namespace Knockabout.Engine.Audio.Synthesis;

/// <summary>
/// Seeded white noise (xorshift32) for synthesis: the same seed gives the same samples on every
/// platform, so synthesised clips are identical every run. A value type: copying it forks the
/// sequence. Independent of the scene's random source, so building sounds never shifts gameplay.
/// </summary>
public struct NoiseGenerator
{
    private uint state;

    public NoiseGenerator(int seed)
    {
        // Spread nearby seeds apart and keep the state off 0, where xorshift would stick.
        uint s = unchecked((uint)seed * 0x9E3779B9u) ^ 0x6D2B79F5u;
        state = s == 0 ? 1u : s;
    }

    /// <summary>The next sample, uniform in [-1, 1).</summary>
    public float Next()
    {
        if (state == 0)
        {
            state = 1u; // a default-constructed generator still makes noise
        }

        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return ((x >> 8) * (2f / 16777216f)) - 1f;
    }

    /// <summary>The next value, uniform in [0, 1).</summary>
    public float NextUnit() => (Next() + 1f) * 0.5f;

    /// <summary>
    /// <paramref name="value"/> moved by up to ± <paramref name="fraction"/> of itself, uniformly:
    /// the repeatable spread between variants of one recipe.
    /// </summary>
    public float Around(float value, float fraction) => value * (1f + (Next() * fraction));
}
