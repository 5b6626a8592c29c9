using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Tests.Physics.Support;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>
/// The world's answer to "which bodies lie outside this box" looks only at what moved, so every
/// way a body can end up outside must be caught: each case moves bodies one way and the answer
/// must equal a walk over every body, in the world's order, call after call.
/// </summary>
public class OutsideWatchTests
{
    private static readonly Vector2 Min = new(-10f, -5f);
    private static readonly Vector2 Max = new(10f, 100f);

    /// <summary>A resting stack of three boxes on the ground and a fourth box off to the side, settled and taken out of the step.</summary>
    private static (Scene Scene, List<Body> Bodies) RestingScene()
    {
        var scene = new Scene(1);
        PhysicsFixture.Ground(scene);
        var bodies = new List<Body>();
        for (int i = 0; i < 3; i++)
        {
            bodies.Add(PhysicsFixture.Box(scene, new Vector2(0.05f * i, 0.5f + i), name: "Box " + i));
        }

        bodies.Add(PhysicsFixture.Box(scene, new Vector2(5f, 0.5f), name: "Side"));
        PhysicsFixture.Run(scene, 240);
        Assert.All(bodies, b => Assert.True(b.IsResting));
        return (scene, bodies);
    }

    public static TheoryData<string> Moves => new()
    {
        "teleported out while resting, no step after",
        "teleported out while resting, then steps",
        "parent object moved out, no step after",
        "made outside",
        "pushed out by steps",
        "falls out below by steps",
        "moved back in",
        "removed while outside",
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void The_answer_matches_a_walk_over_every_body_after_each_way_of_moving(string move)
    {
        var (scene, bodies) = RestingScene();
        var world = scene.Physics;
        var found = new List<Body>();
        world.FindBodiesOutside(Min, Max, found);
        Assert.Empty(found);

        switch (move)
        {
            case "teleported out while resting, no step after":
                bodies[2].Object.Position = new Vector3(50f, 2.5f, 0f);
                break;
            case "teleported out while resting, then steps":
                bodies[3].Object.Position = new Vector3(-40f, 0.5f, 0f);
                PhysicsFixture.Run(scene, 3);
                break;
            case "parent object moved out, no step after":
                var holder = scene.CreateObject("Holder");
                bodies[3].Object.SetParent(holder, keepWorld: true);
                PhysicsFixture.Run(scene, 1);
                holder.Position = new Vector3(30f, 0f, 0f);
                break;
            case "made outside":
                PhysicsFixture.Box(scene, new Vector2(0f, 150f), name: "High");
                break;
            case "pushed out by steps":
                bodies[3].Velocity = new Vector2(400f, 0f);
                PhysicsFixture.Run(scene, 10);
                break;
            case "falls out below by steps":
                PhysicsFixture.Box(scene, new Vector2(30f, 0f), name: "Off the ground");
                PhysicsFixture.Run(scene, 120);
                break;
            case "moved back in":
                bodies[3].Object.Position = new Vector3(50f, 0.5f, 0f);
                world.FindBodiesOutside(Min, Max, found);
                Assert.Single(found);
                bodies[3].Object.Position = new Vector3(5f, 0.5f, 0f);
                break;
            case "removed while outside":
                bodies[3].Object.Position = new Vector3(50f, 0.5f, 0f);
                world.FindBodiesOutside(Min, Max, found);
                Assert.Single(found);
                scene.Destroy(bodies[3].Object);
                PhysicsFixture.Run(scene, 1);
                break;
        }

        // Asked twice: what is still outside without moving again is found again.
        for (int ask = 0; ask < 2; ask++)
        {
            world.FindBodiesOutside(Min, Max, found);
            Assert.Equal(WalkEveryBody(world, Min, Max), found);
        }

        bool expectsSome = move is not ("moved back in" or "removed while outside");
        Assert.Equal(expectsSome, found.Count > 0);
    }

    [Fact]
    public void A_new_box_starts_over_from_every_body()
    {
        var (scene, bodies) = RestingScene();
        var world = scene.Physics;
        var found = new List<Body>();
        world.FindBodiesOutside(Min, Max, found);
        Assert.Empty(found);

        // The side box lies beyond x = 4 and never moves: only a fresh look at every body finds it.
        world.FindBodiesOutside(Min, new Vector2(4f, 100f), found);
        Assert.Equal([bodies[3]], found);
    }

    private static List<Body> WalkEveryBody(PhysicsWorld world, Vector2 min, Vector2 max) =>
        world.Bodies.Where(b => OutsideWatch.IsOutside(b.Position, min, max)).ToList();
}
