/*
 * Compares the motion of falling bodies with hand-computed gravity. The scale test repeats the
 * integration step by step next to the engine's result, while the other two compare final speeds
 * with acceleration times time. Bodies are placed far from each other and no ground is added, so
 * gravity alone changes their speed.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Tests.Physics.Support;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>Gravity is scaled per body and takes effect from the very step it is set for.</summary>
public class GravityTests
{
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 2f)]
    [InlineData(-1f, -1f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(3f, 0.25f)]
    public void FreeFallFollowsTheScaleOfEachStep(float firstScale, float secondScale)
    {
        var scene = new Scene(1);
        var ball = PhysicsFixture.Ball(scene, new Vector2(0f, 100f));
        ball.GravityScale = firstScale;
        PhysicsFixture.Run(scene, 5);
        ball.GravityScale = secondScale;
        PhysicsFixture.Run(scene, 5);

        // Symplectic Euler: each step adds g*s*h to the velocity, then moves by the new velocity.
        const float h = PhysicsFixture.Step;
        float v = 0f, y = 100f;
        for (int i = 0; i < 10; i++)
        {
            // For scales 1 then 0, five steps bring v to -0.981 and y to 99.94114; the other five
            // coast at that speed and end at 99.84304. A scale applied one step late would miss
            // the 1e-4 tolerance.
            v += -9.81f * (i < 5 ? firstScale : secondScale) * h;
            y += v * h;
        }

        Approx.Equal(v, ball.Velocity.Y, 1e-4f);
        Approx.Equal(y, ball.Object.Position.Y, 1e-4f);
        Assert.Equal(0f, ball.Velocity.X);
    }

    [Fact]
    public void WorldGravityCanPointAnywhere()
    {
        var scene = new Scene(1);
        scene.Physics.Gravity = new Vector2(2f, 0f);
        var ball = PhysicsFixture.Ball(scene, Vector2.Zero);
        var light = PhysicsFixture.Ball(scene, new Vector2(0f, 5f));
        light.GravityScale = 0.5f;
        PhysicsFixture.Run(scene, 50);

        // Fifty steps are one second, so the speeds equal the accelerations: 2 at full scale and 1
        // at half.
        Approx.Equal(2f, ball.Velocity.X, 1e-3f);
        Approx.Equal(1f, light.Velocity.X, 1e-3f);
        Approx.Equal(0f, ball.Object.Position.Y, 1e-5f);
    }

    [Fact]
    public void GravityIgnoresMass()
    {
        var scene = new Scene(1);
        var light = PhysicsFixture.Box(scene, new Vector2(0f, 50f), mass: 0.1f);
        var heavy = PhysicsFixture.Box(scene, new Vector2(5f, 50f), mass: 80f);
        heavy.GravityScale = 0.999f; // off the library's own gravity path
        PhysicsFixture.Run(scene, 20);

        // The expected speeds are -3.924 and about -3.920. The gap of 0.004 is wider than the
        // tolerance, so the heavy box must really use its own scale.
        Approx.Equal(-9.81f * 0.4f, light.Velocity.Y, 1e-3f);
        Approx.Equal(-9.81f * 0.999f * 0.4f, heavy.Velocity.Y, 1e-3f);
    }
}
