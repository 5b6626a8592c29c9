/*
 * Checks when IsOnGround reports ground under a foot. Contact with anything not tagged as ragdoll
 * keeps its ticker full; without such contact the ticker runs down, and isGrounded stays true for
 * ten more steps. A dead limb reports no ground whatever the ticker holds. Most tests build a
 * single foot on a floor with FootOn and collect one reading per step with Readings, and the last
 * one uses a whole standing human.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Interaction;
using Knockabout.Game.Living;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Living;

public class GroundSensorTests
{
    private const float Step = 0.02f;

    /// <summary>A foot (a head limb, so it has no hinge to lose) resting on a floor with the given tag.</summary>
    private static (Scene Scene, SceneObject Foot, IsOnGround Sensor, HumanController Life) FootOn(string floorTag)
    {
        // The floor's top is at y = 0 (centre -0.5, height 1) and the foot's underside too (centre
        // 0.1, height 0.2), so they touch from the start.
        var scene = new Scene(1);
        var floor = scene.CreateObject("Floor");
        floor.Tag = floorTag;
        floor.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector2(10f, 1f);
        var root = scene.CreateObject("Human");
        root.Tag = Tags.Ragdoll;
        var foot = scene.CreateObject("Foot", root);
        foot.Tag = Tags.Ragdoll;
        foot.Position = new Vector3(0f, 0.1f, 0f);
        foot.AddComponent<Body>();
        foot.AddComponent<BoxCollider>().Size = new Vector2(0.4f, 0.2f);
        var life = foot.AddComponent<HumanController>();
        life.head = true;
        var sensor = foot.AddComponent<IsOnGround>();
        // The sensor reads the limb's health through this link.
        sensor.controller = life;
        return (scene, foot, sensor, life);
    }

    /// <summary>
    /// Each reading is taken after its step, so the first entry already includes one step.
    /// </summary>
    private static List<bool> Readings(Scene scene, IsOnGround sensor, int steps)
    {
        var list = new List<bool>();
        for (int i = 0; i < steps; i++)
        {
            scene.Frame(Step);
            list.Add(sensor.isGrounded);
        }

        return list;
    }

    [Fact]
    public void A_resting_foot_reports_ground_every_step()
    {
        var (scene, _, sensor, _) = FootOn(Tags.Bound);
        // These readings are dropped to let the foot settle.
        Readings(scene, sensor, 20);
        Assert.All(Readings(scene, sensor, 200), Assert.True);
        // A full ticker shows that the contact renews the grace each step and the foot is not just
        // living off it.
        Assert.Equal(IsOnGround.GraceSteps, sensor.ticker);
    }

    [Fact]
    public void A_foot_that_leaves_the_ground_keeps_reporting_it_for_ten_steps()
    {
        var (scene, foot, sensor, _) = FootOn("Untagged");
        Readings(scene, sensor, 30);
        // Without gravity the lifted foot hangs in the air and cannot land again during the 15
        // readings.
        foot.GetComponent<Body>()!.GravityScale = 0f;
        foot.Position += new Vector3(0f, 3f, 0f);

        // The step that ends the contact still counts, then ten steps of grace.
        var after = Readings(scene, sensor, 15);
        Assert.Equal([.. Enumerable.Repeat(true, 11), .. Enumerable.Repeat(false, 4)], after);
    }

    [Fact]
    public void A_new_foot_counts_as_grounded_for_its_first_ten_steps_even_in_the_air()
    {
        var (scene, foot, sensor, _) = FootOn("Untagged");
        // The 13 steps last 0.26 s, far too short to fall 50 m, so the grounded readings come from
        // the initial grace alone.
        foot.Position = new Vector3(0f, 50f, 0f);
        Assert.Equal([.. Enumerable.Repeat(true, 10), .. Enumerable.Repeat(false, 3)], Readings(scene, sensor, 13));
    }

    [Fact]
    public void A_foot_on_a_human_reports_no_ground_once_its_grace_runs_out()
    {
        var (scene, _, sensor, _) = FootOn(Tags.Ragdoll);
        var readings = Readings(scene, sensor, 40);
        // The first ten readings are skipped because a new foot starts with its grace; contact
        // with a ragdoll must not renew it.
        Assert.All(readings.Skip(10), Assert.False);
    }

    [Fact]
    public void A_dead_foot_reports_no_ground_at_once()
    {
        var (scene, _, sensor, life) = FootOn(Tags.Bound);
        Readings(scene, sensor, 20);
        // The foot still rests on valid ground with a full ticker, so death has to override both
        // without waiting for the grace.
        life.health = 0f;
        Assert.All(Readings(scene, sensor, 5), Assert.False);
    }

    [Fact]
    public void Both_feet_of_a_standing_human_report_ground()
    {
        var world = new HumanScene();
        var human = world.Spawn(0f);
        world.Frames(120);
        var sensors = human.GetComponentsInChildren<IsOnGround>();
        Assert.Equal(2, sensors.Count);
        // Checks each step in turn, so that a single dropped reading while the human sways would
        // be caught.
        for (int i = 0; i < 50; i++)
        {
            world.Scene.Frame(Step);
            Assert.All(sensors, s => Assert.True(s.isGrounded));
        }
    }
}
