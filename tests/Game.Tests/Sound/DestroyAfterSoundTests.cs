/*
 * Checks when an object with DestroyAfterSound disappears: it stays while its sound plays, even
 * frozen by a pause, and goes once the sound is over or was not started. Emitter builds the object
 * under test, and the time scale set on the scene reaches the sound as its pitch.
 */
using Knockabout.Engine.Audio;
using Knockabout.Engine.Core;
using Knockabout.Game.Sound;

namespace Knockabout.Game.Tests.Sound;

public class DestroyAfterSoundTests
{
    [Fact]
    public void Emitter_FollowsTheTimeScale_StaysWhileItsSoundPlays_AlsoPaused_ThenGoes()
    {
        var s = new SoundScene();
        var emitter = Emitter(s.Scene, seconds: 0.25f, play: true);
        var source = emitter.GetComponent<SoundSource>()!;

        s.Scene.Time.TimeScale = 0.5f;
        s.Step(5);
        Assert.True(SceneObject.Exists(emitter));
        Assert.Equal(0.5f, source.Pitch);

        s.Scene.Time.TimeScale = 0f;
        // These 60 frames are four times the 15 that finish the sound below, so the emitter
        // survives only if a paused sound stops advancing.
        s.Step(60);
        Assert.Equal(0f, source.Pitch);
        Assert.True(SceneObject.Exists(emitter)); // a frozen sound still plays

        s.Scene.Time.TimeScale = 1f;
        s.Step(15);
        Assert.False(SceneObject.Exists(emitter));
    }

    [Fact]
    public void Emitter_WhoseSoundIsNotPlayingOnItsFirstFrame_GoesAtOnce()
    {
        var s = new SoundScene();
        var emitter = Emitter(s.Scene, 0.25f, play: false);

        s.Step();

        Assert.False(SceneObject.Exists(emitter));
    }

    [Fact]
    public void ObjectWithoutASource_IsLeftAlone()
    {
        var s = new SoundScene();
        // Without a source there is no sound that could end, so the component must not take that
        // as finished.
        var o = s.Scene.CreateObject("No Source");
        o.AddComponent<DestroyAfterSound>();

        s.Step(3);

        Assert.True(SceneObject.Exists(o));
    }

    private static SceneObject Emitter(Scene scene, float seconds, bool play)
    {
        var o = scene.CreateObject("Emitter");
        var source = o.AddComponent<SoundSource>();
        source.Clip = AudioClip.Synthesize("blast", seconds, _ => 0.2f);
        o.AddComponent<DestroyAfterSound>();
        // Playback starts before any frame runs, because a source found silent on the first frame
        // costs the emitter its life.
        if (play)
        {
            source.Play();
        }

        return o;
    }
}
