using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Tests.Physics.Support;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>
/// The world hands the library body of a departed body to the next one that joins: whatever the
/// departed one was doing (spinning, locked, kinematic, asleep, pushed) must not reach its successor.
/// </summary>
public class SpareBodyTests
{
    public static TheoryData<string> Departures => ["spinning", "frozen rotation", "kinematic", "asleep", "pushed", "static"];

    private static void Shape(Body gone, string how)
    {
        switch (how)
        {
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

    /// <summary>Frames of a box dropped on the ground, after <paramref name="before"/> frames of whatever came first.</summary>
    private static List<(Vector3 Position, float Rotation)> DropBox(Scene scene, int before)
    {
        PhysicsFixture.Run(scene, before);
        var box = PhysicsFixture.Box(scene, new Vector2(0.3f, 2f));
        box.AngularVelocity = 45f;
        var poses = new List<(Vector3, float)>();
        for (int i = 0; i < 120; i++)
        {
            PhysicsFixture.Run(scene, 1);
            poses.Add((box.Object.Position, box.Object.Rotation));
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
