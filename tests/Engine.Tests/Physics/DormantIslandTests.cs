/*
 * Lets stacks and single boxes fall asleep, then checks that the world still answers for them and
 * that waking, removal, impacts, joints and pushes work as they would for awake bodies.
 * SleepingStack prepares most of the scenes and confirms the sleep before a test goes on. From
 * there a test disturbs the island or leaves it alone, runs more steps and compares poses or
 * logged reports with those taken while it slept.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Tests.Physics.Support;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>
/// A sleeping island's contacts leave the library, yet the world answers as before: queries find
/// its bodies, its contact reports neither begin nor end anew across the sleep, the reports
/// resume when it wakes, a body taken from it ends its contacts, and what lands on it is held.
/// </summary>
public class DormantIslandTests
{
    /// <summary>
    /// Steps allowed for falling asleep. It has to outlast the settling of each scene here, since
    /// the tests assert sleep straight after it.
    /// </summary>
    private const int Settle = 240;

    /// <summary>Three boxes stacked on the ground, left to fall asleep; the middle one logs its contacts.</summary>
    private static (Scene Scene, List<Body> Stack, ContactLog Log) SleepingStack()
    {
        var scene = new Scene(1);
        PhysicsFixture.Ground(scene);
        var stack = new List<Body>();
        for (int i = 0; i < 3; i++)
        {
            // Each box is shifted 0.05 from the one below, giving centres at x 0, 0.05 and 0.1 and
            // heights 0.5, 1.5 and 2.5.
            stack.Add(PhysicsFixture.Box(scene, new Vector2(0.05f * i, 0.5f + i), name: "Box " + i));
        }

        var log = stack[1].Object.AddComponent<ContactLog>();
        PhysicsFixture.Run(scene, Settle);
        Assert.All(stack, b => Assert.False(b.IsAwake));
        // Touching boxes sleep as one group, so three bodies make one dormant island.
        Assert.Equal(1, scene.Physics.Dormant.Count);
        return (scene, stack, log);
    }

    [Fact]
    public void A_sleeping_stack_leaves_the_library_but_queries_still_find_it_and_nothing_moves()
    {
        var (scene, stack, _) = SleepingStack();
        var world = scene.Physics;
        var poses = stack.Select(b => b.Object.Position).ToList();
        PhysicsFixture.Run(scene, 30);

        Assert.Equal(0, world.ContactCount);
        Assert.Equal(poses, stack.Select(b => b.Object.Position));
        Assert.Same(stack[1].AttachedColliders[0], world.OverlapPoint(PhysicsFixture.XY(stack[1].Object.Position)));
        // Cast straight down from above the stack at the top box's x, so that box must be the
        // first hit even though it has no live contacts.
        var hit = world.Raycast(new Vector2(0.1f, 10f), -Vector2.UnitY);
        Assert.Same(stack[2].AttachedColliders[0], hit?.Collider);
    }

    [Fact]
    public void Sleep_and_waking_bring_no_new_beginnings_or_ends_and_the_persisting_reports_resume()
    {
        var (scene, stack, log) = SleepingStack();
        int begins = log.Count("begin"), ends = log.Count("end");
        PhysicsFixture.Run(scene, 30);
        Assert.All(stack, b => Assert.True(b.IsResting));
        Assert.Empty(scene.Physics.ActiveBodies);
        long woken = scene.Time.StepCount;
        // Only the bottom box is woken directly; the other two must follow through their contacts.
        stack[0].IsAwake = true;
        PhysicsFixture.Run(scene, 5);
        Assert.Equal(stack, scene.Physics.ActiveBodies);

        Assert.Equal(begins, log.Count("begin"));
        Assert.Equal(ends, log.Count("end"));
        var persisting = log.Of("persist").Where(e => e.Step > woken).Select(e => e.Other.Object.Name).Distinct().Order();
        // The middle box touches one neighbour above and one below. Sorting the distinct names
        // makes the check independent of report order.
        Assert.Equal(["Box 0", "Box 2"], persisting);
        Assert.True(stack.All(b => b.IsAwake), "the whole stack wakes");
    }

    [Fact]
    public void A_body_taken_from_a_sleeping_stack_ends_its_contacts_and_the_rest_falls_onto_what_is_left()
    {
        var (scene, stack, log) = SleepingStack();
        // With the bottom box gone the others each drop by one box height, from 1.5 to 0.5 and
        // from 2.5 to 1.5. They can do so only if the removal wakes them.
        scene.Destroy(stack[0].Object);
        PhysicsFixture.Run(scene, 60);

        Assert.Contains(log.Of("end"), e => e.Other.Object.Name == "Box 0");
        Assert.InRange(stack[1].Object.Position.Y, 0.45f, 0.55f);
        Assert.InRange(stack[2].Object.Position.Y, 1.45f, 1.55f);
    }

    [Fact]
    public void A_heavy_box_landing_on_a_sleeping_stack_is_held_by_it()
    {
        var (scene, stack, _) = SleepingStack();
        var heights = stack.Select(b => b.Object.Position.Y).ToList();
        // The stack's top is at height 3, so the heavy box starts just above it and has 90 steps
        // to land and press down.
        PhysicsFixture.Box(scene, new Vector2(0.1f, 4f), mass: 20f, name: "Heavy");
        PhysicsFixture.Run(scene, 90);

        for (int i = 0; i < stack.Count; i++)
        {
            Assert.InRange(stack[i].Object.Position.Y, heights[i] - 0.05f, heights[i] + 0.05f);
        }
    }

    [Fact]
    public void A_joint_in_a_sleeping_island_holds_while_it_sleeps_and_still_breaks_when_pulled_after()
    {
        var (scene, stack, _) = SleepingStack();
        var weld = stack[2].Object.AddComponent<FixedJoint>();
        weld.ConnectedBody = stack[1];
        weld.BreakForce = 200f;
        // The weld is added to an island already asleep, so a second settling time is run to have
        // it dormant again, joint included.
        PhysicsFixture.Run(scene, Settle);
        Assert.Equal(1, scene.Physics.Dormant.Count);
        Assert.False(weld.IsBroken);

        // The upward pull on the top box has to wake the island and load the weld past its limit
        // within five steps.
        stack[2].AddImpulse(new Vector2(0f, 40f));
        PhysicsFixture.Run(scene, 5);
        Assert.True(weld.IsBroken);
    }

    [Fact]
    public void A_sleeping_body_under_a_moving_body_keeps_its_place_and_draws_where_it_lies()
    {
        var scene = new Scene(1);
        PhysicsFixture.Ground(scene);
        var carrier = PhysicsFixture.Box(scene, new Vector2(-8f, 5f), name: "Carrier");
        carrier.Kind = BodyKind.Kinematic;
        var rider = PhysicsFixture.Box(scene, new Vector2(0f, 0.5f), name: "Rider", parent: carrier.Object);
        // The world position is set after parenting, so the rider starts on the ground wherever
        // its parent is.
        rider.Object.Position = new Vector3(0f, 0.5f, 0f);
        PhysicsFixture.Run(scene, Settle);
        Assert.False(rider.IsAwake);
        Assert.Equal(1, scene.Physics.Dormant.Count);

        var resting = rider.Object.Position;
        carrier.Velocity = new Vector2(1f, 0f);
        PhysicsFixture.Run(scene, 50);

        Assert.False(rider.IsAwake);
        Assert.Equal(resting, rider.Object.Position);
        Assert.Equal(PhysicsFixture.XY(resting), rider.Position);
        var local = rider.Object.LocalPosition;
        // The carrier moves on while the rider's world position stays fixed, so the local position
        // must change to make up the difference.
        Assert.Equal(resting.X - carrier.Object.Position.X, local.X, 1e-4f);
        Assert.Equal(resting.Y - carrier.Object.Position.Y, local.Y, 1e-4f);
        Assert.True(rider.TryGetInterpolatedPose(0f, out var from, out _));
        Assert.True(rider.TryGetInterpolatedPose(1f, out var to, out _));
        // The start and end of the interpolation must coincide, or a sleeping body would be drawn
        // in motion.
        Assert.Equal(from, to);
    }

    [Fact]
    public void A_sleeping_box_pushed_by_a_body_already_beside_it_is_pushed_along_the_ground_without_sinking()
    {
        var scene = new Scene(1);
        PhysicsFixture.Ground(scene);
        var box = PhysicsFixture.Box(scene, new Vector2(0f, 0.5f), name: "Box");
        // The pusher starts with a gap of 1.12 - 1 = 0.12 to the box, and 0.05 off the ground, so
        // the box can fall asleep undisturbed.
        var pusher = PhysicsFixture.Box(scene, new Vector2(1.12f, 0.55f), name: "Pusher");
        pusher.Kind = BodyKind.Kinematic;
        PhysicsFixture.Run(scene, Settle);
        Assert.Equal(1, scene.Physics.Dormant.Count);

        float resting = box.Object.Position.Y;
        float lowest = resting;
        pusher.Velocity = new Vector2(-0.5f, 0f);
        for (int i = 0; i < 60; i++)
        {
            PhysicsFixture.Run(scene, 1);
            // The lowest height is tracked after each step, since a brief dip would be gone again
            // by the end of the run.
            lowest = MathF.Min(lowest, box.Object.Position.Y);
        }

        Assert.True(box.Object.Position.X < -0.3f, $"pushed to {box.Object.Position.X}");
        Assert.True(lowest > resting - 0.0005f, $"sank from {resting} to {lowest}");
    }
}
