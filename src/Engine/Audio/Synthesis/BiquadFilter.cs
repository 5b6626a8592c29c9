namespace Knockabout.Engine.Audio.Synthesis;

/// <summary>
/// A second-order filter (the common audio-cookbook low-pass, high-pass and band-pass responses)
/// for shaping noise and tones. <see cref="Tune"/> may be called between samples to sweep the
/// cutoff; the state carries over, so sweeps do not click. Frequencies in Hz are clamped to
/// 10 Hz .. 0.45 × the sample rate, Q to 0.1..30. A value type with no allocation.
/// </summary>
public struct BiquadFilter
{
    private readonly FilterKind kind;
    private readonly int sampleRate;
    private float b0, b1, b2, a1, a2;
    private float x1, x2, y1, y2;

    public BiquadFilter(FilterKind kind, float frequency, float q = 0.7071f, int sampleRate = AudioClip.DefaultSampleRate)
    {
        this.kind = kind;
        this.sampleRate = Math.Max(AudioClip.MinSampleRate, sampleRate);
        b0 = 1f;
        Tune(frequency, q);
    }

    public readonly FilterKind Kind => kind;

    /// <summary>Sets a new cutoff (or centre) frequency and Q, keeping the filter's memory.</summary>
    public void Tune(float frequency, float q = 0.7071f)
    {
        if (kind == FilterKind.None)
        {
            b0 = 1f;
            b1 = b2 = a1 = a2 = 0f;
            return;
        }

        float f = float.IsFinite(frequency) ? Math.Clamp(frequency, 10f, 0.45f * sampleRate) : 1000f;
        float qq = float.IsFinite(q) ? Math.Clamp(q, 0.1f, 30f) : 0.7071f;
        double w = 2.0 * Math.PI * f / sampleRate;
        double cos = Math.Cos(w);
        double alpha = Math.Sin(w) / (2.0 * qq);
        double n0, n1, n2;
        switch (kind)
        {
            case FilterKind.LowPass:
                n0 = (1 - cos) / 2;
                n1 = 1 - cos;
                n2 = n0;
                break;
            case FilterKind.HighPass:
                n0 = (1 + cos) / 2;
                n1 = -(1 + cos);
                n2 = n0;
                break;
            default:
                // Band-pass with 0 dB at the centre, so Q changes the width, not the loudness.
                n0 = alpha;
                n1 = 0;
                n2 = -alpha;
                break;
        }

        double d0 = 1 + alpha;
        b0 = (float)(n0 / d0);
        b1 = (float)(n1 / d0);
        b2 = (float)(n2 / d0);
        a1 = (float)(-2 * cos / d0);
        a2 = (float)((1 - alpha) / d0);
    }

    /// <summary>Filters one sample.</summary>
    public float Process(float x)
    {
        float y = (b0 * x) + (b1 * x1) + (b2 * x2) - (a1 * y1) - (a2 * y2);
        if (!float.IsFinite(y))
        {
            y = 0f; // never let a blown-up state poison the rest of the clip
        }

        x2 = x1;
        x1 = x;
        y2 = y1;
        y1 = y;
        return y;
    }
}
