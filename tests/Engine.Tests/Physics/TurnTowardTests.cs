/*
 * Compares the two ways of turning a body, TurnToward and MoveRotation, in scenes without gravity,
 * so only the turn and the joint act on it. The first test turns a free body and expects it at the
 * target after a single step; the second repeats the request before each of 30 frames while a
 * hinge with limits holds the arm. PhysicsFixture builds the boxes and runs the frames.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Tests.Physics.Support;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>A turn that gives: it gets there in one step when nothing holds it, and yields to joints that do, where a landing turn is put back.</summary>
public class TurnTowardTests
{
    [Theory]
    [InlineData(45f)]
    [InlineData(-60f)]
    [InlineData(400f)]
    public void A_free_body_turns_there_in_the_next_step_the_short_way_and_stops(float target)
    {
        var scene = new Scene(1);
        scene.Physics.Gravity = Vector2.Zero;
        var box = PhysicsFixture.Box(scene, Vector2.Zero);
        box.AngularDamping = 0f;
        box.Object.Rotation = 10f;
        box.TurnToward(target);
        PhysicsFixture.Run(scene, 1);

        // Wraps the difference into the range from -180 up to 180: for 400 it is 390, which wraps
        // to 30, so the box stops at 40 and not at 400.
        float expected = 10f + (((target - 10f) % 360f + 540f) % 360f - 180f);
        Approx.Equal(expected, box.Rotation, 1e-2f);
        Assert.Equal(0f, box.AngularVelocity);
        PhysicsFixture.Run(scene, 5);
        Approx.Equal(expected, box.Rotation, 1e-2f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_limited_hinge_holds_a_giving_turn_back_but_not_a_landing_one(bool lands)
    {
        var scene = new Scene(1);
        scene.Physics.Gravity = Vector2.Zero;
        var anchor = PhysicsFixture.Box(scene, Vector2.Zero, mass: 50f, name: "Anchor");
        anchor.IsFullyFrozen = true;
        var arm = PhysicsFixture.Box(scene, new Vector2(1f, 0f), new Vector2(1f, 0.2f), name: "Arm");
        var hinge = arm.Object.AddComponent<HingeJoint>();
        hinge.ConnectedBody = anchor;
        hinge.Anchor = new Vector2(-0.5f, 0f);
        hinge.UseLimits = true;
        hinge.LowerAngle = -10f;
        hinge.UpperAngle = 10f;
        PhysicsFixture.Run(scene, 1);

        for (int i = 0; i < 30; i++)
        {
            if (lands)
            {
                arm.MoveRotation(60f);
            }
            else
            {
                arm.TurnToward(60f);
            }

            PhysicsFixture.Run(scene, 1);
        }

        if (lands)
        {
            Approx.Equal(60f, arm.Rotation, 1e-3f);
        }
        else
        {
            // The limit is 10 degrees; the range up to 15 leaves room for the joint to give a
            // little under the repeated pull towards 60.
            Assert.InRange(arm.Rotation, 0f, 15f);
        }
    }
}
