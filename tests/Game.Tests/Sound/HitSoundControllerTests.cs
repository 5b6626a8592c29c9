/*
 * Drops objects carrying a HitSoundController onto a static floor and checks which clip sounds,
 * how loud it is and when it stops. Each test builds its own SoundScene, sets velocity, spin, tag
 * or activity on a dropped body, steps whole frames, then reads ImpactSource, FrictionSource and
 * sometimes the peak of the mixed audio. Clip names carry their pack and kind, so
 * SoundScene.Origin shows which choice was made. Frame order matters throughout: the spin tests
 * need one frame to record a sample before the frame in which the touch happens.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Game.Sound;
using Knockabout.Game.Tests.Support;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Sound;

public class HitSoundControllerTests
{
    /// <summary>
    /// Volume is the impact speed divided by 7 and capped at 0.3, so 1.4 gives 0.2 and 2.1 gives
    /// exactly 0.3. For metal the tag of the dropped object picks the pack, and a null sound means
    /// the source must stay silent.
    /// </summary>
    public static TheoryData<string?, string, float, string?, float> ImpactCases => new()
    {
        // material, tag of the own collider, impact speed -> pack and kind heard, volume
        { MaterialNames.Wood, SceneObject.DefaultTag, 3.5f, "pack 0 impact", 0.3f }, // 0.5 capped at 0.3
        { MaterialNames.Wood, SceneObject.DefaultTag, 1.4f, "pack 0 impact", 0.2f },
        { MaterialNames.Wood, SceneObject.DefaultTag, 1f, null, 0f },                 // exactly 1: not above it
        { MaterialNames.Metal, Tags.Mechanic, 1.4f, "pack 1 impact", 0.2f },
        { MaterialNames.Metal, Tags.Weapon, 1.4f, "pack 2 impact", 0.2f },
        { MaterialNames.Metal, Tags.MelleeWeapon, 1.4f, "pack 3 impact", 0.2f },
        { MaterialNames.Metal, SceneObject.DefaultTag, 3.5f, null, 0f },              // untagged metal: no impact
        { MaterialNames.Flesh, Tags.Ragdoll, 2.1f, "pack 4 impact", 0.3f },
        { MaterialNames.Ground, SceneObject.DefaultTag, 3.5f, null, 0f },
        { null, SceneObject.DefaultTag, 3.5f, null, 0f },
    };

    [Theory]
    [MemberData(nameof(ImpactCases))]
    public void Impact_PicksThePackByMaterialAndTag_AtSpeedOverSeven(string? material, string tag, float speed, string? heard, float volume)
    {
        var s = new SoundScene();
        var sound = s.Drop(material, tag, new Vector2(0f, -speed));

        // At 3.5 m/s a frame covers about 0.058 m, so the 0.01 m gap closes in the first one; the
        // 0.5 s clips are still sounding when the checks run.
        s.Step(3);

        var source = sound.ImpactSource!;
        if (heard is null)
        {
            Assert.False(source.IsPlaying);
            // The peak covers the whole mix, so this also rules out sound from the friction
            // source.
            Assert.Equal(0f, s.Scene.Audio.LastBlockPeak);
            return;
        }

        Assert.True(source.IsPlaying);
        Assert.Equal(heard, SoundScene.Origin(source.Clip));
        Approx.Equal(volume, source.Volume, 1e-3f);
        // The mixer hears it at that volume: the test clips peak at 0.5.
        Approx.Equal(0.5f * volume, s.Scene.Audio.LastBlockPeak, 0.01f);
    }

    /// <summary>
    /// The touch is made at 0.7 m/s, below the speed of 1 that an impact otherwise needs, so only
    /// the spin change can make it heard. Its volume still comes from speed: 0.7 / 7 = 0.1.
    /// </summary>
    [Theory]
    [InlineData(150f, 0.1f, false)]  // a spin change above 100 makes a slow touch count, at the relative speed's volume
    [InlineData(90f, 0f, false)]
    [InlineData(150f, 0.1f, true)]   // the same for a controller moved up the pass by a destroyed one
    [InlineData(90f, 0f, true)]
    public void SlowTouch_CountsWhenTheSpinJumped(float spin, float volume, bool movedUpThePass)
    {
        var s = new SoundScene();
        var sound = movedUpThePass ? MovedUpThePass(s) : s.Drop(MaterialNames.Wood, ball: true, gap: 0.3f);
        s.Step(); // the last frame's sample: no spin
        var body = sound.Object.GetComponent<Knockabout.Engine.Physics.Body>()!;
        // The ball's radius is 0.5, so a centre at 0.505 leaves 0.005 m to the floor. At 0.7 m/s
        // the next frame covers about 0.012 m, which puts the touch in the same frame that first
        // sees the new spin. X is kept because the moved ball lies at 4.
        body.Object.LocalPosition = new Vector3(body.Object.LocalPosition.X, 0.505f, 0f);
        body.AngularVelocity = spin;
        body.Velocity = new Vector2(0f, -0.7f);

        s.Step();

        Assert.Equal(volume > 0f, sound.ImpactSource!.IsPlaying);
        if (volume > 0f)
        {
            Assert.Equal("pack 0 impact", SoundScene.Origin(sound.ImpactSource.Clip));
            Approx.Equal(volume, sound.ImpactSource.Volume, 1e-3f);
        }
    }

    /// <summary>
    /// Three in the pass: the first goes, the last fills its place (returned); the middle one keeps
    /// spinning, so a sample read from anyone's place but the last's own would hide the jump.
    /// </summary>
    private static HitSoundController MovedUpThePass(SoundScene s)
    {
        var gone = s.Drop(MaterialNames.Wood, ball: true, gap: 0.3f);
        var spinning = s.Drop(MaterialNames.Wood, ball: true, gap: 0.3f);
        var moved = s.Drop(MaterialNames.Wood, ball: true, gap: 0.3f);
        // All three were dropped at the same spot, so the outer two are moved aside before the
        // first frame runs and the balls cannot push or spin each other.
        gone.Object.LocalPosition = new Vector3(-4f, 0.8f, 0f);
        moved.Object.LocalPosition = new Vector3(4f, 0.8f, 0f);
        // The middle ball turns at 50 above the threshold. Were its sample taken for the last
        // ball's, a jump to 150 would look like no change at all.
        spinning.Object.GetComponent<Knockabout.Engine.Physics.Body>()!.AngularVelocity = HitSoundController.ImpactSpinChange + 50f;
        s.Scene.Destroy(gone.Object);
        s.Step(2); // gone at the end of the first frame, out of the pass in the second
        // Confirms that the destroyed controller has left the pass, without which the case would
        // not test a moved entry.
        Assert.Equal(2, s.Controller.RegisteredCount);
        return moved;
    }

    /// <summary>
    /// The last active sample holds a spin of 0, so the touch after reactivation sees a change of
    /// 150 and is heard at 0.7 / 7 = 0.1. Sampling during the inactive frames would have stored 150
    /// and left the touch silent.
    /// </summary>
    [Fact]
    public void A_spin_set_while_the_object_was_inactive_is_not_sampled_until_it_is_back()
    {
        var s = new SoundScene();
        var sound = s.Drop(MaterialNames.Wood, ball: true, gap: 0.3f);
        var body = sound.Object.GetComponent<Knockabout.Engine.Physics.Body>()!;
        s.Step(); // the last sample while active: no spin
        sound.Object.SetActive(false);
        body.AngularVelocity = 150f;
        s.Step(2); // inactive: not sampled, so the 150 set meanwhile is not in the last sample

        sound.Object.SetActive(true);
        body.Object.LocalPosition = new Vector3(0f, 0.505f, 0f);
        body.Velocity = new Vector2(0f, -0.7f);
        s.Step();

        Assert.True(sound.ImpactSource!.IsPlaying);
        Approx.Equal(0.1f, sound.ImpactSource.Volume, 1e-3f);
    }

    [Fact]
    public void A_spin_started_while_the_body_slept_is_sampled_before_the_touch()
    {
        var s = new SoundScene();
        var sound = s.Drop(MaterialNames.Wood, ball: true, gap: 0.3f);
        var body = sound.Object.GetComponent<Knockabout.Engine.Physics.Body>()!;
        // Without gravity the ball hangs still above the floor, and 90 frames (1.5 s) are enough
        // for it to fall asleep; the next line makes sure of that.
        s.Step(90);
        Assert.False(body.IsAwake);

        // Woken by the spin a frame before the touch: the touch finds no jump in it, and is too slow to be heard.
        body.AngularVelocity = 150f;
        // This frame stores the spin of about 150 as the last sample, so the frame with the touch
        // compares it with nearly the same value.
        s.Step();
        body.Object.LocalPosition = new Vector3(0f, 0.505f, 0f);
        body.Velocity = new Vector2(0f, -0.7f);
        s.Step();

        // The spin must still be above 100 here; otherwise the silence could come from a spin that
        // had died down rather than from the missing change.
        Assert.True(body.AngularVelocity > 100f, $"spin {body.AngularVelocity}");
        Assert.False(sound.ImpactSource!.IsPlaying);
    }

    [Theory]
    [InlineData(MaterialNames.Flesh, SceneObject.DefaultTag, "pack 4 bullet")]
    [InlineData(MaterialNames.Wood, SceneObject.DefaultTag, "pack 0 bullet")]
    [InlineData(MaterialNames.Metal, Tags.Weapon, "pack 1 bullet")]  // every metal: pack 1, not the weapon pack
    [InlineData(MaterialNames.Metal, SceneObject.DefaultTag, "pack 1 bullet")]
    [InlineData(MaterialNames.Ground, SceneObject.DefaultTag, null)]
    [InlineData(null, SceneObject.DefaultTag, null)]
    public void Bullet_PlaysTheMaterialsBulletImpact_AtAnySpeed(string? material, string tag, string? heard)
    {
        // The bullet tag sits on the floor, the other party to the contact, while the tag in each
        // case belongs to the dropped object and must not affect the choice.
        var s = new SoundScene(floorTag: Tags.Bullet);
        // At 0.2 m/s an ordinary impact would be too slow to be heard, so a sound here can only
        // come from the bullet rule, which plays at a fixed volume.
        var sound = s.Drop(material, tag, new Vector2(0f, -0.2f));

        s.Step(3);

        // The clip counts only while the source plays; a silent source gives null, which matches
        // the cases that expect nothing.
        Assert.Equal(heard, SoundScene.Origin(sound.ImpactSource!.IsPlaying ? sound.ImpactSource.Clip : null));
        if (heard is not null)
        {
            Approx.Equal(HitSoundController.BulletImpactVolume, sound.ImpactSource.Volume);
        }
    }

    [Fact]
    public void Sliding_LoopsFriction_LouderWithSpeed_AndStopsWhenSlowOrApart()
    {
        var s = new SoundScene();
        var sound = s.Drop(MaterialNames.Wood, gap: 0f, gravityScale: 1f);
        var body = sound.Object.GetComponent<Knockabout.Engine.Physics.Body>()!;
        var friction = sound.FrictionSource!;
        s.Step(10); // settled on the floor
        Assert.False(friction.IsPlaying);

        // Friction volume is the sliding speed divided by 7 and capped at 1: 3.5 gives 0.5, 7
        // gives 1, and 9 would give about 1.29 but stays at 1. The floor has no friction, so the
        // speed set is the speed measured.
        foreach (var (speed, volume) in new[] { (3.5f, 0.5f), (7f, 1f), (9f, 1f) })
        {
            body.Velocity = new Vector2(speed, 0f);
            s.Step();
            Assert.True(friction.IsPlaying && friction.Loop, $"silent at {speed}");
            Assert.Equal("pack 0 friction", SoundScene.Origin(friction.Clip));
            Approx.Equal(volume, friction.Volume, 0.01f);
        }

        body.Velocity = new Vector2(0.3f, 0f);
        s.Step();
        Assert.False(friction.IsPlaying || friction.Loop);

        // The loop is started again first, so that the silence after lifting off is a real stop
        // and not left over from the slow slide.
        body.Velocity = new Vector2(2f, 0f);
        s.Step();
        Assert.True(friction.IsPlaying);
        body.Velocity = new Vector2(0f, 3f);
        // With gravity off the box keeps rising at 3 m/s and does not drop back into contact
        // during the five frames.
        body.GravityScale = 0f;
        s.Step(5); // lifted off: the contact ends
        Assert.False(friction.IsPlaying || friction.Loop);
    }

    [Fact]
    public void A_body_put_to_sleep_while_sliding_stops_its_friction_loop()
    {
        var s = new SoundScene();
        var sound = s.Drop(MaterialNames.Wood, gap: 0f, gravityScale: 1f);
        var body = sound.Object.GetComponent<Knockabout.Engine.Physics.Body>()!;
        var friction = sound.FrictionSource!;
        s.Step(10);
        body.Velocity = new Vector2(3.5f, 0f);
        s.Step();
        Assert.True(friction.IsPlaying && friction.Loop);

        // A pile may be put to sleep with a few bodies still moving; asleep, none of its contacts report again.
        body.IsAwake = false;
        // With no contact reports from a sleeping body, the loop can stop only if the sleep itself
        // is noticed.
        s.Step(2);

        Assert.False(friction.IsPlaying || friction.Loop);
    }

    [Fact]
    public void A_body_woken_to_slide_again_stops_its_friction_loop_each_time_it_is_put_to_sleep()
    {
        var s = new SoundScene();
        var sound = s.Drop(MaterialNames.Wood, gap: 0f, gravityScale: 1f);
        var body = sound.Object.GetComponent<Knockabout.Engine.Physics.Body>()!;
        var friction = sound.FrictionSource!;
        s.Step(10);

        // The pass keeps a body found asleep at its sample until a later sample finds it awake:
        // a second sleep must be seen as a new one.
        for (int round = 1; round <= 3; round++)
        {
            // Setting the velocity is also what wakes the body in rounds two and three; the two
            // frames that follow give the pass a sample that finds it awake.
            body.Velocity = new Vector2(3.5f, 0f);
            s.Step(2);
            Assert.True(friction.IsPlaying && friction.Loop, $"silent while sliding in round {round}");

            body.IsAwake = false;
            s.Step(2);
            Assert.False(friction.IsPlaying || friction.Loop, $"still scraping asleep in round {round}");
        }
    }

    [Fact]
    public void Pitch_FollowsTheTimeScale_AndAPauseSilencesTheMix()
    {
        var s = new SoundScene();
        var sound = s.Drop(MaterialNames.Wood, velocity: new Vector2(0f, -3.5f));
        // Only five frames, about 0.08 s, pass in this test, so the 0.5 s impact clip cannot run
        // out before the pause is checked.
        s.Step(3);
        Assert.True(s.Scene.Audio.LastBlockPeak > 0f);

        s.Scene.Time.TimeScale = 0.5f;
        s.Step();
        Assert.Equal(0.5f, sound.ImpactSource!.Pitch);
        Assert.Equal(0.5f, sound.FrictionSource!.Pitch);

        s.Scene.Time.TimeScale = 0f;
        s.Step();
        Assert.Equal(0f, sound.ImpactSource.Pitch);
        Assert.Equal(0f, sound.FrictionSource.Pitch);
        Assert.True(sound.ImpactSource.IsPlaying); // held, not ended
        Assert.Equal(0f, s.Scene.Audio.LastBlockPeak);
    }

    [Fact]
    public void Pitch_ReachesControllersMadeBeforeTheSoundController_AndOnesInactiveDuringAChange()
    {
        var s = new SoundScene();
        // The scene's own controller is removed and a frame run, so that the next object is
        // created with no SoundController present.
        s.Scene.Destroy(s.Controller);
        s.Step();
        var early = s.Drop(MaterialNames.Wood);     // no sound controller yet
        var controller = s.Scene.MainCamera!.Object.AddComponent<SoundController>();
        controller.pack = [];
        // The 3 m gap keeps this box clear of the first one, which hovers just above the floor at
        // the same X.
        var asleep = s.Drop(MaterialNames.Wood, gap: 3f);
        asleep.Object.SetActive(false);

        s.Scene.Time.TimeScale = 0.5f;
        s.Step();
        // No frame runs between reactivation and the checks, so the pitch must be right by the
        // time SetActive returns.
        asleep.Object.SetActive(true);

        Assert.Equal(0.5f, early.ImpactSource!.Pitch);
        Assert.Equal(0.5f, early.FrictionSource!.Pitch);
        Assert.Equal(0.5f, asleep.ImpactSource!.Pitch);

        s.Scene.Destroy(early.Object);
        // Two frames are needed: the object goes at the end of the first, and the pass drops it in
        // the second. The one left is the box that had been inactive.
        s.Step(2);
        Assert.Equal(1, controller.RegisteredCount); // the destroyed one has dropped out
    }

    [Theory]
    [InlineData(false, 5)]  // no controller on the camera
    [InlineData(true, 2)]   // the flesh pack (4) lies beyond the two present
    public void MissingControllerOrPack_PlaysNothing(bool withController, int packCount)
    {
        var s = new SoundScene(packCount: packCount);
        if (!withController)
        {
            s.Scene.Destroy(s.Controller);
        }

        // 3 m/s is well above the speed an impact needs, so the silence cannot be put down to a
        // slow touch.
        var sound = s.Drop(MaterialNames.Flesh, velocity: new Vector2(0f, -3f));
        s.Step(3);

        Assert.False(sound.ImpactSource!.IsPlaying);
    }

    [Fact]
    public void EmptyClipLists_PlayNothing()
    {
        var s = new SoundScene();
        // Covers both ways a pack can lack clips, an empty array and a null one; neither may throw
        // or start a source.
        s.Controller.pack![SoundPackNumbers.Wood] = new SoundPack { softImpact = [], friction = null };
        var sound = s.Drop(MaterialNames.Wood, velocity: new Vector2(0f, -3f), gravityScale: 1f);

        s.Step(5);

        Assert.False(sound.ImpactSource!.IsPlaying);
        Assert.False(sound.FrictionSource!.IsPlaying);
    }

    [Fact]
    public void Impacts_DrawAmongThePacksClips()
    {
        var s = new SoundScene();
        var heard = new HashSet<string>();
        // If the three clips are drawn evenly and independently, 20 drops miss one of them with a
        // chance of about 3 x (2/3)^20, under 0.1 %.
        for (int i = 0; i < 20; i++)
        {
            var sound = s.Drop(MaterialNames.Wood, velocity: new Vector2(0f, -3f));
            s.Step(3);
            heard.Add(sound.ImpactSource!.Clip!.Name);
            s.Scene.Destroy(sound.Object);
        }

        Assert.Equal(["pack 0 impact 0", "pack 0 impact 1", "pack 0 impact 2"], heard.Order());
    }

    [Fact]
    public void CopyOfASlidingObject_PlaysItsOwnFrictionWhenItSlides()
    {
        var s = new SoundScene();
        var sound = s.Drop(MaterialNames.Wood, gap: 0f, gravityScale: 1f);
        s.Step(10);
        sound.Object.GetComponent<Knockabout.Engine.Physics.Body>()!.Velocity = new Vector2(3f, 0f);
        s.Step();
        Assert.True(sound.FrictionSource!.IsPlaying);

        // The copy is made while the original's loop is playing, so it could inherit a playing
        // state or references to the original's sources. It is placed 20 m away with its underside
        // on the floor, out of the original's path.
        var copy = s.Scene.Instantiate(sound.Object, new Vector3(-20f, 0.5f, 0f), 0f);
        s.Step(10);
        copy.GetComponent<Knockabout.Engine.Physics.Body>()!.Velocity = new Vector2(3f, 0f);
        s.Step();

        var copied = copy.GetComponent<HitSoundController>()!;
        Assert.True(copied.FrictionSource!.IsPlaying && copied.FrictionSource.Loop);
    }

    [Fact]
    public void CopyOfALiveObject_KeepsItsTwoSources()
    {
        var s = new SoundScene();
        var sound = s.Drop(MaterialNames.Wood);
        var copy = s.Scene.Instantiate(sound.Object);
        s.Scene.RunPendingCreations();

        var copied = copy.GetComponent<HitSoundController>()!;
        // Copying brings the two existing sources along, so a controller that added a fresh pair
        // on creation would leave four.
        Assert.Equal(2, copy.GetComponents<Knockabout.Engine.Audio.SoundSource>().Count);
        // The copied controller must point at the source on its own object; a reference kept to
        // the original would play there instead.
        Assert.Same(copy, copied.ImpactSource!.Object);
        Assert.NotSame(copied.ImpactSource, copied.FrictionSource);
    }
}
