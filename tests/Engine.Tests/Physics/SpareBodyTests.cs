using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Tests.Physics.Support;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>
/// The world hands the library body and circle shapes of a departed body to the next one that
/// joins: whatever the departed one was or did (spinning, locked, kinematic, asleep, pushed, a
/// trigger, bouncy, on another layer, another size) must not reach its successor.
/// </summary>
public class SpareBodyTests
{
    public static TheoryData<string> Departures =>
        ["spinning", "frozen rotation", "kinematic", "asleep", "pushed", "static", "trigger", "bouncy", "other layer", "same size"];

    private static void Shape(Body gone, string how)
    {
        var circle = gone.Object.GetComponent<CircleCollider>()!;
        switch (how)
        {
            case "trigger":
                circle.IsTrigger = true;
                break;
            case "bouncy":
                circle.Material = new PhysicsMaterial("Bouncy", friction: 0.9f, bounciness: 0.8f);
                break;
            case "other layer":
                gone.Object.Layer = 5;
                break;
            case "same size":
                circle.Radius = DroppedRadius;
                break;
            case "spinning":
                gone.Velocity = new Vector2(30f, 12f);
                gone.AngularVelocity = 2000f;
                break;
            case "frozen rotation":
                gone.FreezeRotation = true;
                break;
            case "kinematic":
                gone.Kind = BodyKind.Kinematic;
                gone.Velocity = new Vector2(-4f, 1f);
                break;
            case "pushed":
                gone.AddForce(new Vector2(500f, 900f));
                break;
            case "static":
                gone.Kind = BodyKind.Static;
                break;
        }
    }

    private const float DroppedRadius = 0.3f;

    /// <summary>
    /// Frames of a box and a ball dropped on the ground, after <paramref name="before"/> frames of
    /// whatever came first.
    /// </summary>
    private static List<(Vector3 Position, float Rotation)> DropBox(Scene scene, int before)
    {
        PhysicsFixture.Run(scene, before);
        var ball = PhysicsFixture.Ball(scene, new Vector2(-0.2f, 3.5f), DroppedRadius);
        ball.Velocity = new Vector2(0.5f, 0f);
        var box = PhysicsFixture.Box(scene, new Vector2(0.3f, 2f));
        box.AngularVelocity = 45f;
        var poses = new List<(Vector3, float)>();
        for (int i = 0; i < 120; i++)
        {
            PhysicsFixture.Run(scene, 1);
            poses.Add((box.Object.Position, box.Object.Rotation));
            poses.Add((ball.Object.Position, ball.Object.Rotation));
        }

        return poses;
    }

    [Theory]
    [MemberData(nameof(Departures))]
    public void A_body_joining_after_one_left_moves_as_in_a_world_that_never_had_it(string how)
    {
        const int Lived = 200;
        var fresh = new Scene(3);
        PhysicsFixture.Ground(fresh);
        var expected = DropBox(fresh, Lived + 1);

        var reused = new Scene(3);
        PhysicsFixture.Ground(reused);

        // Far away, so only its leftovers could touch the box.
        var gone = PhysicsFixture.Ball(reused, new Vector2(60f, 0.5f));
        Shape(gone, how);
        PhysicsFixture.Run(reused, Lived);
        reused.Destroy(gone.Object);
        var actual = DropBox(reused, 1);

        Assert.Equal(expected, actual);
    }
}
