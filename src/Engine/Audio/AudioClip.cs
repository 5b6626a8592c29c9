namespace Knockabout.Engine.Audio;

/// <summary>
/// A mono sound: float PCM samples in [-1, 1] at <see cref="SampleRate"/> frames per second.
/// Lifecycle: made once (usually synthesised at start-up) and never changed afterwards, so one
/// clip is shared by every <see cref="SoundSource"/> and every copy that plays it. The factories
/// copy the input, replace NaN and infinities with silence and clamp the rest into [-1, 1].
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    /// <summary>Lowest and highest accepted sample rates; other rates are clamped into this range.</summary>
    public const int MinSampleRate = 1000;

    public const int MaxSampleRate = 192000;

    private readonly float[] samples;

    private AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>A label for logs and tools; not used for lookups.</summary>
    public string Name { get; }

    /// <summary>Frames per second of the samples, <see cref="MinSampleRate"/>..<see cref="MaxSampleRate"/>.</summary>
    public int SampleRate { get; }

    /// <summary>Number of samples (one per frame; the clip is mono). May be 0: such a clip plays nothing.</summary>
    public int SampleCount => samples.Length;

    /// <summary>Duration in seconds at pitch 1.</summary>
    public float Length => (float)((double)samples.Length / SampleRate);

    public ReadOnlySpan<float> Samples => samples;

    /// <summary>The mixer reads the array directly; it is never written after construction.</summary>
    internal float[] Data => samples;

    /// <summary>A clip holding a cleaned copy of <paramref name="samples"/>.</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> samples, int sampleRate = DefaultSampleRate)
    {
        var copy = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            copy[i] = Clean(samples[i]);
        }

        return new AudioClip(name ?? string.Empty, copy, ClampRate(sampleRate));
    }

    /// <summary>
    /// A clip of <paramref name="seconds"/> (clamped to 0..600) whose sample at frame i is
    /// <paramref name="wave"/>(i / sampleRate), the time in seconds from the clip's start.
    /// </summary>
    public static AudioClip Synthesize(string name, float seconds, Func<double, float> wave, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(wave);
        int rate = ClampRate(sampleRate);
        double length = float.IsFinite(seconds) ? Math.Clamp(seconds, 0f, 600f) : 0.0;
        var data = new float[(int)Math.Round(length * rate)];
        for (int i = 0; i < data.Length; i++)
        {
            data[i] = Clean(wave((double)i / rate));
        }

        return new AudioClip(name ?? string.Empty, data, rate);
    }

    public override string ToString() => Name;

    private static int ClampRate(int sampleRate) => Math.Clamp(sampleRate, MinSampleRate, MaxSampleRate);

    private static float Clean(float s) => float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
}
