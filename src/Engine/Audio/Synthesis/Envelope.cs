namespace Knockabout.Engine.Audio.Synthesis;

/// <summary>
/// The loudness shape of one layer over time, in seconds from the layer's start: a linear rise over
/// <see cref="Attack"/>, full level for <see cref="Hold"/>, then an exponential fall with time
/// constant <see cref="Decay"/> (the level drops to 1/e each Decay seconds). Negative or
/// non-finite values count as 0; a Decay of 0 ends the sound right after the hold.
/// </summary>
public readonly record struct Envelope(float Attack, float Hold, float Decay)
{
    /// <summary>Level below which a layer counts as ended (-80 dB).</summary>
    public const float Silence = 1e-4f;

    /// <summary>A click-free hit: 1 ms rise, no hold, the given fall.</summary>
    public static Envelope Hit(float decay) => new(0.001f, 0f, decay);

    /// <summary>Seconds after which the level stays below <see cref="Silence"/>.</summary>
    public float Length => Safe(Attack) + Safe(Hold) + (Safe(Decay) * 9.21f);

    /// <summary>The level, 0..1, at <paramref name="t"/> seconds from the start.</summary>
    public float At(float t)
    {
        if (!(t >= 0f))
        {
            return 0f;
        }

        float attack = Safe(Attack);
        if (t < attack)
        {
            return t / attack;
        }

        t -= attack;
        float hold = Safe(Hold);
        if (t <= hold)
        {
            return 1f;
        }

        float decay = Safe(Decay);
        return decay > 0f ? MathF.Exp(-(t - hold) / decay) : 0f;
    }

    private static float Safe(float v) => float.IsFinite(v) && v > 0f ? v : 0f;
}
