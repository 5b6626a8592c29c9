/*
 * Checks how frozen bodies and locked axes behave over many physics steps. Each test builds its
 * own scene, places boxes through PhysicsFixture, sets the flags, runs a number of fixed steps and
 * then compares pose and speed with worked numbers. The expected speeds take a step as 0.02 s, so
 * ten steps are 0.2 s.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Tests.Physics.Support;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>Freeze flags: a fully frozen body is a wall; a rotation lock keeps the angle; an axis lock keeps that coordinate.</summary>
public class FreezeTests
{
    [Fact]
    public void AFullyFrozenBodyIgnoresGravityContactsAndJointsAndHoldsOthersUp()
    {
        var scene = new Scene(1);
        var shelf = PhysicsFixture.Box(scene, new Vector2(0f, 2f), new Vector2(4f, 0.5f), name: "Shelf");
        shelf.IsFullyFrozen = true;
        var pull = shelf.Object.AddComponent<TargetJoint>();
        pull.Target = new Vector2(0f, -5f);
        var crate = PhysicsFixture.Box(scene, new Vector2(0.3f, 4f), mass: 50f, name: "Crate");
        crate.Velocity = new Vector2(0f, -10f);
        PhysicsFixture.Run(scene, 100);

        // Compared exactly, with no tolerance: neither gravity, the joint's pull nor the crate's
        // impact may move the shelf by even a rounding error.
        Assert.Equal(new Vector3(0f, 2f, 0f), shelf.Object.Position);
        Assert.Equal(0f, shelf.Object.Rotation);
        Assert.Equal(Vector2.Zero, shelf.Velocity);
        // The shelf's top is at 2 + 0.25 = 2.25 and the crate's half height is 0.5, so it rests at
        // 2.75.
        Approx.Equal(2.75f, crate.Object.Position.Y, 0.03f);
        Assert.True(shelf.IsFullyFrozen && shelf.IsAnyFrozen);
    }

    [Fact]
    public void UnfreezingGivesTheBodyBackToGravity()
    {
        var scene = new Scene(1);
        var box = PhysicsFixture.Box(scene, new Vector2(0f, 5f));
        box.IsFullyFrozen = true;
        PhysicsFixture.Run(scene, 10);
        Assert.Equal(5f, box.Object.Position.Y);

        box.IsFullyFrozen = false;
        PhysicsFixture.Run(scene, 10);
        // Ten steps of 0.02 s from rest give -1.962, so no speed was stored up while the box was
        // frozen.
        Approx.Equal(-9.81f * 0.2f, box.Velocity.Y, 1e-3f);
    }

    [Fact]
    public void ARotationLockKeepsTheAngleUnderAnOffCentreHit()
    {
        var scene = new Scene(1);
        PhysicsFixture.Ground(scene);
        var locked = PhysicsFixture.Box(scene, new Vector2(0f, 0.5f), name: "Locked");
        locked.Object.Rotation = 10f;
        locked.FreezeRotation = true;
        var free = PhysicsFixture.Box(scene, new Vector2(3f, 0.5f), name: "Free");
        // Both hits land at (0.5, 0.5) from their box's centre, so each has the same turning
        // effect: 0.5 * 3 - 0.5 * 2 = 0.5, counter-clockwise.
        locked.AddImpulseAtPosition(new Vector2(2f, 3f), new Vector2(0.5f, 1f));
        free.AddImpulseAtPosition(new Vector2(2f, 3f), new Vector2(3.5f, 1f));
        PhysicsFixture.Run(scene, 60);

        Approx.Equal(10f, locked.Object.Rotation, 1e-3f);
        Assert.True(locked.Object.Position.X > 0.5f, "the lock keeps the angle, not the position");
        Assert.True(MathF.Abs(free.Object.Rotation) > 5f, "the same hit turns a free body");
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void AnAxisLockKeepsThatCoordinate(bool freezeX, bool freezeY)
    {
        var scene = new Scene(1);
        var box = PhysicsFixture.Box(scene, new Vector2(1f, 5f));
        box.FreezeX = freezeX;
        box.FreezeY = freezeY;
        box.AddImpulse(new Vector2(3f, 2f));
        PhysicsFixture.Run(scene, 40);

        var p = box.Object.Position;
        if (freezeX)
        {
            Approx.Equal(1f, p.X, 0.01f);
        }
        else
        {
            Assert.True(p.X > 2f);
        }

        if (freezeY)
        {
            Approx.Equal(5f, p.Y, 0.01f);
        }
        else
        {
            // The impulse also pushes upwards, so a box below 4.5 shows that gravity has
            // outweighed it.
            Assert.True(p.Y < 4.5f, "gravity still acts along the free axis");
        }
    }

    [Fact]
    public void AnAxisLockFollowsATeleport()
    {
        var scene = new Scene(1);
        var box = PhysicsFixture.Box(scene, new Vector2(0f, 5f));
        box.FreezeY = true;
        PhysicsFixture.Run(scene, 5);
        // The lock must take 8 as its new height; one still holding the old coordinate would pull
        // the box back towards 5.
        box.Object.Position = new Vector3(2f, 8f, 0f);
        PhysicsFixture.Run(scene, 20);
        Approx.Equal(8f, box.Object.Position.Y, 0.01f);
    }
}
