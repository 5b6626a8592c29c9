using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Tests.Physics.Support;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>A kinematic turn reaches the asked angle in the next step, as a movement, and leaves no spin behind.</summary>
public class MoveRotationTests
{
    [Theory]
    [InlineData(BodyKind.Dynamic, false, 45f, 45f)]
    [InlineData(BodyKind.Dynamic, true, 45f, 45f)]
    [InlineData(BodyKind.Kinematic, false, -120f, -120f)]
    [InlineData(BodyKind.Dynamic, false, 400f, 40f)] // a whole turn more is the same attitude: no spin
    [InlineData(BodyKind.Dynamic, false, 200f, -160f)] // 190 degrees ahead is 170 the other way
    public void TheBodyTurnsToTheLastAskedAngleInOneStep(BodyKind kind, bool rotationLocked, float asked, float target)
    {
        var scene = new Scene(1);
        var box = PhysicsFixture.Box(scene, new Vector2(0f, 5f));
        box.Kind = kind;
        box.FreezeRotation = rotationLocked;
        box.Object.Rotation = 10f;
        box.MoveRotation(asked + 30f);
        box.MoveRotation(asked); // the last request counts
        PhysicsFixture.Run(scene, 1);

        Approx.Equal(target, box.Object.Rotation, 1e-3f);
        Approx.Equal(target, box.Rotation, 1e-3f);
        Assert.Equal(0f, box.AngularVelocity);
        Assert.True(box.TryGetInterpolatedPose(0.5f, out _, out float mid));
        Approx.Equal(10f + (target - 10f) * 0.5f, mid, 1e-2f); // it moved there, it did not jump

        PhysicsFixture.Run(scene, 5);
        Approx.Equal(target, box.Object.Rotation, 1e-3f);
    }

    [Fact]
    public void ATurnPushesWhatItSweeps()
    {
        var scene = new Scene(1);
        scene.Physics.Gravity = Vector2.Zero;
        var paddle = PhysicsFixture.Box(scene, Vector2.Zero, new Vector2(4f, 0.2f), name: "Paddle");
        paddle.Kind = BodyKind.Kinematic;
        var ball = PhysicsFixture.Ball(scene, new Vector2(1.5f, 0.4f), 0.2f);
        for (int i = 1; i <= 10; i++)
        {
            paddle.MoveRotation(i * 6f);
            scene.Frame(PhysicsFixture.Step);
        }

        Assert.True(ball.Velocity.Length() > 1f, "the sweeping paddle hit the ball");
    }
}
