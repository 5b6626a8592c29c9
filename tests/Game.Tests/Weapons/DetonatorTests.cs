/*
 * Checks an explosive's life from activation to blast: the fuse's timing, what pauses, copies and
 * deactivation do to it, and what the blast does to bodies and limbs. Each test builds an
 * ExplosiveRig, runs one frame before activating the detonator, then steps frames and reads the
 * results from the scene. A blast is recognised by a live copy of the rig's marker effect. Tests
 * of the blast itself use a delay of zero, so that the rays are cast inside the call to Active and
 * velocities can be read straight after it.
 */
using System.Numerics;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Living;
using Knockabout.Game.Sound;
using Knockabout.Game.Tests.Living;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Tests.Weapons;

public class DetonatorTests
{
    [Fact]
    public void Arming_plays_the_fuse_and_the_blast_comes_after_the_delay_of_game_time()
    {
        var rig = new ExplosiveRig(delay: 1f);
        rig.Frames(1);
        rig.Detonator.Active();
        Assert.True(rig.Detonator.IsArmed);
        Assert.True(rig.Fuse.IsPlaying);

        // Frames last about 1/60 s, so 54 of them leave a 1 s fuse burning (0.9 s) and 62 take it
        // past its end (1.03 s). The gap on both sides keeps the test clear of rounding at the
        // exact frame.
        rig.Frames(54);
        Assert.False(rig.Exploded);
        rig.Frames(8);

        Assert.Equal(1, rig.Count(ExplosiveRig.EffectName));
        Assert.False(SceneObject.Exists(rig.Explosive));
        // The blast must sound from a separate object, because the explosive and its own sound
        // sources are gone by now. The emitter therefore has to carry the clip and the 0.7 volume
        // of the rig's blast sound, at the place where the explosive stood.
        var emitter = rig.Scene.LiveObjects.Single(o => o.Name.StartsWith(ExplosiveRig.EmitterName, StringComparison.Ordinal));
        var sound = emitter.GetComponent<Engine.Audio.SoundSource>()!;
        Assert.Same(rig.Blast.Clip, sound.Clip);
        Assert.Equal(0.7f, sound.Volume);
        Assert.True(sound.IsPlaying);
        Approx.Equal(new Vector3(0f, 5f, 0f), emitter.Position);
    }

    [Fact]
    public void A_second_activation_of_an_armed_explosive_does_nothing()
    {
        var rig = new ExplosiveRig(delay: 1f);
        rig.Frames(1);
        rig.Detonator.Active();
        int routines = rig.Scene.Routines.Count;
        rig.Frames(30);
        // Stopping the fuse sound by hand makes a restart visible: if the second activation armed
        // the explosive again, the sound would be playing afterwards. The routine count would
        // likewise show a second countdown.
        rig.Fuse.Stop();

        rig.Explosive.SendMessage("Active");

        Assert.Equal(routines, rig.Scene.Routines.Count);
        Assert.False(rig.Fuse.IsPlaying);

        // The first fuse still ends on time, once.
        rig.Frames(32);
        Assert.Equal(1, rig.Count(ExplosiveRig.EffectName));
        // Another second of frames would bring out a late blast from a second countdown started at
        // frame 30.
        rig.Frames(60);
        Assert.Equal(1, rig.Count(ExplosiveRig.EffectName));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_delay_of_zero_or_less_explodes_in_the_frame_of_the_activation(float delay)
    {
        var rig = new ExplosiveRig(delay);
        var crate = rig.Crate(new Vector2(2f, 5f));
        rig.Frames(1);

        rig.Detonator.Active();

        Assert.True(rig.Exploded);
        // The explosive is only marked for destruction during the call and still exists until the
        // next frame has run, which is why its absence is checked after Frames(1).
        Assert.True(rig.Explosive.IsDestroyPending);
        Assert.True(crate.Velocity.X > 0f);
        // No countdown routine may be left behind when there is nothing to wait for.
        Assert.Equal(0, rig.Scene.Routines.Count);
        rig.Frames(1);
        Assert.False(SceneObject.Exists(rig.Explosive));
    }

    [Fact]
    public void A_pause_holds_the_fuse_until_time_runs_again()
    {
        var rig = new ExplosiveRig(delay: 0.5f);
        rig.Frames(1);
        rig.Detonator.Active();
        rig.Scene.Time.TimeScale = 0f;
        // 120 frames are four times the 0.5 s fuse, so a fuse counting unscaled time would have
        // ended here. After the pause 32 frames suffice, since the fuse had lost nothing.
        rig.Frames(120);
        Assert.False(rig.Exploded);

        rig.Scene.Time.TimeScale = 1f;
        rig.Frames(32);
        Assert.True(rig.Exploded);
    }

    [Fact]
    public void The_fuse_and_the_blast_play_at_the_time_scale_and_freeze_while_paused()
    {
        var rig = new ExplosiveRig(delay: 1f);
        // The component goes on the template before the activation, so that the emitter copied
        // from it at the blast removes itself once its sound has ended.
        rig.Detonator.explosionSoundEmitter!.AddComponent<DestroyAfterSound>();
        rig.Scene.Time.TimeScale = 0.5f;
        rig.Frames(1);
        rig.Detonator.Active();
        Assert.Equal(0.5f, rig.Fuse.Pitch);

        rig.Scene.Time.TimeScale = 0f;
        rig.Frames(3);
        Assert.Equal(0f, rig.Fuse.Pitch);
        Assert.True(rig.Fuse.IsPlaying);

        rig.Scene.Time.TimeScale = 0.5f;
        // At half speed 130 frames give about 1.08 s of game time, just past the 1 s fuse. The
        // blast has then played for less than a tenth of its 1 s clip, so it is still there to be
        // paused.
        rig.Frames(130);
        Assert.True(rig.Exploded);
        var blast = rig.Scene.LiveObjects.Single(o => o.Name.StartsWith(ExplosiveRig.EmitterName, StringComparison.Ordinal)).GetComponent<SoundSource>()!;
        Assert.Equal(0.5f, blast.Pitch);

        // Paused, the blast holds where it is and its emitter stays; once time runs it ends and goes.
        rig.Scene.Time.TimeScale = 0f;
        rig.Frames(120);
        Assert.Equal(0f, blast.Pitch);
        Assert.True(SceneObject.Exists(blast.Object));
        rig.Scene.Time.TimeScale = 1f;
        // About 0.92 s of the clip remain, or some 55 frames at full speed; 70 leave a margin.
        rig.Frames(70);
        Assert.False(SceneObject.Exists(blast.Object));
    }

    [Fact]
    public void A_copy_of_a_burning_explosive_comes_out_armed_with_the_time_left_and_explodes_with_it()
    {
        var rig = new ExplosiveRig(delay: 1f);
        rig.Frames(1);
        rig.Detonator.Active();
        rig.Frames(30);

        var copy = rig.Scene.Instantiate(rig.Explosive, new Vector3(3f, 5f, 0f), 0f).GetComponent<Detonator>()!;

        Assert.True(copy.IsArmed);
        Assert.InRange(copy.FuseLeft, 0.45f, 0.55f);
        Assert.Equal(rig.Detonator.FuseLeft, copy.FuseLeft);
        // 30 + 23 frames are 0.88 s and 9 more make 1.03 s. A copy that started a full fuse of its
        // own would have burnt only 32 frames by then, and the count would be 1 instead of 2.
        rig.Frames(23);
        Assert.False(rig.Exploded);
        rig.Frames(9);
        Assert.Equal(2, rig.Count(ExplosiveRig.EffectName));
        Assert.False(SceneObject.Exists(copy.Object));
    }

    [Fact]
    public void Out_of_the_world_the_fuse_holds_its_time_left_for_the_explosive_and_its_copies()
    {
        var rig = new ExplosiveRig(delay: 1f);
        rig.Frames(1);
        rig.Detonator.Active();
        rig.Frames(30);
        rig.Explosive.SetActive(false);
        float left = rig.Detonator.FuseLeft;

        // Two seconds pass while the explosive is inactive, far more than the half second left on
        // its fuse, so the unchanged value shows that no time is taken off.
        rig.Frames(120);
        Assert.False(rig.Exploded);
        Assert.Equal(left, rig.Detonator.FuseLeft);

        // A copy of the stored one, as the copy slot makes them, takes the held time.
        var copy = rig.Scene.Instantiate(rig.Explosive, new Vector3(3f, 5f, 0f), 0f);
        rig.Frames(10);
        Assert.Equal(left, copy.GetComponent<Detonator>()!.FuseLeft);
        // The copy of an inactive explosive is inactive too and needs its own activation. From
        // here both burn down the same half second and explode together.
        rig.Explosive.SetActive(true);
        copy.SetActive(true);
        Assert.True(rig.Fuse.IsPlaying);

        rig.Frames(23);
        Assert.False(rig.Exploded);
        rig.Frames(9);
        Assert.Equal(2, rig.Count(ExplosiveRig.EffectName));
    }

    [Fact]
    public void An_explosive_destroyed_while_its_fuse_runs_never_explodes()
    {
        var rig = new ExplosiveRig(delay: 0.5f);
        var crate = rig.Crate(new Vector2(2f, 5f));
        rig.Frames(1);
        rig.Detonator.Active();
        rig.Scene.Destroy(rig.Explosive);
        // The 60 frames cover the 0.5 s fuse twice over, so a countdown that outlived its object
        // would have pushed the crate.
        rig.Frames(60);

        Assert.False(rig.Exploded);
        Assert.Equal(Vector2.Zero, crate.Velocity);
    }

    /// <summary>
    /// The limit is exclusive: with the rig's radius of 4, an origin at 3.9 is pushed and one at
    /// exactly 4 is not.
    /// </summary>
    public static TheoryData<float, bool> Distances => new()
    {
        // origin distance from the centre, pushed
        { 1f, true },
        { 3.9f, true },
        { 4f, false },
        { 4.2f, false },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void Only_bodies_whose_origin_lies_inside_the_radius_are_pushed(float distance, bool pushed)
    {
        var rig = new ExplosiveRig(delay: 0f);

        // A wide crate whose near face lies well inside the radius either way.
        var crate = rig.Crate(new Vector2(distance, 5f), size: 1.6f);
        rig.Frames(1);
        rig.Detonator.Active();

        if (pushed)
        {
            Assert.True(crate.Velocity.X > 0f);
        }
        else
        {
            Assert.Equal(Vector2.Zero, crate.Velocity);
        }
    }

    [Fact]
    public void Every_ray_pushes_on_its_own_and_the_push_grows_with_the_distance_within_the_radius()
    {
        var rig = new ExplosiveRig(delay: 0f);

        // Both crates fill about ten degrees of the view from the centre.
        float near = 1f, far = 2f;
        // Sizing each crate by its own distance gives both the same angle, so with 360 rays, one
        // per degree, they catch about equally many. With mass 1 the speed gained equals the
        // impulse.
        var a = rig.Crate(new Vector2(near, 5f), size: 2f * near * MathF.Tan(5f * Detonator.DegreesToRadians), mass: 1f);
        var b = rig.Crate(new Vector2(-far, 5f), size: 2f * far * MathF.Tan(5f * Detonator.DegreesToRadians), mass: 1f);
        rig.Frames(1);
        rig.Detonator.Active();

        // Each ray gives power x distance; about ten rays meet each crate.
        float raysA = a.Velocity.X / (2f * near);
        float raysB = -b.Velocity.X / (2f * far);
        Assert.InRange(raysA, 9f, 11f);
        Assert.InRange(raysB, 9f, 11f);
        Assert.True(-b.Velocity.X > a.Velocity.X, "the farther crate gets the larger push");
    }

    [Fact]
    public void A_limb_behind_a_crate_is_shielded_and_an_open_one_is_hurt_without_bleeding()
    {
        var rig = new ExplosiveRig(delay: 0f);
        var shielded = rig.World.Spawn(-2.5f, 4f);
        var open = rig.World.Spawn(2.5f, 4f);
        // The crate spans x from -2.3 to -0.3 and y from 4 to 6, between the blast at (0, 5) and
        // the left human. Nothing is placed before the right one.
        rig.Crate(new Vector2(-1.3f, 5f), size: 2f, mass: 50f);
        rig.Frames(1);
        rig.Detonator.Active();

        Assert.All(shielded.GetComponentsInChildren<HumanController>(), h => Assert.Equal(100f, h.health));
        var hurt = open.GetComponentsInChildren<HumanController>().Where(h => h.health < 100f).ToList();
        Assert.NotEmpty(hurt);
        // Blast damage lowers health without adding wounds, unlike bullets.
        Assert.All(hurt, h => Assert.Equal(0, h.WoundCount));
    }

    [Fact]
    public void With_no_damage_nothing_is_pushed_and_with_no_rays_nothing_is_cast()
    {
        // Either value alone is enough to prevent the push, yet the effect still appears and the
        // blast counts as done.
        foreach (var (damage, rays) in new[] { (0f, 360), (50f, 0) })
        {
            var rig = new ExplosiveRig(delay: 0f);
            rig.Detonator.explosionDamage = damage;
            rig.Detonator.raysCount = rays;
            var crate = rig.Crate(new Vector2(1f, 5f));
            rig.Frames(1);
            rig.Detonator.Active();
            Assert.Equal(Vector2.Zero, crate.Velocity);
            Assert.True(rig.Exploded);
        }
    }

    [Fact]
    public void The_rays_never_report_the_explosive_itself()
    {
        var rig = new ExplosiveRig(delay: 0f);
        var crate = rig.Crate(new Vector2(1f, 5f));
        rig.Frames(1);
        var body = rig.Explosive.GetComponent<Body>()!;
        rig.Detonator.Active();

        // The rays start at the centre of the ball, inside its own collider. Gravity is off, so
        // any speed of the body could only come from the blast hitting itself; the moving crate
        // proves that rays were cast.
        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.True(crate.Velocity.X > 0f);
    }

    [Fact]
    public void Missing_parts_are_skipped_quietly()
    {
        var rig = new ExplosiveRig(delay: 0f);
        rig.Detonator.detonateSound = null;
        rig.Detonator.explosionSound = null;
        rig.Detonator.explosionEffect = null;
        rig.Detonator.anim = null;
        // This emitter template has no sound source, which covers a part that is present but
        // incomplete beside the parts that are null.
        rig.Detonator.explosionSoundEmitter = rig.Scene.CreateTemplate("Silent Emitter");
        rig.Frames(1);
        rig.Detonator.Active();
        rig.Frames(2);
        Assert.False(SceneObject.Exists(rig.Explosive));
    }
}
