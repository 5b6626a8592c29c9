using System.Runtime.InteropServices;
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

    // Every registered controller with its body, last spin sample and presence: the pass reads
    // these rather than the controllers themselves (a crowd's limbs are a thousand and more).
    [NotCopied]
    private readonly List<RegisteredHitSound> registered = new(256);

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

    // Some registered controller has since registered with another sound controller as well: that
    // one keeps its presence and spin there, so this one's pass asks every controller itself.
    [NotCopied]
    private bool sharesControllers;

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
            if (controller.RegisteredWith is { } earlier)
            {
                earlier.sharesControllers = true;
            }

            // Its spin so far moves here with it.
            float spin = controller.LastSpin;
            controller.RegisteredWith = this;
            controller.RegisteredSlot = registered.Count;
            registered.Add(new RegisteredHitSound
            {
                Controller = controller,
                Body = controller.SampledBody,
                Spin = spin,
                Present = controller.InWorld,
            });
            asleepAtSample.Add(null);
        }
    }

    /// <summary>The last spin sample of the controller registered at <paramref name="slot"/>, °/s.</summary>
    internal float SpinAt(int slot) => registered[slot].Spin;

    /// <summary>Stores a spin sample for the controller registered at <paramref name="slot"/>.</summary>
    internal void StoreSpin(int slot, float spin) => CollectionsMarshal.AsSpan(registered)[slot].Spin = spin;

    /// <summary>The controller registered at <paramref name="slot"/> entered (true) or left the live scene.</summary>
    internal void NotePresence(int slot, bool present) => CollectionsMarshal.AsSpan(registered)[slot].Present = present;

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
        bool all = repitch || sweep || sharesControllers;
        sweep = false;
        if (!all && asleepAtSample.AllStill())
        {
            // Every controller's body slept at its last sample and still does: the walk would pass them all.
            return;
        }

        int i = 0;
        while (i < registered.Count)
        {
            if (!all && asleepAtSample.StillAt(i))
            {
                i++;
                continue;
            }

            // Present means in the live scene, hence not destroyed (destruction leaves it first):
            // only the others need the controller itself looked at.
            ref var entry = ref CollectionsMarshal.AsSpan(registered)[i];
            if (!all && entry.Present)
            {
                // Most of a moving crowd is awake at one sample after another: an empty slot is
                // left as it is rather than emptied again.
                var still = Sample(entry.Controller, entry.Body, out entry.Spin);
                if (still is not null || asleepAtSample[i] is not null)
                {
                    asleepAtSample[i] = still;
                }

                i++;
                continue;
            }

            var h = entry.Controller;
            if (h.IsDestroyed)
            {
                // Order does not matter here: the last entry fills the gap.
                Drop(i);
                continue;
            }

            // Inactive ones are repitched too, so they sound right when they come back.
            if (repitch)
            {
                h.SetPitch(pitch);
            }

            if (h.InWorld)
            {
                asleepAtSample[i] = Sample(h, entry.Body, out float spin);

                // One also registered elsewhere since reads its spin there.
                if (ReferenceEquals(h.RegisteredWith, this))
                {
                    entry.Spin = spin;
                }
                else
                {
                    h.LastSpin = spin;
                }
            }

            i++;
        }
    }

    /// <summary>
    /// The per-frame part of <paramref name="controller"/>: samples the <paramref name="spin"/> of
    /// its <paramref name="body"/>, °/s (0 when the body is gone), which the impact test compares
    /// against.
    /// </summary>
    /// <returns>
    /// The body just sampled, when it is there and asleep: a sleeping body does not turn, so the
    /// sample is 0 and stays 0 while it sleeps. Null otherwise.
    /// </returns>
    private static Body? Sample(HitSoundController controller, Body? body, out float spin)
    {
        if (!Component.Exists(body))
        {
            spin = 0f;
            return null;
        }

        spin = body.AngularVelocity;
        if (body.IsAwake)
        {
            return null;
        }

        controller.NoteAsleep();
        return body;
    }

    private void Drop(int i)
    {
        var last = registered[^1];
        registered[i] = last;
        registered.RemoveAt(registered.Count - 1);
        asleepAtSample.RemoveBySwap(i);
        if (i < registered.Count && ReferenceEquals(last.Controller.RegisteredWith, this))
        {
            last.Controller.RegisteredSlot = i;
        }
    }
}
