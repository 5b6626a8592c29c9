using Knockabout.Engine.Audio;
using Knockabout.Engine.Core;

namespace Knockabout.Game.Sound;

/// <summary>
/// Removes a one-shot sound emitter (an explosion's, say) once its sound has ended. The emitter
/// is expected to start its sound in the frame it is copied, before this behaviour's creation
/// step. Its sound plays at a pitch equal to the time scale, like every game sound: slow motion
/// lowers and stretches it, a pause (pitch 0) freezes it, and a frozen sound still counts as
/// playing, so a pause keeps the emitter.
/// Lifecycle:
/// 1. created: takes the sound source on its own object;
/// 2. every frame (also while paused): the source's pitch := the time scale; once the source no
///    longer plays, destroys its object (one without a source is left alone: there is nothing
///    to wait for).
/// </summary>
public sealed class DestroyAfterSound : Behaviour
{
    private SoundSource? source;

    protected override void OnCreate() => source = Object.GetComponent<SoundSource>();

    protected override void OnFrame()
    {
        // Without a source there is nothing to wait for, and nothing to decide by: left alone.
        if (!Component.Exists(source))
        {
            return;
        }

        source.Pitch = Time.TimeScale;
        if (!source.IsPlaying)
        {
            Scene.Destroy(Object);
        }
    }
}
