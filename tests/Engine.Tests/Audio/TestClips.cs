/*
 * Shared helpers for the audio tests: build a clip, put it on a source in a scene, then drive the
 * scene frame by frame.
 */
using Knockabout.Engine.Audio;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Tests.Audio;

/// <summary>Clips and sources whose output is easy to predict: constant levels and ramps.</summary>
internal static class TestClips
{
    /// <summary>
    /// At 44100 Hz one such frame spans 735 samples.
    /// </summary>
    public const float Frame = 1f / 60f;

    public static AudioClip Constant(float level, float seconds, int sampleRate = AudioClip.DefaultSampleRate) =>
        AudioClip.Synthesize("constant", seconds, _ => level, sampleRate);

    /// <summary>
    /// Adds a new object on every call and leaves the source stopped; the caller must call Play.
    /// </summary>
    public static SoundSource Source(Scene scene, AudioClip clip, float volume = 1f, float pitch = 1f, bool loop = false)
    {
        var source = scene.CreateObject("speaker").AddComponent<SoundSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.Pitch = pitch;
        source.Loop = loop;
        return source;
    }

    public static void Run(Scene scene, int frames, float delta = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            scene.Frame(delta);
        }
    }
}
