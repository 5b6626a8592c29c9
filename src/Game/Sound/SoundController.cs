using Knockabout.Engine.Audio;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;

namespace Knockabout.Game.Sound;

/// <summary>
/// Holds the material sound packs, indexed by the numbers of
/// <see cref="Vocabulary.SoundPackNumbers"/>. One sits on the main camera, where every
/// <see cref="HitSoundController"/> looks it up when it chooses a sound. It also runs the hit-sound
/// controllers' per-frame part for them in one pass: each frame their spin is sampled, and when
/// the time scale has changed their sources' pitch follows it.
/// Lifecycle:
/// 1. made and filled by the scene's builder, read for as long as the scene lives;
/// 2. created: takes in the hit-sound controllers already made (later ones register themselves);
/// 3. every frame: the pass; destroyed controllers drop out of its list as the pass meets them.
/// </summary>
public sealed class SoundController : Behaviour
{
    /// <summary>The packs; positions beyond the list, and null entries, play nothing.</summary>
    public SoundPack[]? pack;

    [NotCopied]
    private readonly List<HitSoundController> registered = new(256);

    /// <summary>The pitch last handed to every registered controller; NaN before the first frame.</summary>
    [NotCopied]
    private float appliedPitch = float.NaN;

    // Parallel to registered: the body of each controller whose last spin sample was taken while
    // that body slept (so it was 0), or none. While that body sleeps on, a new sample would be 0
    // again, and the controller need not be looked at.
    [NotCopied]
    private readonly StillBodies asleepAtSample = new();

    // A registered controller was destroyed since the last walk: the next one looks at all of them.
    [NotCopied]
    private bool sweep;

    /// <summary>Hit-sound controllers whose per-frame part this one runs (destroyed ones linger until the next pass).</summary>
    internal int RegisteredCount => registered.Count;

    /// <summary>The controller on the scene's main camera; none when the camera or the controller is missing.</summary>
    public static SoundController? OnMainCamera(Scene scene) =>
        scene.MainCamera is { } camera && Component.Exists(camera) ? camera.Object.GetComponent<SoundController>() : null;

    /// <summary>The pack at <paramref name="index"/>; none when out of range or empty.</summary>
    public SoundPack? Pack(int index) => pack is { } packs && index >= 0 && index < packs.Length ? packs[index] : null;

    /// <summary>Takes <paramref name="controller"/> into the per-frame pass (once; a second call does nothing).</summary>
    internal void Register(HitSoundController controller)
    {
        if (!ReferenceEquals(controller.RegisteredWith, this))
        {
            controller.RegisteredWith = this;
            registered.Add(controller);
            asleepAtSample.Add(null);
        }
    }

    /// <summary>A registered controller is being destroyed: the next walk looks at every controller and drops it.</summary>
    internal void NoteGone() => sweep = true;

    protected override void OnCreate()
    {
        foreach (var h in Scene.FindAll<HitSoundController>())
        {
            if (h.ImpactSource is not null)
            {
                Register(h);
            }
        }
    }

    protected override void OnFrame()
    {
        float pitch = Math.Min(Time.TimeScale, SoundSource.MaxPitch);
        bool repitch = pitch != appliedPitch;
        appliedPitch = pitch;
        bool all = repitch || sweep;
        sweep = false;
        int i = 0;
        while (i < registered.Count)
        {
            if (!all && asleepAtSample.StillAt(i))
            {
                i++;
                continue;
            }

            var h = registered[i];
            if (h.IsDestroyed)
            {
                // Order does not matter here: the last entry fills the gap.
                registered[i] = registered[^1];
                registered.RemoveAt(registered.Count - 1);
                asleepAtSample.RemoveBySwap(i);
                continue;
            }

            // Inactive ones are repitched too, so they sound right when they come back.
            if (repitch)
            {
                h.SetPitch(pitch);
            }

            if (h.InWorld)
            {
                asleepAtSample[i] = h.SampleSpin();
            }

            i++;
        }
    }
}
