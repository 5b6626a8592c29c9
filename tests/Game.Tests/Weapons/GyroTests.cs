/*
 * Checks how a gyroscope's toggle locks its body's rotation and, in the last test, how a detonator
 * arms a grenade's picture and particles. Active flips the toggle, and the body's FreezeRotation
 * follows when a frame runs, so the lock tests step a frame before looking at the body. Off-centre
 * hits then show whether the body can turn.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Particles;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Tests.Living;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Tests.Weapons;

public class GyroTests
{
    /// <summary>
    /// The 30 degree start tells a kept angle from one reset to 0. The frame at the end lets the
    /// components start before a test uses them.
    /// </summary>
    private static (HumanScene World, SceneObject Gyro, Body Body) Rig(float rotation = 30f)
    {
        var world = new HumanScene();
        var o = world.Scene.CreateObject("Gyroscope");
        o.Position = new Vector3(0f, 6f, 0f);
        o.Rotation = rotation;
        var body = o.AddComponent<Body>();
        body.Mass = 2f;
        o.AddComponent<BoxCollider>().Size = new Vector2(0.8f, 0.8f);
        o.AddComponent<Gyro>();
        world.Frames(1);
        return (world, o, body);
    }

    [Fact]
    public void A_locked_gyroscope_keeps_its_angle_when_hit_but_still_falls()
    {
        var (world, o, body) = Rig();
        // Rig never sets NeverSleep, so it has to come from the gyroscope itself.
        Assert.True(body.NeverSleep);
        o.SendMessage("Active");
        world.Frames(1);

        // The hit lands about 0.4 above the centre, so a free body would spin. On a mass of 2 it
        // adds 2.5 m/s, about 1.25 m in the 30 frames.
        body.AddImpulseAtPosition(new Vector2(5f, 0f), new Vector2(0f, 6.4f));
        world.Frames(30);

        Approx.Angle(30f, o.Rotation, 0.01f);
        Assert.True(o.Position.Y < 5.5f, "a locked gyroscope still falls");
        Assert.True(o.Position.X > 0.5f, "a locked gyroscope is still pushed");
    }

    [Fact]
    public void Activating_twice_returns_the_gyroscope_to_free_rotation()
    {
        var (world, o, body) = Rig();
        var gyro = o.GetComponent<Gyro>()!;
        gyro.Active();
        world.Frames(1);
        Assert.True(body.FreezeRotation);

        gyro.Active();
        world.Frames(1);
        Assert.False(gyro.IsLocked);
        Assert.False(body.FreezeRotation);
        body.AddImpulseAtPosition(new Vector2(5f, 0f), new Vector2(0f, 6.4f));
        world.Frames(10);
        // The remainder folds the difference into -180..180: a turn from 30 to 350 counts as -40,
        // not 320.
        Assert.True(MathF.Abs(MathF.IEEERemainder(o.Rotation - 30f, 360f)) > 5f, "a free gyroscope turns when hit off centre");
    }

    [Fact]
    public void The_lock_follows_the_toggle_every_frame_whatever_else_sets_it()
    {
        var (world, o, body) = Rig();
        o.GetComponent<Gyro>()!.Active();
        world.Frames(1);
        // A value written from outside lasts only until the next frame.
        body.FreezeRotation = false;
        world.Frames(1);
        Assert.True(body.FreezeRotation);
    }

    [Fact]
    public void A_gyroscope_without_a_body_only_keeps_its_toggle()
    {
        var world = new HumanScene();
        var gyro = world.Scene.CreateObject("Bare Gyroscope").AddComponent<Gyro>();
        world.Frames(1);
        gyro.Active();
        world.Frames(2);
        Assert.True(gyro.IsLocked);
    }

    [Fact]
    public void A_grenade_shows_its_armed_picture_and_lights_its_fuse_effects_in_order()
    {
        var world = new HumanScene();
        var grenade = world.Scene.CreateObject("Grenade");
        var renderer = grenade.AddComponent<SpriteRenderer>();
        var armed = new Sprite(new Texture(2, 2, "armed"), pixelsPerUnit: 16f, name: "armed");
        var sparks = world.Scene.CreateObject("Sparks", grenade).AddComponent<ParticleSystem>();
        sparks.PlayOnAwake = false;
        var anim = grenade.AddComponent<GranadeActivation>();
        anim.mainGranade = armed;
        // The null entry has to be passed over without an exception.
        anim.particles = [sparks, null!];
        var detonator = grenade.AddComponent<Detonator>();
        detonator.anim = anim;
        world.Frames(1);
        Assert.False(sparks.IsPlaying);

        // No frame follows, so picture and sparks must change within this call.
        detonator.Active();

        Assert.Same(armed, renderer.Sprite);
        Assert.True(sparks.IsPlaying);
    }
}
