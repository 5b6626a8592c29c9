/*
 * Checks the samples and counters that a scene's mixer produces, without a sound device. Tests
 * make sources through TestClips, advance the scene, then look at the last block's peak or take
 * the rendered sound from the ring with ReadOutput. A frame of 1/60 s renders 735 sample frames of
 * two interleaved floats, and most expected numbers are built on that. Constant clips make levels
 * easy to predict, while ramps whose value grows with time reveal which sample was played. Unread
 * output piles up in the ring, so tests that inspect a given stretch first drain or discard what
 * came before it.
 */
using Knockabout.Engine.Audio;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Tests.Audio;

/// <summary>
/// Test classes that share an xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(AllocationCollection.Name)]
public class MixerOutputTests
{
    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, 0.25f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0.5f, 0.25f)]
    [InlineData(0.6f, 0.5f, 0.15f)]
    [InlineData(1f, 0f, 0f)]
    public void VolumeAndMasterVolume_ScaleTheMix(float volume, float master, float expectedPeak)
    {
        var scene = new Scene();
        scene.Audio.MasterVolume = master;
        // The peak is the product of clip level, volume and master volume: 0.5 * 0.6 * 0.5 = 0.15.
        // With a constant clip each sample has the same size, so the RMS must equal the peak.
        TestClips.Source(scene, TestClips.Constant(0.5f, 1f), volume: volume).Play();

        TestClips.Run(scene, 3);

        Assert.Equal(expectedPeak, scene.Audio.LastBlockPeak, 1e-6f);
        Assert.Equal(expectedPeak, scene.Audio.LastBlockRms, 1e-5f);
    }

    [Fact]
    public void TwoSources_Sum_AndOnlyWhilePlaying()
    {
        var scene = new Scene();
        TestClips.Source(scene, TestClips.Constant(0.3f, 1f)).Play();
        TestClips.Source(scene, TestClips.Constant(-0.5f, 0.5f), volume: 0.4f).Play();

        TestClips.Run(scene, 1);
        Assert.Equal(2, scene.Audio.PlayingSources);
        Assert.Equal(0.1f, scene.Audio.LastBlockPeak, 1e-6f); // 0.3 - 0.2

        // 31 frames are about 0.517 s, just past the end of the 0.5 s clip.
        TestClips.Run(scene, 30); // the short one has ended
        Assert.Equal(1, scene.Audio.PlayingSources);
        Assert.Equal(0.3f, scene.Audio.LastBlockPeak, 1e-6f);

        // Once both have ended the output is true silence, though the last blocks held sound.
        TestClips.Run(scene, 60);
        var buffer = new float[Mixer.BufferCapacityFrames * Mixer.Channels];
        // Empties the ring of earlier sound, so the read after the next frame returns that frame
        // alone.
        scene.Audio.ReadOutput(buffer);
        scene.Frame(TestClips.Frame);
        Assert.Equal(0, scene.Audio.PlayingSources);
        Assert.Equal(0f, scene.Audio.LastBlockPeak);
        Assert.Equal(0f, scene.Audio.LastBlockRms);
        // The 9 cannot come from the mixer: any sample that ReadOutput failed to write would show
        // up in the check for zeros.
        Array.Fill(buffer, 9f);
        int written = scene.Audio.ReadOutput(buffer);
        Assert.Equal(735 * Mixer.Channels, written);
        Assert.All(buffer[..written], x => Assert.Equal(0f, x));
    }

    [Theory]
    [InlineData(60, 735)]
    [InlineData(50, 882)]
    [InlineData(144, 306)] // 306.25 frames each: the quarters are carried
    [InlineData(30, 1470)]
    [InlineData(90, 490)]
    public void FramesPerAdvance_AreCarriedSoASecondIsExactly44100(int framesPerSecond, int framesEach)
    {
        var scene = new Scene();
        // Most of these deltas have no exact float value, so a single frame may differ by one
        // sample frame. The sum over a second may not: at 144 per second, 306.25 comes out as
        // three frames of 306 and one of 307.
        float delta = 1f / framesPerSecond;
        var perFrame = new List<int>();

        for (int i = 0; i < framesPerSecond; i++)
        {
            scene.Frame(delta);
            perFrame.Add(scene.Audio.LastBlockFrames);
        }

        Assert.Equal(Mixer.SampleRate, scene.Audio.FramesRendered);
        Assert.All(perFrame, n => Assert.InRange(n, framesEach, framesEach + 1));
    }

    [Fact]
    public void Pause_KeepsRenderingInRealTime()
    {
        var scene = new Scene();
        // A time scale of 0 stops scaled time, but the mixer still has to deliver a full second of
        // output in 60 frames.
        scene.Time.TimeScale = 0f;

        TestClips.Run(scene, 60);

        Assert.Equal(Mixer.SampleRate, scene.Audio.FramesRendered);
    }

    [Fact]
    public void ReadOutput_ReturnsTheRenderedFramesInterleaved_ThenSilence()
    {
        var scene = new Scene();
        var left = TestClips.Source(scene, TestClips.Constant(0.4f, 1f));
        // Pan lowers the far side and leaves the near side at full level. At -1 the 0.4 is heard
        // on the left only; at 0.5 the 0.2 keeps its level on the right and is halved on the left,
        // so left is 0.4 + 0.1 and right 0.2.
        left.Pan = -1f;
        var right = TestClips.Source(scene, TestClips.Constant(0.2f, 1f));
        right.Pan = 0.5f;
        left.Play();
        right.Play();
        scene.Frame(TestClips.Frame);
        Assert.Equal(735, scene.Audio.BufferedFrames);

        // Room for 1000 frames when only 735 are waiting: the rest must be overwritten with zeros
        // and not counted in the result.
        var buffer = new float[2000];
        Array.Fill(buffer, 9f);
        int written = scene.Audio.ReadOutput(buffer);

        Assert.Equal(735 * Mixer.Channels, written);
        for (int f = 0; f < 735; f++)
        {
            Assert.Equal(0.4f + (0.2f * 0.5f), buffer[2 * f], 1e-6f);
            Assert.Equal(0.2f, buffer[(2 * f) + 1], 1e-6f);
        }

        Assert.All(buffer[written..], x => Assert.Equal(0f, x));
        Assert.Equal(0, scene.Audio.BufferedFrames);
        // The ring is empty now, so nothing is reported as written.
        Assert.Equal(0, scene.Audio.ReadOutput(buffer));
    }

    [Fact]
    public void ReadOutput_TakesWholeFramesAcrossTheRingsWrap()
    {
        var scene = new Scene();
        // Each sample's value is its own time, so a value read back names the frame it came from.
        // Neighbours differ by 1/44100, about 2.3e-5, so with the 1e-5 tolerance below a skipped
        // or repeated frame is noticed.
        var ramp = AudioClip.Synthesize("ramp", 1f, t => (float)t);
        TestClips.Source(scene, ramp).Play();
        var odd = new float[3001]; // 1500 frames and a stray float
        long framesRead = 0;

        // 40 frames make 29400 sample frames, more than the ring holds, so reading passes its end;
        // the 1 s ramp is not yet over.
        for (int i = 0; i < 40; i++)
        {
            scene.Frame(TestClips.Frame);
            int written = scene.Audio.ReadOutput(odd);
            Assert.Equal(0, written % Mixer.Channels);
            for (int f = 0; f < written / 2; f++)
            {
                float expected = (float)(framesRead + f) / Mixer.SampleRate;
                Assert.Equal(expected, odd[2 * f], 1e-5f);
                Assert.Equal(odd[2 * f], odd[(2 * f) + 1]);
            }

            framesRead += written / 2;
        }

        Assert.Equal(scene.Audio.FramesRendered, framesRead);
    }

    [Fact]
    public void Headless_FullRingDropsTheOldestAndKeepsTheNewest()
    {
        var scene = new Scene();
        var ramp = AudioClip.Synthesize("ramp", 1f, t => (float)t);
        TestClips.Source(scene, ramp).Play();

        // Nothing reads during these 30 frames, so 22050 sample frames go into a smaller ring.
        TestClips.Run(scene, 30);

        Assert.Equal(Mixer.BufferCapacityFrames, scene.Audio.BufferedFrames);
        Assert.Equal((30 * 735) - Mixer.BufferCapacityFrames, scene.Audio.DroppedFrames);
        var buffer = new float[Mixer.BufferCapacityFrames * Mixer.Channels];
        scene.Audio.ReadOutput(buffer);
        // The last float read belongs to the newest frame, number 22049. Had the ring refused new
        // sound instead, the value would be lower.
        Assert.Equal((float)((30 * 735) - 1) / Mixer.SampleRate, buffer[^1], 1e-5f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    [InlineData(1.5f)]
    [InlineData(1f)]
    public void Pitch_ResamplesLinearlyBetweenSamples(float pitch)
    {
        var scene = new Scene();
        // A straight ramp makes linear interpolation exact: at pitch 0.5, output frame 3 falls at
        // sample 1.5 and must read 1.5/44100. Taking the nearest sample would miss by half a step,
        // about 1.1e-5, well over the tolerance.
        var ramp = AudioClip.Synthesize("ramp", 1f, t => (float)t);
        TestClips.Source(scene, ramp, pitch: pitch).Play();

        scene.Frame(TestClips.Frame);
        var buffer = new float[735 * 2];
        scene.Audio.ReadOutput(buffer);

        for (int f = 0; f < 735; f++)
        {
            Assert.Equal(f * pitch / Mixer.SampleRate, buffer[2 * f], 1e-6f);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AtPitchOne_AShortClipPlaysSampleForSample_AcrossItsEnd(bool loop)
    {
        // 1000 samples: the end falls inside the second block of the first frame.
        const int length = 1000;
        var scene = new Scene();
        // Values start at 1/2000 and not at 0, so the clip's first sample cannot be mistaken for
        // silence.
        var ramp = AudioClip.FromSamples("ramp", Enumerable.Range(0, length).Select(i => (i + 1) / 2000f).ToArray());
        TestClips.Source(scene, ramp, loop: loop).Play();

        TestClips.Run(scene, 3);
        var buffer = new float[735 * 3 * 2];
        scene.Audio.ReadOutput(buffer);

        for (int f = 0; f < 735 * 3; f++)
        {
            // 2205 frames are checked: a loop wraps at 1000 and again at 2000, without a gap or a
            // repeated sample, while a single play is silent from 1000 on.
            float expected = loop || f < length ? ((f % length) + 1) / 2000f : 0f;
            Assert.Equal(expected, buffer[2 * f], 1e-6f);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SwappingTheClipWhilePlaying_CrossfadesInsteadOfJumping(bool heardBefore)
    {
        var scene = new Scene();
        var source = TestClips.Source(scene, TestClips.Constant(0.5f, 5f), loop: true);
        source.Play();
        if (heardBefore)
        {
            scene.Frame(TestClips.Frame);
            // Drops the old clip's frame, so the buffer below begins with the first sample after
            // the swap.
            scene.Audio.DiscardOutput();
        }

        source.Clip = TestClips.Constant(-0.5f, 5f);
        scene.Frame(TestClips.Frame);
        var buffer = new float[735 * 2];
        scene.Audio.ReadOutput(buffer);

        if (!heardBefore)
        {
            // Nothing of the first clip was heard: the new one plays from the start.
            Assert.All(Enumerable.Range(0, 735), f => Assert.Equal(-0.5f, buffer[2 * f], 1e-6f));
            return;
        }

        for (int f = 1; f < 735; f++)
        {
            // The level has to travel from 0.5 to -0.5. With steps below 0.01 that takes more than
            // 100 frames, and the checks after the loop require it to start near the old level and
            // arrive within this one scene frame.
            Assert.True(Math.Abs(buffer[2 * f] - buffer[2 * (f - 1)]) < 0.01f, $"a step at frame {f}");
        }

        Assert.True(buffer[0] > 0.49f);
        Assert.Equal(-0.5f, buffer[2 * 734], 1e-6f);
    }

    [Fact]
    public void LoudSums_BendBelowFullScale_AndStayOrdered()
    {
        float PeakOf(int sources)
        {
            // A new scene for each count, so no earlier sources add to the peak.
            var scene = new Scene();
            for (int i = 0; i < sources; i++)
            {
                TestClips.Source(scene, TestClips.Constant(0.45f, 1f)).Play();
            }

            scene.Frame(TestClips.Frame);
            return scene.Audio.LastBlockPeak;
        }

        var peaks = Enumerable.Range(1, 4).Select(PeakOf).ToArray();

        // A single source passes unchanged. Two, three and four add up to 0.9, 1.35 and 1.8, yet
        // each peak must stay below 1 and above the one before, which hard clipping would not
        // give.
        Assert.Equal(0.45f, peaks[0], 1e-6f);
        Assert.All(peaks, p => Assert.True(p < 1f));
        Assert.All(peaks.Zip(peaks.Skip(1)), pair => Assert.True(pair.First < pair.Second));
        Assert.InRange(PeakOf(40), 0.99f, 1f);
    }

    /// <summary>
    /// More sources than are heard at once: their volumes in start order, each playing a constant
    /// 0.5 s clip at the level given, and the mix expected of the loudest.
    /// </summary>
    public static TheoryData<string, float[], float[], float> CrowdsBeyondTheHeardLimit()
    {
        // Six sources more than are heard. The low level of 0.005 keeps the mix a plain sum, so
        // the expected peak is the sum of the loudest volumes times that level.
        int n = Mixer.MaxHeardSources + 6;
        var rising = Enumerable.Range(1, n).Select(i => i / (float)n).ToArray();
        var level = Enumerable.Repeat(0.005f, n).ToArray();
        float loudestSum = rising.OrderDescending().Take(Mixer.MaxHeardSources).Sum() * 0.005f;

        // All as loud: the latest started are heard, so the first one's distinct level is not.
        var even = Enumerable.Repeat(0.5f, Mixer.MaxHeardSources + 1).ToArray();
        var firstDiffers = Enumerable.Repeat(0.01f, Mixer.MaxHeardSources + 1).ToArray();
        // With a volume of 0.5, hearing the first source in place of a later one would raise the
        // peak by 0.01 * 0.5 = 0.005, far more than the tolerance.
        firstDiffers[0] = 0.02f;

        return new()
        {
            { "the loudest volumes", rising, level, loudestSum },
            { "the quietest started last", rising.Reverse().ToArray(), level, loudestSum },
            { "equal: the latest started", even, firstDiffers, Mixer.MaxHeardSources * 0.01f * 0.5f },
        };
    }

    [Theory]
    [MemberData(nameof(CrowdsBeyondTheHeardLimit))]
    public void BeyondTheHeardLimit_TheLoudestAreMixed_AndTheRestEndOnTime(string crowd, float[] volumes, float[] levels, float expectedPeak)
    {
        var scene = new Scene();
        var crowdSources = volumes.Select((v, i) => TestClips.Source(scene, TestClips.Constant(levels[i], 0.5f), volume: v)).ToList();
        // Started in array order, which decides between equal volumes.
        crowdSources.ForEach(s => s.Play());

        TestClips.Run(scene, 2);

        Assert.True(Math.Abs(expectedPeak - scene.Audio.LastBlockPeak) < 1e-5f, $"{crowd}: peak {scene.Audio.LastBlockPeak}, expected {expectedPeak}");
        Assert.Equal(expectedPeak, scene.Audio.LastBlockRms, 1e-5f);

        // 0.5 s is 30 frames of 735: the sources not heard have moved on with the rest.
        TestClips.Run(scene, 27);
        // 29 frames have run, one short of the clips' end, and the unheard sources still count as
        // playing.
        Assert.Equal(volumes.Length, scene.Audio.PlayingSources);
        Assert.All(crowdSources, s => Assert.Equal(29 * TestClips.Frame, s.Time, 1e-4f));
        TestClips.Run(scene, 1);
        Assert.Equal(0, scene.Audio.PlayingSources);
    }

    [Fact]
    public void ASourceNotHeard_ComesBackInWhenTheLouderOnesEnd()
    {
        var scene = new Scene();
        for (int i = 0; i < Mixer.MaxHeardSources; i++)
        {
            TestClips.Source(scene, TestClips.Constant(0.01f, 0.25f)).Play();
        }

        // Loudness is ranked by volume, not by the samples: this clip would sound at 0.15 against
        // 0.01 each for the others, but its volume of 0.5 is below their 1, so it is the one left
        // out.
        var quiet = TestClips.Source(scene, TestClips.Constant(0.3f, 1f), volume: 0.5f);
        quiet.Play();
        TestClips.Run(scene, 1);
        Assert.Equal(Mixer.MaxHeardSources * 0.01f, scene.Audio.LastBlockPeak, 1e-5f);

        // The loud ones end after 15 frames; the quiet one fades in over one block and is heard.
        TestClips.Run(scene, 16);
        Assert.Equal(1, scene.Audio.PlayingSources);
        Assert.Equal(0.15f, scene.Audio.LastBlockPeak, 1e-6f);
        // Its time has run on through the frames in which it was not heard, so it comes back in at
        // 17 frames and not at its start.
        Assert.Equal(17 * TestClips.Frame, quiet.Time, 1e-4f);
    }

    [Fact]
    public void SteadyStateAdvance_DoesNotAllocate()
    {
        var scene = new Scene();
        for (int i = 0; i < 8; i++)
        {
            var s = TestClips.Source(scene, TestClips.Constant(0.05f, 0.3f), loop: true);
            s.Play();
            s.PlayOneShot(TestClips.Constant(0.05f, 5f));
        }

        // Holds 512 frames while each advance renders 735, so the ring gains 223 a turn and is
        // full before the 120 turns end. The measured loop thus covers the dropping of old frames
        // too, besides loop wraps every 18 frames.
        var buffer = new float[1024];
        // One advance and one read before measuring keep first-use costs out of the count.
        scene.Audio.Advance(TestClips.Frame);
        scene.Audio.ReadOutput(buffer);

        long allocated = Allocations.Least(() =>
        {
            for (int i = 0; i < 120; i++)
            {
                scene.Audio.Advance(TestClips.Frame);
                scene.Audio.ReadOutput(buffer);
            }
        });

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void SameScript_SameOutput()
    {
        float[] Render()
        {
            var scene = new Scene(seed: 7);
            // The odd pitch and the 1/73 s frames make both the clip position and the frame count
            // fractional, so carried remainders take part in the comparison.
            var a = TestClips.Source(scene, AudioClip.Synthesize("sine", 0.3f, t => (float)Math.Sin(t * 2000)), pitch: 1.37f, loop: true);
            a.Play();
            var output = new float[Mixer.BufferCapacityFrames * Mixer.Channels];
            for (int i = 0; i < 20; i++)
            {
                a.Volume = 0.3f + (0.03f * i);
                scene.Frame(1f / 73f);
            }

            scene.Audio.ReadOutput(output);
            return output;
        }

        // Compared without a tolerance: two separate scenes must give the same floats.
        Assert.Equal(Render(), Render());
    }
}
