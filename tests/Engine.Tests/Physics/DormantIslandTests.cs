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
    private const int Settle = 240;

    /// <summary>Three boxes stacked on the ground, left to fall asleep; the middle one logs its contacts.</summary>
    private static (Scene Scene, List<Body> Stack, ContactLog Log) SleepingStack()
    {
        var scene = new Scene(1);
        PhysicsFixture.Ground(scene);
        var stack = new List<Body>();
        for (int i = 0; i < 3; i++)
        {
            stack.Add(PhysicsFixture.Box(scene, new Vector2(0.05f * i, 0.5f + i), name: "Box " + i));
        }

        var log = stack[1].Object.AddComponent<ContactLog>();
        PhysicsFixture.Run(scene, Settle);
        Assert.All(stack, b => Assert.False(b.IsAwake));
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
        var hit = world.Raycast(new Vector2(0.1f, 10f), -Vector2.UnitY);
        Assert.Same(stack[2].AttachedColliders[0], hit?.Collider);
    }

    [Fact]
    public void Sleep_and_waking_bring_no_new_beginnings_or_ends_and_the_persisting_reports_resume()
    {
        var (scene, stack, log) = SleepingStack();
        int begins = log.Count("begin"), ends = log.Count("end");
        PhysicsFixture.Run(scene, 30);
        long woken = scene.Time.StepCount;
        stack[0].IsAwake = true;
        PhysicsFixture.Run(scene, 5);

        Assert.Equal(begins, log.Count("begin"));
        Assert.Equal(ends, log.Count("end"));
        var persisting = log.Of("persist").Where(e => e.Step > woken).Select(e => e.Other.Object.Name).Distinct().Order();
        Assert.Equal(["Box 0", "Box 2"], persisting);
        Assert.True(stack.All(b => b.IsAwake), "the whole stack wakes");
    }

    [Fact]
    public void A_body_taken_from_a_sleeping_stack_ends_its_contacts_and_the_rest_falls_onto_what_is_left()
    {
        var (scene, stack, log) = SleepingStack();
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
        PhysicsFixture.Box(scene, new Vector2(0.1f, 4f), mass: 20f, name: "Heavy");
        PhysicsFixture.Run(scene, 90);

        for (int i = 0; i < stack.Count; i++)
        {
            Assert.InRange(stack[i].Object.Position.Y, heights[i] - 0.05f, heights[i] + 0.05f);
        }
    }
}
