namespace Knockabout.Engine.Audio.Synthesis;

/// <summary>
/// A mono sample buffer that synthesis layers are added into, then finished into an
/// <see cref="AudioClip"/>. Times are seconds from the buffer's start, frequencies Hz, gains linear
/// (1 = full scale before <see cref="Normalize"/>). Layers add; the shaping steps
/// (<see cref="Filter"/>, <see cref="Saturate"/>, <see cref="Tremolo"/>, <see cref="MakeLoop"/>,
/// <see cref="Normalize"/>) work on everything added so far. Every random layer takes its own
/// seed, so a recipe gives the same samples every run.
/// Lifecycle: create, add layers, shape, <see cref="ToClip"/>; a sketch is a start-up tool, not
/// meant for per-frame use (it allocates its buffer).
/// </summary>
public sealed class ClipSketch
{
    private float[] buffer;

    /// <param name="seconds">Length, clamped to 0..60 s.</param>
    /// <param name="sampleRate">Frames per second of the finished clip.</param>
    public ClipSketch(float seconds, int sampleRate = AudioClip.DefaultSampleRate)
    {
        SampleRate = Math.Clamp(sampleRate, AudioClip.MinSampleRate, AudioClip.MaxSampleRate);
        float s = float.IsFinite(seconds) ? Math.Clamp(seconds, 0f, 60f) : 0f;
        buffer = new float[(int)MathF.Round(s * SampleRate)];
    }

    public int SampleRate { get; }

    /// <summary>Samples in the buffer (shrinks when <see cref="MakeLoop"/> folds the tail in).</summary>
    public int SampleCount => buffer.Length;

    public Span<float> Samples => buffer;

    /// <summary>
    /// Adds noise shaped by <paramref name="envelope"/>, optionally filtered. The cutoff glides from
    /// <paramref name="fromHz"/> toward <paramref name="toHz"/> (NaN: stays) with time constant
    /// <paramref name="glide"/> seconds, so a burst can open bright and close dull.
    /// </summary>
    public ClipSketch Noise(float start, Envelope envelope, float gain, int seed,
        FilterKind filter = FilterKind.None, float fromHz = 1000f, float toHz = float.NaN, float q = 0.7071f, float glide = 0.1f)
    {
        var noise = new NoiseGenerator(seed);
        var bq = new BiquadFilter(filter, fromHz, q, SampleRate);
        bool sweeps = filter != FilterKind.None && float.IsFinite(toHz) && toHz != fromHz;
        var (first, end) = Span(start, envelope.Length);
        for (int i = first; i < end; i++)
        {
            float t = (float)(i - first) / SampleRate;
            if (sweeps && (i - first) % 32 == 0)
            {
                bq.Tune(Glide(fromHz, toHz, glide, t), q);
            }

            buffer[i] += bq.Process(noise.Next()) * gain * envelope.At(t);
        }

        return this;
    }

    /// <summary>
    /// Adds a sine whose frequency glides from <paramref name="fromHz"/> toward
    /// <paramref name="toHz"/> (NaN: stays) with time constant <paramref name="glide"/>: the body
    /// of a thud or a boom.
    /// </summary>
    public ClipSketch Tone(float start, Envelope envelope, float gain, float fromHz, float toHz = float.NaN, float glide = 0.05f)
    {
        float target = float.IsFinite(toHz) ? toHz : fromHz;
        double phase = 0;
        var (first, end) = Span(start, envelope.Length);
        for (int i = first; i < end; i++)
        {
            float t = (float)(i - first) / SampleRate;
            buffer[i] += MathF.Sin((float)phase) * gain * envelope.At(t);
            phase += 2.0 * Math.PI * Glide(fromHz, target, glide, t) / SampleRate;
        }

        return this;
    }

    /// <summary>
    /// Adds ringing partials, one sine per frequency with its own decay time constant (the last
    /// decay repeats when fewer are given), at random phases: with inharmonic frequencies this is
    /// struck metal. Each partial's level falls as 1 / (its index + 1) so the lowest leads.
    /// </summary>
    public ClipSketch Partials(float start, float gain, ReadOnlySpan<float> frequencies, ReadOnlySpan<float> decays, int seed)
    {
        if (decays.IsEmpty)
        {
            return this;
        }

        var noise = new NoiseGenerator(seed);
        for (int k = 0; k < frequencies.Length; k++)
        {
            var envelope = Envelope.Hit(decays[Math.Min(k, decays.Length - 1)]);
            float level = gain / (k + 1);
            double phase = noise.NextUnit() * 2.0 * Math.PI;
            double step = 2.0 * Math.PI * frequencies[k] / SampleRate;
            var (first, end) = Span(start, envelope.Length);
            for (int i = first; i < end; i++)
            {
                buffer[i] += MathF.Sin((float)phase) * level * envelope.At((float)(i - first) / SampleRate);
                phase += step;
            }
        }

        return this;
    }

    /// <summary>
    /// Adds sparse clicks, about <paramref name="perSecond"/> of them spread at random over
    /// <paramref name="duration"/> seconds, each a tiny noise grain of random level fading with
    /// time constant <paramref name="grainDecay"/>: crackling fuses, splinters, debris.
    /// </summary>
    public ClipSketch Crackle(float start, float duration, float perSecond, float gain, float grainDecay, int seed)
    {
        var noise = new NoiseGenerator(seed);
        float t = 0f;
        float rate = Math.Max(perSecond, 0.001f);
        var grain = Envelope.Hit(grainDecay);
        while (true)
        {
            // Exponential gaps make the clicks a Poisson stream: no audible regular beat.
            t += -MathF.Log(1f - (noise.NextUnit() * 0.999f)) / rate;
            if (!(t < duration))
            {
                break;
            }

            float level = gain * (0.3f + (0.7f * noise.NextUnit()));
            var (first, end) = Span(start + t, grain.Length);
            for (int i = first; i < end; i++)
            {
                buffer[i] += noise.Next() * level * grain.At((float)(i - first) / SampleRate);
            }
        }

        return this;
    }

    /// <summary>Filters everything added so far.</summary>
    public ClipSketch Filter(FilterKind kind, float frequency, float q = 0.7071f)
    {
        var bq = new BiquadFilter(kind, frequency, q, SampleRate);
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] = bq.Process(buffer[i]);
        }

        return this;
    }

    /// <summary>
    /// Wobbles the loudness by up to <paramref name="depth"/> (0..1) with a smooth random curve of
    /// about <paramref name="rateHz"/> changes a second: the uneven grip of a scrape.
    /// </summary>
    public ClipSketch Tremolo(float rateHz, float depth, int seed)
    {
        var noise = new NoiseGenerator(seed);
        var smooth = new BiquadFilter(FilterKind.LowPass, Math.Max(rateHz, 0.1f), 0.7071f, SampleRate);
        int hold = Math.Max(1, (int)(SampleRate / Math.Max(rateHz * 4f, 0.1f)));
        float d = Math.Clamp(depth, 0f, 1f);
        float target = noise.NextUnit();
        for (int i = 0; i < buffer.Length; i++)
        {
            if (i % hold == 0)
            {
                target = noise.NextUnit();
            }

            float wobble = Math.Clamp(smooth.Process(target), 0f, 1f);
            buffer[i] *= 1f - (d * wobble);
        }

        return this;
    }

    /// <summary>Soft saturation by tanh(drive × x) / tanh(drive): rounder, louder transients. Drive 0 does nothing.</summary>
    public ClipSketch Saturate(float drive)
    {
        if (!(drive > 0f))
        {
            return this;
        }

        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] = MathF.Tanh(buffer[i] * drive) * norm;
        }

        return this;
    }

    /// <summary>
    /// Makes the buffer loop without a seam: its last <paramref name="crossfade"/> seconds are
    /// faded into its start (equal power) and cut off, so the end runs straight into the start.
    /// A crossfade longer than half the buffer is shortened to half.
    /// </summary>
    public ClipSketch MakeLoop(float crossfade)
    {
        int n = float.IsFinite(crossfade) ? Math.Clamp((int)(crossfade * SampleRate), 0, buffer.Length / 2) : 0;
        if (n == 0)
        {
            return this;
        }

        int kept = buffer.Length - n;
        for (int i = 0; i < n; i++)
        {
            float a = (i + 0.5f) / n * MathF.PI / 2f;
            buffer[i] = (buffer[i] * MathF.Sin(a)) + (buffer[kept + i] * MathF.Cos(a));
        }

        Array.Resize(ref buffer, kept);
        return this;
    }

    /// <summary>Scales the buffer so its largest sample is <paramref name="peak"/> (0..1); silence stays silent.</summary>
    public ClipSketch Normalize(float peak = 0.9f)
    {
        float max = 0f;
        foreach (float s in buffer)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        if (max > 0f && float.IsFinite(max))
        {
            float k = Math.Clamp(peak, 0f, 1f) / max;
            for (int i = 0; i < buffer.Length; i++)
            {
                buffer[i] *= k;
            }
        }

        return this;
    }

    /// <summary>The finished clip (a copy; the sketch may be shaped further or dropped).</summary>
    public AudioClip ToClip(string name) => AudioClip.FromSamples(name, buffer, SampleRate);

    /// <summary>A value gliding exponentially from <paramref name="from"/> toward <paramref name="to"/>.</summary>
    private static float Glide(float from, float to, float timeConstant, float t) =>
        timeConstant > 0f ? to + ((from - to) * MathF.Exp(-t / timeConstant)) : to;

    /// <summary>The sample range a layer starting at <paramref name="start"/> and lasting <paramref name="length"/> covers.</summary>
    private (int First, int End) Span(float start, float length)
    {
        if (!float.IsFinite(start) || !float.IsFinite(length))
        {
            return (0, 0);
        }

        long first = Math.Max(0L, (long)MathF.Round(start * SampleRate));
        long end = Math.Min(buffer.Length, first + (long)MathF.Ceiling(length * SampleRate) + 1);
        return ((int)Math.Min(first, buffer.Length), (int)Math.Max(end, Math.Min(first, buffer.Length)));
    }
}
