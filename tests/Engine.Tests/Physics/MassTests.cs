/*
 * Checks mass, inertia, centre of mass and the effect of forces on a single box, with gravity off
 * so that only the applied loads move it. Expected values come from closed formulas: a solid
 * rectangle's inertia, and force or torque times the step of 0.02 s. Impulses show in the
 * velocities at once, whereas forces and torques need a step. Angular velocities are in degrees
 * per second, hence the Rad2Deg factors.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Tests.Physics.Support;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>Mass is set on the body, inertia keeps the colliders' shape, the centre of mass survives shape changes.</summary>
public class MassTests
{
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(4f, 1f, 1f)]
    [InlineData(2f, 2f, 0.5f)]
    [InlineData(0.25f, 3f, 3f)]
    public void InertiaIsTheColliderShapeScaledToTheMass(float mass, float width, float height)
    {
        var scene = new Scene(1);
        scene.Physics.Gravity = Vector2.Zero;
        var box = PhysicsFixture.Box(scene, Vector2.Zero, new Vector2(width, height), mass);
        float inertia = mass * (width * width + height * height) / 12f;

        Approx.Equal(inertia, box.Inertia, inertia * 1e-3f);
        box.AddAngularImpulse(1f);
        // For the unit box of mass 1 the inertia is 1/6, so a unit impulse gives 6 rad/s, about
        // 344 degrees per second. No step runs in between, so damping cannot lower it.
        Approx.Equal(1f / inertia * Placement.Rad2Deg, box.AngularVelocity, 1f / inertia * Placement.Rad2Deg * 1e-3f);
        box.AddImpulse(new Vector2(2f, 0f));
        Approx.Equal(2f / mass, box.Velocity.X, 1e-4f);
    }

    [Fact]
    public void TheCentreOfMassDefaultsToTheCollidersAndASetOneIsKept()
    {
        var scene = new Scene(1);
        scene.Physics.Gravity = Vector2.Zero;
        var box = PhysicsFixture.Box(scene, Vector2.Zero);
        var collider = box.Object.GetComponent<BoxCollider>()!;
        collider.Offset = new Vector2(1f, 0f);
        Approx.Equal(new Vector2(1f, 0f), box.CenterOfMass);

        // From here on the centre is an explicit one. The mass, size, added collider and rotation
        // lock changes below could each cause it to be worked out again from the shapes, and none
        // may replace it.
        box.CenterOfMass = new Vector2(0.3f, -0.2f);
        box.Mass = 3f;
        collider.Size = new Vector2(2f, 2f);
        box.Object.AddComponent<CircleCollider>().Offset = new Vector2(-2f, 0f);
        box.FreezeRotation = true;
        box.FreezeRotation = false;
        PhysicsFixture.Run(scene, 1);
        Approx.Equal(new Vector2(0.3f, -0.2f), box.CenterOfMass);
        Assert.Equal(3f, box.Mass);

        box.Object.Rotation = 90f;
        // A quarter turn maps (x, y) to (-y, x), so the local (0.3, -0.2) becomes (0.2, 0.3)
        // around a body at the origin.
        Approx.Equal(new Vector2(0.2f, 0.3f), box.WorldCenterOfMass, 1e-4f);
    }

    [Theory]
    [InlineData(false, 0f)]   // AddForce acts at the centre of mass: no turn even when it is off the origin
    [InlineData(true, 1f)]    // the same force at the origin turns the body
    public void AForceWithoutAPointActsAtTheCentreOfMass(bool atOrigin, float expectTurn)
    {
        var scene = new Scene(1);
        scene.Physics.Gravity = Vector2.Zero;
        var box = PhysicsFixture.Box(scene, Vector2.Zero);
        box.CenterOfMass = new Vector2(0.5f, 0f);
        // A force lasts one step, so it is added anew before each of the ten frames.
        for (int i = 0; i < 10; i++)
        {
            if (atOrigin)
            {
                box.AddForceAtPosition(new Vector2(0f, 10f), Vector2.Zero);
            }
            else
            {
                box.AddForce(new Vector2(0f, 10f));
            }

            scene.Frame(PhysicsFixture.Step);
        }

        Approx.Equal(10f * 0.2f, box.Velocity.Y, 0.25f);
        // At the origin the lever arm from the centre is (-0.5, 0), so the torque starts at -0.5 *
        // 10 = -5. The turn is clockwise, which is why the absolute value is compared.
        Assert.Equal(expectTurn > 0f, MathF.Abs(box.AngularVelocity) > 1f);
    }

    [Fact]
    public void ForcesLastOneStepAndTorqueTurns()
    {
        var scene = new Scene(1);
        scene.Physics.Gravity = Vector2.Zero;
        var box = PhysicsFixture.Box(scene, Vector2.Zero);
        box.AngularDamping = 0f;
        box.AddForce(new Vector2(50f, 0f));
        box.AddTorque(1f);
        PhysicsFixture.Run(scene, 3);

        // Three steps ran, but the force counts in the first only: 50 * 0.02 = 1, not 3.
        Approx.Equal(50f * 0.02f, box.Velocity.X, 1e-4f);
        Approx.Equal(1f / (1f / 6f) * 0.02f * Placement.Rad2Deg, box.AngularVelocity, 1e-2f);
    }
}
