/*
 * Listens to the real game scene to check that collisions and bullets play clips from the right
 * material's pack, at the expected volume and pitch. The tests spawn props, humans or a pistol
 * into a GameHarness and step frames. Listen records the mixer's peak for each frame, which shows
 * when and how loudly something sounds, while each object's HitSoundController shows which clip
 * was chosen. SoundingFrames repeats the crate drop at a given time scale so that two runs can be
 * compared.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Game.Content.Humans;
using Knockabout.Game.Sound;
using Knockabout.Game.Tests.Support;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Sound;

/// <summary>The game scene's own packs, props and humans, heard through the mixer.</summary>
public class GameSceneSoundTests
{
    [Fact]
    public void FallingCrate_IsSilentInTheAir_AndKnocksWhenItLands()
    {
        var h = new GameHarness();
        var crate = h.Scene.Instantiate(h.Handles.Props!.SmallCrate.Template, new Vector3(0f, 3f, 0f), 0f);
        var sound = crate.GetComponent<HitSoundController>()!;

        var peaks = Listen(h, 90);

        // From 2.625 m a body falls for about 0.73 s: frame 44 of 1/60 s.
        int first = Array.FindIndex(peaks, p => p > 0.01f);
        Assert.InRange(first, 40, 50);
        var packs = h.Camera.Object.GetComponent<SoundController>()!.pack!;
        // The pack holds several clips for one kind of hit, so the test accepts whichever was
        // picked, as long as it belongs to the wood pack.
        Assert.Contains(sound.ImpactSource!.Clip!, packs[SoundPackNumbers.Wood].softImpact!);
        Assert.Equal(HitSoundController.MaxImpactVolume, sound.ImpactSource.Volume); // about 7 m/s: capped
        Assert.InRange(peaks.Max(), 0.2f, 0.4f);
    }

    [Fact]
    public void InSlowMotion_TheSameLandingSoundsLowerAndLonger()
    {
        int normal = SoundingFrames(timeScale: 1f, out float normalPitch);
        int slow = SoundingFrames(timeScale: 0.25f, out float slowPitch);

        Assert.Equal(1f, normalPitch);
        Assert.Equal(0.25f, slowPitch);
        Assert.InRange(slow, normal * 3, normal * 5); // a quarter of the pitch plays four times as long
    }

    [Fact]
    public void DroppedHuman_ThumpsWithTheFleshPack()
    {
        var h = new GameHarness();
        var humans = HumanTemplates.Build(h.Scene, h.Handles.Materials);
        var human = h.Scene.Instantiate(humans.Variants[0].Template, new Vector3(0f, 4f, 0f), 90f);

        var peaks = Listen(h, 120);

        var flesh = h.Camera.Object.GetComponent<SoundController>()!.pack![SoundPackNumbers.Flesh].softImpact!;
        var heard = human.GetComponentsInChildren<HitSoundController>()
            .Select(c => c.ImpactSource!)
            .Where(s => s.Clip is not null)
            .ToList();
        // Assert.All passes on an empty list, so this check is what proves that some body part was
        // heard at all.
        Assert.NotEmpty(heard);
        Assert.All(heard, s => Assert.Contains(s.Clip!, flesh));
        Assert.True(peaks.Max() > 0.1f);
    }

    [Fact]
    public void PistolShot_ThroughAHumanIntoACrate_PlaysFleshThenWoodBulletImpacts()
    {
        var h = new GameHarness();
        var humans = HumanTemplates.Build(h.Scene, h.Handles.Materials);
        var pistol = h.Scene.Instantiate(h.Handles.Firearms!.Pistol.Template, new Vector3(0f, 1.2f, 0f), 0f);
        var human = h.Scene.Instantiate(humans.Variants[0].Template, new Vector3(2f, 1.02f, 0f), 0f);
        var crate = h.Scene.Instantiate(h.Handles.Props!.LargeCrate.Template, new Vector3(4.5f, 0.75f, 0f), 0f);
        h.Step();
        var body = pistol.GetComponent<Knockabout.Engine.Physics.Body>()!;
        // The step above has let gravity act on the pistol. Switching gravity off and clearing the
        // velocity keeps it level at its height, in line with the human at x = 2 and the crate at
        // x = 4.5.
        body.GravityScale = 0f;
        body.Velocity = Vector2.Zero;

        pistol.SendMessage(MessageNames.Active);
        h.Step(10);

        var packs = h.Camera.Object.GetComponent<SoundController>()!.pack!;
        var crateSound = crate.GetComponent<HitSoundController>()!.ImpactSource!;
        Assert.Contains(crateSound.Clip!, packs[SoundPackNumbers.Wood].bulletImpact!);
        Assert.Equal(HitSoundController.BulletImpactVolume, crateSound.Volume);
        // One body part with a flesh bullet clip is enough, since the shot need not touch the
        // others; a part without a clip simply does not match.
        Assert.Contains(human.GetComponentsInChildren<HitSoundController>(), c => packs[SoundPackNumbers.Flesh].bulletImpact!.Contains(c.ImpactSource!.Clip!));
    }

    private static int SoundingFrames(float timeScale, out float pitch)
    {
        var h = new GameHarness();
        // Set through the harness because the game's time control eases a scale written straight
        // to the scene back toward its own target.
        h.SetTimeScale(timeScale);
        var crate = h.Scene.Instantiate(h.Handles.Props!.SmallCrate.Template, new Vector3(0f, 3f, 0f), 0f);
        // The fall takes longer in slow motion, so the window grows with it: 120 frames at scale 1
        // with the landing near frame 44, and 300 at scale 0.25 with the landing near frame 176.
        // Both leave room for the sound after the landing.
        var peaks = Listen(h, (int)(60 / timeScale) + 60);
        pitch = crate.GetComponent<HitSoundController>()!.ImpactSource!.Pitch;
        return peaks.Count(p => p > 0.01f);
    }

    /// <summary>The mixer's peak in each of the next frames.</summary>
    private static float[] Listen(GameHarness h, int frames)
    {
        var peaks = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            h.Step();
            // Read after every step, since the property only keeps the latest block's peak; index
            // i therefore belongs to the frame just run.
            peaks[i] = h.Scene.Audio.LastBlockPeak;
        }

        return peaks;
    }
}
