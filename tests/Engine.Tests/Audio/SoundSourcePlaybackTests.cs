/*
 * Checks when a sound source counts as playing, where its playhead stands and what starts, stops
 * or moves it. Tests create sources through TestClips, call Play or PlayOneShot, advance the scene
 * in frames of 1/60 s and compare the source's own state with the counters of scene.Audio. The
 * main clip and the one-shots of a source are separate voices: IsPlaying covers both, while Time
 * follows the main clip only. Durations are chosen so that an end falls on a whole frame, which
 * allows a check on either side of it.
 */
using Knockabout.Engine.Audio;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Tests.Audio;

public class SoundSourcePlaybackTests
{
    /// <summary>
    /// The number of frames is 60 times the clip's one second, divided by the pitch: 60 / 3 = 20.
    /// </summary>
    [Theory]
    [InlineData(1f, 44100, 60)]
    [InlineData(2f, 44100, 30)]
    [InlineData(0.5f, 44100, 120)]
    [InlineData(1f, 22050, 60)] // a clip at half the output rate still lasts its own second
    [InlineData(3f, 44100, 20)]
    public void IsPlaying_EndsWhenTheClipHasPlayedAtItsPitch(float pitch, int clipRate, int framesToEnd)
    {
        var scene = new Scene();
        var source = TestClips.Source(scene, TestClips.Constant(0.1f, 1f, clipRate), pitch: pitch);
        source.Play();

        // Stops one frame short of the end, so that ending too early fails as well as ending too
        // late.
        TestClips.Run(scene, framesToEnd - 1);
        Assert.True(source.IsPlaying);
        Assert.Equal(1, scene.Audio.PlayingSources);

        TestClips.Run(scene, 1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, scene.Audio.PlayingSources);
    }

    [Fact]
    public void PitchZero_StaysPlayingSilentlyWithoutProgress()
    {
        var scene = new Scene();
        var source = TestClips.Source(scene, TestClips.Constant(0.5f, 1f), pitch: 0f);
        source.Play();

        // Ten seconds for a 1 s clip. The clip holds a constant 0.5, so a peak of 0 shows that a
        // frozen source is silent and does not repeat the sample it stands on.
        TestClips.Run(scene, 600);

        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(0f, scene.Audio.LastBlockPeak);

        // Resuming picks up where it froze.
        source.Pitch = 1f;
        TestClips.Run(scene, 30);
        Assert.Equal(0.5f, source.Time, 1e-4f);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Loop_PlaysPastTheEndUntilStopped()
    {
        var scene = new Scene();
        var clip = TestClips.Constant(0.5f, 0.25f);
        var source = TestClips.Source(scene, clip, loop: true);
        source.Play();

        TestClips.Run(scene, 100); // 1.666 s: six and two thirds loops
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0f, clip.Length);
        Assert.Equal(1.6666667f % 0.25f, source.Time, 1e-3f);
        Assert.Equal(0.5f, scene.Audio.LastBlockPeak, 1e-6f);

        source.Stop();
        // Stop acts on the source at once, with no frame in between; the mixer's output is checked
        // after the next frame.
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        TestClips.Run(scene, 1);
        Assert.Equal(0f, scene.Audio.LastBlockPeak);
        Assert.Equal(0, scene.Audio.PlayingSources);
    }

    [Fact]
    public void Play_RestartsFromTheBeginning()
    {
        var scene = new Scene();
        var source = TestClips.Source(scene, TestClips.Constant(0.5f, 1f));
        source.Play();
        TestClips.Run(scene, 45);

        // Without the restart 90 frames would run past the 1 s clip and end it. Counting from here
        // leaves 45 frames, 0.75 s.
        source.Play();
        TestClips.Run(scene, 45);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.75f, source.Time, 1e-4f);
    }

    public static TheoryData<string> WaysToLeaveTheWorld => ["deactivate object", "deactivate parent", "disable source", "destroy object", "destroy source"];

    [Theory]
    [MemberData(nameof(WaysToLeaveTheWorld))]
    public void LeavingTheWorld_StopsTheSourceAndItsOneShots(string way)
    {
        var scene = new Scene();
        var parent = scene.CreateObject("parent");
        var source = TestClips.Source(scene, TestClips.Constant(0.5f, 2f), loop: true);
        // The parent is there for the case that deactivates it: the source's own object stays
        // active itself but must fall silent too.
        source.Object.SetParent(parent);
        source.Play();
        // Clip and one-shot both last 2 s and only seven frames run, so neither can end by itself
        // and hide a missing stop.
        source.PlayOneShot(TestClips.Constant(0.25f, 2f));
        TestClips.Run(scene, 5);
        Assert.Equal(0.75f, scene.Audio.LastBlockPeak, 1e-6f);

        switch (way)
        {
            case "deactivate object": source.Object.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "disable source": source.Enabled = false; break;
            case "destroy object": scene.Destroy(source.Object); break;
            case "destroy source": scene.Destroy(source); break;
        }

        TestClips.Run(scene, 2);

        // In the two destroy cases the source is gone from the scene, yet its state can still be
        // read and says stopped.
        Assert.False(source.IsPlaying);
        Assert.Equal(0, scene.Audio.PlayingSources);
        Assert.Equal(0, scene.Audio.ActiveOneShots);
        Assert.Equal(0f, scene.Audio.LastBlockPeak);
    }

    [Fact]
    public void Play_OutsideTheWorldDoesNothing_AndReenteringDoesNotResume()
    {
        var scene = new Scene();
        var source = TestClips.Source(scene, TestClips.Constant(0.5f, 1f));
        source.Object.SetActive(false);

        // Both calls are dropped and not remembered: after the object becomes active again, a
        // frame passes in silence.
        source.Play();
        source.PlayOneShot(source.Clip);
        Assert.False(source.IsPlaying);

        source.Object.SetActive(true);
        TestClips.Run(scene, 1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, scene.Audio.LastBlockPeak);

        // A template is not part of the running world either, so Play on it has no effect.
        var template = scene.CreateTemplate("emitter").AddComponent<SoundSource>();
        template.Clip = source.Clip;
        template.Play();
        Assert.False(template.IsPlaying);
    }

    [Fact]
    public void Copy_TakesTheSettingsButStartsSilent()
    {
        var scene = new Scene();
        var source = TestClips.Source(scene, TestClips.Constant(0.5f, 1f), volume: 0.4f, pitch: 1.5f, loop: true);
        source.Pan = -0.5f;
        source.Play();
        TestClips.Run(scene, 3);

        var copy = scene.Instantiate(source.Object).GetComponent<SoundSource>()!;

        Assert.Same(source.Clip, copy.Clip);
        Assert.Equal((0.4f, 1.5f, true, -0.5f), (copy.Volume, copy.Pitch, copy.Loop, copy.Pan));
        // Settings are copied, playback is not, and copying leaves the original playing. The copy
        // needs its own Play.
        Assert.False(copy.IsPlaying);
        Assert.Equal(0f, copy.Time);
        Assert.True(source.IsPlaying);

        copy.Play();
        TestClips.Run(scene, 1);
        Assert.Equal(2, scene.Audio.PlayingSources);
    }

    [Fact]
    public void PlayOneShot_SoundsOnTopAndCountsAsPlayingUntilItEnds()
    {
        var scene = new Scene();
        var source = TestClips.Source(scene, TestClips.Constant(0.2f, 1f), volume: 0.5f);
        var bang = TestClips.Constant(0.8f, 0.5f);

        source.PlayOneShot(bang, 0.5f);
        // The main clip was never started; a one-shot alone makes the source count as playing.
        Assert.True(source.IsPlaying);
        TestClips.Run(scene, 1);
        // The one-shot's level is multiplied by its own scale and by the source's volume: 0.8 *
        // 0.5 * 0.5 = 0.2.
        Assert.Equal(0.8f * 0.5f * 0.5f, scene.Audio.LastBlockPeak, 1e-6f);

        source.Play();
        source.PlayOneShot(bang);
        TestClips.Run(scene, 1);
        // Main clip 0.1, first one-shot 0.2 and second one-shot, at its default scale of 1, 0.4:
        // together 0.7.
        Assert.Equal((0.2f * 0.5f) + (0.8f * 0.5f * 0.5f) + (0.8f * 0.5f), scene.Audio.LastBlockPeak, 1e-3f);
        Assert.Equal(2, scene.Audio.ActiveOneShots);
        Assert.Equal(TestClips.Frame, source.Time, 1e-4f); // one-shots leave the main playhead alone

        // The first one-shot has now run 1 + 1 + 28 = 30 frames, the second 29.
        TestClips.Run(scene, 28); // the first one-shot has had its 0.5 s, the second not yet
        Assert.Equal(1, scene.Audio.ActiveOneShots);

        // Stop ends the remaining one-shot together with the main clip.
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, scene.Audio.ActiveOneShots);
    }

    [Fact]
    public void OneShots_BeyondTheVoiceLimitReplaceTheOldest()
    {
        var scene = new Scene();
        var source = TestClips.Source(scene, TestClips.Constant(0.01f, 1f));
        for (int i = 0; i < Mixer.MaxOneShotVoices + 5; i++)
        {
            source.PlayOneShot(TestClips.Constant(0.01f, 1f));
        }

        // The limit holds as soon as the calls return, before a frame has run. The voices began
        // together, so 60 frames end them all.
        Assert.Equal(Mixer.MaxOneShotVoices, scene.Audio.ActiveOneShots);
        TestClips.Run(scene, 60);
        Assert.Equal(0, scene.Audio.ActiveOneShots);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void SwappingTheClipOfALoopingSource_KeepsItPlayingFromTheSameTime()
    {
        var scene = new Scene();
        var a = TestClips.Constant(0.3f, 1f);
        // Half the length and half the sample rate of the first clip: the position has to be
        // carried over in seconds, not in samples. 0.7 s wraps to 0.7 - 0.5 = 0.2 s.
        var b = TestClips.Constant(0.6f, 0.5f, 22050);
        var source = TestClips.Source(scene, a, loop: true);
        source.Play();
        TestClips.Run(scene, 42); // 0.7 s into a

        source.Clip = b;
        Assert.True(source.IsPlaying);
        Assert.Equal(0.2f, source.Time, 1e-3f); // wrapped into the shorter clip

        TestClips.Run(scene, 1);
        Assert.Equal(0.6f, scene.Audio.LastBlockPeak, 1e-6f);

        // Taking the clip away stops the source at once, even a looping one.
        source.Clip = null;
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void BadInput_IsContained()
    {
        var scene = new Scene();
        var source = TestClips.Source(scene, TestClips.Constant(0.5f, 1f), volume: 0.5f, pitch: 1f);

        // NaN is ignored by each setter, so the value before it stays: 0.5 and 1 as created, 0 for
        // the untouched pan and time.
        source.Volume = float.NaN;
        source.Pitch = float.NaN;
        source.Pan = float.NaN;
        source.Time = float.NaN;
        Assert.Equal((0.5f, 1f, 0f, 0f), (source.Volume, source.Pitch, source.Pan, source.Time));

        // Numbers out of range are clamped and not ignored: volume to at most 1, pitch to between
        // 0 and MaxPitch, and time to the clip's length of 1 s.
        source.Volume = 7f;
        source.Pitch = -2f;
        Assert.Equal((1f, 0f), (source.Volume, source.Pitch));
        source.Pitch = 1e9f;
        Assert.Equal(SoundSource.MaxPitch, source.Pitch);

        source.Time = 99f;
        Assert.Equal(1f, source.Time);

        // A missing or an empty clip gives nothing to play, so these calls return without an
        // exception and leave the source stopped.
        source.PlayOneShot(null);
        source.PlayOneShot(AudioClip.FromSamples("empty", []));
        source.Clip = AudioClip.FromSamples("empty", []);
        source.Play();
        Assert.False(source.IsPlaying);

        source.Clip = null;
        source.Play();
        // Frame lengths that are NaN, infinite or negative must get through the scene and its
        // mixer without an exception.
        scene.Frame(float.NaN);
        scene.Frame(float.PositiveInfinity);
        scene.Frame(-1f);
        Assert.False(source.IsPlaying);

        var dirty = AudioClip.FromSamples("dirty", [float.NaN, 5f, -5f, float.NegativeInfinity, 0.25f], 1);
        // Finite samples are clamped to -1..1, but NaN and infinity become 0, so negative infinity
        // does not turn into -1. The sample rate of 1 is raised to the minimum.
        Assert.Equal(new[] { 0f, 1f, -1f, 0f, 0.25f }, dirty.Samples.ToArray());
        Assert.Equal(AudioClip.MinSampleRate, dirty.SampleRate);
    }
}
