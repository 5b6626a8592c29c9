using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Interaction;
using Knockabout.Game.Living;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Living;

public class StandingTests
{
    private const float Step = 0.02f;

    /// <summary>A weightless human of one head limb (2 kg) with a ground sensor on itself and a leg marker 1 m to its right.</summary>
    private static (Scene Scene, HumanController Head, Body Body, IsOnGround Sensor) LoneHead()
    {
        var scene = new Scene(1);
        scene.Physics.Gravity = Vector2.Zero;
        var root = scene.CreateObject("Human");
        root.Tag = Tags.Ragdoll;
        var head = scene.CreateObject("Head", root);
        head.Tag = Tags.Ragdoll;
        var body = head.AddComponent<Body>();
        body.Mass = 2f;
        head.AddComponent<BoxCollider>().Size = new Vector2(0.3f, 0.3f);
        var life = head.AddComponent<HumanController>();
        life.head = true;
        var sensor = head.AddComponent<IsOnGround>();
        sensor.controller = life;
        life.grounded = sensor;
        var leg = scene.CreateObject("Leg");
        leg.Position = new Vector3(1f, 0f, 0f);
        life.leg = leg;
        return (scene, life, body, sensor);
    }

    [Theory]
    // alive, time runs, grounded
    [InlineData(true, true, true)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void A_grounded_living_head_is_pushed_over_its_leg_and_up_only_while_time_runs(bool alive, bool running, bool grounded)
    {
        var (scene, head, body, sensor) = LoneHead();
        head.health = alive ? 100f : 0f;
        head.integrity = 1000f;
        sensor.ticker = grounded ? IsOnGround.GraceSteps : 0;
        scene.Time.TimeScale = running ? 1f : 0f;
        scene.Frame(Step);
        scene.Frame(Step);
        scene.Time.TimeScale = 1f;
        if (!running)
        {
            // The first step after the pause carries whatever the paused frames asked for.
            scene.Frame(Step);
        }

        if (alive && running && grounded)
        {
            // One frame's forces, (-30000 (x - xleg) dt, 8 integrity dt) + (0, 4 dt), over one 0.02 s step on 2 kg.
            Approx.Equal(new Vector2(30000f * Step * Step / 2f, ((8f * 1000f) + 4f) * Step * Step / 2f), body.Velocity, 1e-3f);
        }
        else
        {
            Assert.Equal(Vector2.Zero, body.Velocity);
        }
    }

    [Fact]
    public void Every_grounded_limb_is_damped_by_its_velocity_and_a_head_without_a_leg_only_so()
    {
        var (scene, head, body, _) = LoneHead();
        head.leg = null;
        scene.Frame(0f);
        body.Velocity = new Vector2(1f, 0f);
        scene.Frame(Step);
        scene.Frame(Step);

        // (-400 vx step, (4 - 400 vy) dt) for one step on 2 kg: vx drops by 0.08 and vy gains the small lift.
        Approx.Equal(new Vector2(1f - (400f * Step * Step / 2f), 4f * Step * Step / 2f), body.Velocity, 1e-3f);
    }

    [Theory]
    // angle of the main limb, rest angle, mirrored, alive, time runs, the limb's angle after one turn
    [InlineData(10f, 20f, false, true, true, 1.8f)]
    [InlineData(10f, 20f, true, true, true, -0.6f)]
    [InlineData(170f, 30f, false, true, true, -9.6f)]
    [InlineData(10f, 20f, false, false, true, 0f)]
    [InlineData(10f, 20f, false, true, false, 0f)]
    public void A_living_limb_turns_toward_its_rest_angle_by_force_times_frame_time(float main, float rest, bool mirrored, bool alive, bool running, float after)
    {
        var (scene, head, body, _) = LoneHead();
        var mainObj = scene.CreateObject("Main");
        mainObj.Rotation = main;
        mainObj.AddComponent<Body>().Kind = BodyKind.Static;
        head.mainObj = mainObj;
        head.restRotation = rest;
        head.force = 3f;
        head.health = alive ? 100f : 0f;
        if (mirrored)
        {
            head.Object.Parent!.LocalScale = new Vector3(-1f, 1f, 1f);
        }

        scene.Time.TimeScale = running ? 1f : 0f;
        scene.Frame(Step);
        scene.Time.TimeScale = 1f;
        head.health = 0f;
        scene.Frame(Step);

        // The target is main + rest (main - rest when mirrored), turned to along the shorter arc by
        // 3 x 0.02 of the way (short of it only by the body's own angular damping over the step).
        Approx.Equal(after, body.Rotation, 0.01f);
    }

    [Theory]
    // the limb remembers, its parent remembers, time runs, a holding joint on the limb
    [InlineData(true, true, true, true)]
    [InlineData(true, false, true, true)]
    [InlineData(false, true, true, true)]
    [InlineData(true, true, false, true)]
    [InlineData(true, true, true, false)]
    public void A_held_limb_takes_its_angle_as_its_rest_angle_and_so_does_a_remembering_parent(bool remember, bool parentRemembers, bool running, bool held)
    {
        var rig = new LimbRig();
        rig.Arm.Rotation = 25f;
        rig.Chest.Rotation = 10f;
        rig.ArmLife.rememberPos = remember;
        rig.ChestLife.rememberPos = parentRemembers;
        if (held)
        {
            rig.Arm.AddComponent<TargetJoint>();
        }

        rig.Scene.Time.TimeScale = running ? 1f : 0f;
        rig.Frames(3);

        bool poses = remember && running && held;
        Assert.Equal(poses ? rig.Arm.GetComponent<Body>()!.Rotation : 0f, rig.ArmLife.restRotation);
        Assert.Equal(poses && parentRemembers ? rig.Chest.GetComponent<Body>()!.Rotation : 0f, rig.ChestLife.restRotation);
    }
}
