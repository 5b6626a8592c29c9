/*
 * Feeds the physics world one kind of bad input at a time and checks that the simulation carries
 * on with finite numbers. Abuses supplies the names and AbuseIsContained switches on them: it lets
 * a small scene settle in, applies the abuse, runs 30 more steps and then inspects every body. An
 * exception anywhere along the way fails the case as well, so cases with no assertion of their own
 * still test something. The closing checks run for all cases, which means an abuse may not change
 * the mass of the main box or leave gravity's X not finite.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Tests.Physics.Support;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>Bad input is contained: nothing throws and the simulation stays finite.</summary>
public class RobustnessTests
{
    /// <summary>
    /// Each name must match a case label in the test exactly: a name without a case would run the
    /// scene undisturbed and pass.
    /// </summary>
    public static TheoryData<string> Abuses => new()
    {
        "nan force", "infinite impulse", "huge force", "nan velocity", "nan mass", "zero mass",
        "zero box", "negative radius", "collinear polygon", "two point polygon", "nan offset",
        "zero scale", "nan position", "nan gravity", "joint without body", "joint to itself",
        "nan anchor", "nan rotation move", "destroyed connected body", "nan centre of mass",
        "nan query", "zero ray", "ignore null", "rope ends on one point", "rod ends on one point",
    };

    [Theory]
    [MemberData(nameof(Abuses))]
    public void AbuseIsContained(string abuse)
    {
        var scene = new Scene(1);
        PhysicsFixture.Ground(scene);
        var box = PhysicsFixture.Box(scene, new Vector2(0f, 2f));
        var other = PhysicsFixture.Box(scene, new Vector2(3f, 2f), name: "Other");
        // Steps taken before the abuse, so that it meets bodies already being simulated, not ones
        // still waiting to be added.
        PhysicsFixture.Run(scene, 2);

        switch (abuse)
        {
            case "nan force": box.AddForce(new Vector2(float.NaN, 1f)); box.AddForceAtPosition(Vector2.One, new Vector2(float.NaN, 0f)); box.AddTorque(float.NaN); break;
            case "infinite impulse": box.AddImpulse(new Vector2(float.PositiveInfinity, 0f)); box.AddAngularImpulse(float.NegativeInfinity); break;
            // These values are finite, so a check for NaN or infinity lets them through, but their
            // squares overflow a float, whose largest value is about 3.4e38.
            case "huge force": box.AddForce(new Vector2(1e30f, 1e30f)); break;
            case "nan velocity": box.Velocity = new Vector2(float.NaN, 0f); box.AngularVelocity = float.NaN; break;
            case "nan mass": box.Mass = float.NaN; box.GravityScale = float.NaN; box.LinearDamping = float.NaN; break;
            // Zero and a negative mass are both to be refused: the mass check at the end still
            // expects 1.
            case "zero mass": box.Mass = 0f; box.Mass = -3f; break;
            case "zero box": box.Object.GetComponent<BoxCollider>()!.Size = Vector2.Zero; break;
            case "negative radius": box.Object.AddComponent<CircleCollider>().Radius = -1f; break;
            // All three points lie on one line, so the outline encloses no area.
            case "collinear polygon": box.Object.AddComponent<PolygonCollider>().SetPoints([new(0f, 0f), new(1f, 1f), new(2f, 2f)]); break;
            case "two point polygon": box.Object.AddComponent<PolygonCollider>().SetPoints([new(0f, 0f), new(1f, 1f)]); break;
            case "nan offset": box.Object.GetComponent<BoxCollider>()!.Offset = new Vector2(float.NaN, 0f); break;
            case "zero scale": box.Object.LocalScale = Vector3.Zero; break;
            case "nan position": box.Object.Position = new Vector3(float.NaN, 0f, 0f); break;
            case "nan gravity": scene.Physics.Gravity = new Vector2(float.NaN, 0f); break;
            // The joint's own object has no Body, so only the connected end exists.
            case "joint without body": scene.CreateObject("Bare").AddComponent<HingeJoint>().ConnectedBody = box; break;
            case "joint to itself": box.Object.AddComponent<FixedJoint>().ConnectedBody = box; break;
            case "nan anchor": var j = box.Object.AddComponent<DistanceJoint>(); j.Anchor = new Vector2(float.NaN, 1f); j.ConnectedAnchor = new Vector2(1f, float.PositiveInfinity); j.Distance = float.NaN; break;
            case "nan rotation move": box.MoveRotation(float.NaN); break;
            // The joint is made first and its other body destroyed before the next step, so the
            // joint outlives what it holds on to.
            case "destroyed connected body": box.Object.AddComponent<SpringJoint>().ConnectedBody = other; scene.Destroy(other.Object); break;
            case "nan centre of mass": box.CenterOfMass = new Vector2(float.NaN, 0f); break;
            // A NaN point is in no shape, and ClosestPoint hands it back unchanged. The comparison
            // goes through Equals, which counts NaN as equal to NaN, unlike the == operator.
            case "nan query": Assert.Null(scene.Physics.OverlapPoint(new Vector2(float.NaN, 0f))); Assert.Equal(new Vector2(float.NaN, 1f), box.Object.GetComponent<BoxCollider>()!.ClosestPoint(new Vector2(float.NaN, 1f))); break;
            // A ray without a direction and one whose length is NaN both report no hit.
            case "zero ray": Assert.Null(scene.Physics.Raycast(Vector2.Zero, Vector2.Zero)); Assert.Null(scene.Physics.Raycast(Vector2.Zero, Vector2.UnitX, float.NaN)); break;
            case "ignore null": scene.Physics.IgnoreCollision(null, box.Object.GetComponent<BoxCollider>()); break;
            case "rope ends on one point" or "rod ends on one point":
                // The library's position step for a rope or a rod divides by the length between
                // its ends: once they meet exactly (in play, a weld and a slider pulled a rod's two
                // bodies onto one point), both bodies' poses turned into NaN at once. The solver's
                // meeting is put here directly, past the world's own moves, which keep ends apart.
                var link = other.Object.AddComponent<DistanceJoint>();
                // The two cases differ only in this flag: a rope limits just the greatest
                // distance, a rod holds its length both ways.
                link.MaxDistanceOnly = abuse == "rope ends on one point";
                // Turned off before the bodies are connected, so that the anchor set by hand stays
                // at the box's own origin, the point the other body is moved onto below.
                link.AutoConfigureConnectedAnchor = false;
                link.ConnectedAnchor = Vector2.Zero;
                link.ConnectedBody = box;
                // Without this, the contact between two boxes on one spot would push them apart
                // and hide what the joint does.
                scene.Physics.IgnoreCollision(box.AttachedColliders[0], other.AttachedColliders[0]);

                // Both resting on the ground first, solved with it when they meet.
                PhysicsFixture.Run(scene, 60);
                other.MoveLibraryBodyOnly(box.Position);
                // After 60 steps at rest the bodies may be asleep, and a sleeping body is not
                // solved; waking both makes the next step work on the joint while its ends
                // coincide.
                box.IsAwake = other.IsAwake = true;
                break;
        }

        // Many steps, not one, so that a bad value that takes time to spread through contacts and
        // joints still shows.
        PhysicsFixture.Run(scene, 30);
        foreach (var b in scene.FindAll<Body>())
        {
            // With a NaN position the object may keep the X it was given, but its Y, rotation and
            // velocity must stay finite even then.
            Assert.True(float.IsFinite(b.Object.Position.X) || abuse == "nan position", $"{b.Object.Name} x");
            Assert.True(float.IsFinite(b.Object.Position.Y), $"{b.Object.Name} y");
            Assert.True(float.IsFinite(b.Object.Rotation), $"{b.Object.Name} rotation");
            Assert.True(float.IsFinite(b.Velocity.X) && float.IsFinite(b.Velocity.Y), $"{b.Object.Name} velocity");
        }

        // The suffix matches just the rope and rod cases. At least one contained fault is
        // required, which proves the ends really met and the guard acted; without that lower bound
        // the case could pass without testing anything.
        if (abuse.EndsWith("one point", StringComparison.Ordinal))
        {
            // Put back once, not at every step.
            Assert.InRange(scene.Physics.FaultsContained, 1, 4);
        }

        // The box starts at mass 1, so this shows that NaN, 0 and -3 were not taken over in the
        // mass cases.
        Assert.Equal(1f, box.Mass);
        Assert.True(float.IsFinite(scene.Physics.Gravity.X));
    }
}
