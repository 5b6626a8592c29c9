/*
 * Checks the synthesis building blocks by their numbers: noise layers, envelopes, filters and the
 * whole-clip steps of ClipSketch. Recipes chain layer calls on one sketch, and the result is read
 * back through Samples, copied to an array where it must be compared or searched. Layer and
 * MaxStep are the shared helpers; no state passes between tests.
 */
using Knockabout.Engine.Audio.Synthesis;

namespace Knockabout.Engine.Tests.Audio.Synthesis;

public class SynthesisTests
{
    /// <summary>
    /// Samples per second assumed in the expected lengths; a 0.1 s sketch must hold 4410 samples.
    /// </summary>
    private const int Rate = 44100;

    [Fact]
    public void Noise_RepeatsForASeed_AndDiffersBetweenSeeds()
    {
        float[] a = Layer(s => s.Noise(0f, Envelope.Hit(0.05f), 1f, seed: 7, FilterKind.BandPass, 1500f, 500f));
        float[] b = Layer(s => s.Noise(0f, Envelope.Hit(0.05f), 1f, seed: 7, FilterKind.BandPass, 1500f, 500f));
        float[] c = Layer(s => s.Noise(0f, Envelope.Hit(0.05f), 1f, seed: 8, FilterKind.BandPass, 1500f, 500f));

        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.All(a, x => Assert.True(float.IsFinite(x)));
    }

    /// <summary>
    /// Each row is an envelope, a time and the level due there. The fall starts at rise plus hold,
    /// so at 0.13 s the first envelope is 0.13 - 0.03 = 0.1 s into it, one decay constant, giving
    /// e^-1 = 0.36788.
    /// </summary>
    public static TheoryData<Envelope, float, float> EnvelopeCases => new()
    {
        { new Envelope(0.01f, 0.02f, 0.1f), -0.001f, 0f },
        { new Envelope(0.01f, 0.02f, 0.1f), 0.005f, 0.5f },  // half-way up the rise
        { new Envelope(0.01f, 0.02f, 0.1f), 0.02f, 1f },     // holding
        { new Envelope(0.01f, 0.02f, 0.1f), 0.13f, 0.36788f }, // one time constant into the fall
        { new Envelope(0f, 0f, 0f), 0.001f, 0f },            // no decay: ends at once
        { new Envelope(float.NaN, -1f, 0.1f), 0f, 1f },      // bad values count as 0
    };

    [Theory]
    [MemberData(nameof(EnvelopeCases))]
    public void Envelope_RisesHoldsAndFalls(Envelope envelope, float t, float expected) =>
        Assert.Equal(expected, envelope.At(t), 1e-4f);

    /// <summary>
    /// The fall is exponential and never quite reaches zero, so Length is where it gets down to
    /// Silence; the 1% covers float rounding.
    /// </summary>
    [Fact]
    public void Envelope_IsSilentAfterItsLength()
    {
        var e = new Envelope(0.01f, 0.05f, 0.2f);
        Assert.True(e.At(e.Length) <= Envelope.Silence * 1.01f);
    }

    [Theory]
    [InlineData(FilterKind.LowPass, 100f, 1000f, 1f)]
    [InlineData(FilterKind.LowPass, 8000f, 1000f, 0.02f)]
    [InlineData(FilterKind.HighPass, 100f, 1000f, 0.02f)]
    [InlineData(FilterKind.HighPass, 8000f, 1000f, 1f)]
    [InlineData(FilterKind.BandPass, 1000f, 1000f, 1f)]
    [InlineData(FilterKind.BandPass, 8000f, 1000f, 0.1f)]
    public void Filter_PassesAndStopsTones(FilterKind kind, float toneHz, float cutoffHz, float expectedGain)
    {
        // A filter carries state from sample to sample, so each case needs a new one.
        var filter = new BiquadFilter(kind, cutoffHz, 2f);
        float peak = 0f;
        for (int i = 0; i < Rate / 2; i++)
        {
            float y = filter.Process(MathF.Sin(2f * MathF.PI * toneHz * i / Rate));
            // Only the second quarter of a second is measured, because the filter's settling at
            // the start could show a peak that the steady tone does not have.
            if (i > Rate / 4)
            {
                peak = Math.Max(peak, Math.Abs(y));
            }
        }

        // An expected gain of 1 or more means "passes" and is checked as a range; a smaller one is
        // an upper bound. A second-order low pass at 1000 Hz leaves about (1000/8000)² = 0.016 of
        // an 8000 Hz tone, under its bound of 0.02.
        if (expectedGain >= 1f)
        {
            Assert.InRange(peak, 0.9f, 1.6f); // passed (a resonant corner may lift it a little)
        }
        else
        {
            Assert.True(peak < expectedGain, $"{kind} at {cutoffHz} Hz let a {toneHz} Hz tone through at {peak}");
        }
    }

    [Fact]
    public void MakeLoop_JoinsTheEndToTheStartWithoutAStep()
    {
        // 100.3 periods: cut plainly, the loop would jump from one phase to another at the seam.
        var sketch = new ClipSketch(1.003f).Tone(0f, new Envelope(0f, 2f, 0f), 1f, 100f);
        // Taken before the loop is made, as the yardstick for the seam: the steepest step of the
        // plain tone.
        float largestStep = MaxStep(sketch.Samples);

        sketch.MakeLoop(0.2f);

        // Samples is read again because MakeLoop shortens the clip: 44232 - 8820 = 35412 samples.
        var s = sketch.Samples;
        Assert.Equal((int)MathF.Round(1.003f * Rate) - (int)(0.2f * Rate), s.Length);
        float seam = Math.Abs(s[0] - s[^1]);
        Assert.True(seam <= largestStep * 1.5f, $"seam step {seam}, largest step inside {largestStep}");
    }

    [Fact]
    public void Normalize_SetsThePeak_AndLeavesSilenceAlone()
    {
        var loud = new ClipSketch(0.1f).Tone(0f, Envelope.Hit(0.02f), 5f, 440f).Saturate(0f).Normalize(0.5f);
        // An empty sketch has a peak of 0, so scaling by target over peak would yield NaN, which
        // the comparison with 0 would catch.
        var quiet = new ClipSketch(0.1f).Normalize(0.5f);

        Assert.Equal(0.5f, loud.Samples.ToArray().Max(Math.Abs), 1e-5f);
        Assert.All(quiet.Samples.ToArray(), x => Assert.Equal(0f, x));
    }

    [Theory]
    [InlineData(-1f, 0.01f)]  // starts before the buffer: the part inside is kept
    [InlineData(0.095f, 1f)]  // runs past the end: cut off
    [InlineData(5f, 0.01f)]   // starts after the end: nothing
    [InlineData(float.NaN, 0.01f)]
    public void Layers_OutsideTheBuffer_AreCutNotCrashing(float start, float decay)
    {
        var sketch = new ClipSketch(0.1f)
            .Noise(start, Envelope.Hit(decay), 1f, 1)
            .Tone(start, Envelope.Hit(decay), 1f, 200f)
            .Partials(start, 1f, [300f, 700f], [decay], 2)
            .Crackle(start, 1f, 100f, 1f, 0.001f, 3);

        Assert.Equal(4410, sketch.SampleCount);
        Assert.All(sketch.Samples.ToArray(), x => Assert.True(float.IsFinite(x)));
    }

    private static float[] Layer(Func<ClipSketch, ClipSketch> recipe) => recipe(new ClipSketch(0.3f)).Samples.ToArray();

    /// <summary>
    /// Largest jump between neighbouring samples, or 0 when there are fewer than two.
    /// </summary>
    private static float MaxStep(ReadOnlySpan<float> s)
    {
        float max = 0f;
        for (int i = 1; i < s.Length; i++)
        {
            max = Math.Max(max, Math.Abs(s[i] - s[i - 1]));
        }

        return max;
    }
}
