using Knockabout.Engine.Audio;
using Knockabout.Engine.Core;
using Knockabout.Game.Sound;

namespace Knockabout.Game.Tests.Sound;

public class DestroyAfterSoundTests
{
    [Fact]
    public void Emitter_StaysWhileItsSoundPlays_AlsoPaused_ThenGoes()
    {
        var s = new SoundScene();
        var emitter = Emitter(s.Scene, seconds: 0.25f, play: true);

        s.Step(5);
        Assert.True(SceneObject.Exists(emitter));

        s.Scene.Time.TimeScale = 0f;
        emitter.GetComponent<SoundSource>()!.Pitch = 0f;
        s.Step(60);
        Assert.True(SceneObject.Exists(emitter)); // a frozen sound still plays

        emitter.GetComponent<SoundSource>()!.Pitch = 1f;
        s.Step(15);
        Assert.False(SceneObject.Exists(emitter));
    }

    [Theory]
    [InlineData(true)]   // its source is not playing on the first frame
    [InlineData(false)]  // it has no source at all
    public void Emitter_WithNothingPlaying_GoesAtOnce(bool withSource)
    {
        var s = new SoundScene();
        var emitter = withSource ? Emitter(s.Scene, 0.25f, play: false) : s.Scene.CreateObject("Emitter");
        if (!withSource)
        {
            emitter.AddComponent<DestroyAfterSound>();
        }

        s.Step();

        Assert.False(SceneObject.Exists(emitter));
    }

    private static SceneObject Emitter(Scene scene, float seconds, bool play)
    {
        var o = scene.CreateObject("Emitter");
        var source = o.AddComponent<SoundSource>();
        source.Clip = AudioClip.Synthesize("blast", seconds, _ => 0.2f);
        o.AddComponent<DestroyAfterSound>();
        if (play)
        {
            source.Play();
        }

        return o;
    }
}
