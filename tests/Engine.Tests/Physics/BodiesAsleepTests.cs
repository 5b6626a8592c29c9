using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Tests.Physics.Support;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>
/// The asleep condition holds while every listed body sleeps in the world, and fails as soon as
/// any of them is awake however it was woken, or has no library body.
/// </summary>
public class BodiesAsleepTests
{
    public static TheoryData<string, Action<Body>> Wakes => new()
    {
        { "woken outright", b => b.IsAwake = true },
        { "pushed", b => b.AddForce(new Vector2(1f, 0f)) },
        { "struck", b => b.AddImpulse(new Vector2(0f, 0.1f)) },
        { "set moving", b => b.Velocity = new Vector2(0.5f, 0f) },
        { "set turning", b => b.AngularVelocity = 10f },
    };

    [Theory]
    [MemberData(nameof(Wakes))]
    public void It_fails_once_any_listed_body_wakes(string how, Action<Body> wake)
    {
        var (scene, a, b) = TwoSleepers();
        var asleep = new BodiesAsleep();
        asleep.Add(a);
        asleep.Add(b);
        Assert.True(asleep.Holds());

        // A push waits for the next step; whatever wakes the body, the condition says so at once.
        wake(b);
        Assert.Equal(!b.IsAwake, asleep.Holds());
        PhysicsFixture.Run(scene, 1);
        Assert.True(b.IsAwake, how);
        Assert.False(asleep.Holds(), how);
    }

    [Fact]
    public void A_body_out_of_the_world_does_not_count_as_asleep()
    {
        var (_, body, _) = TwoSleepers();
        var asleep = new BodiesAsleep();
        asleep.Add(body);
        body.Object.SetActive(false);
        Assert.False(body.IsAwake);
        Assert.False(asleep.Holds());

        asleep.Clear();
        Assert.True(asleep.Holds());
    }

    private static (Scene Scene, Body A, Body B) TwoSleepers()
    {
        var scene = new Scene(1);
        PhysicsFixture.Ground(scene);
        var a = PhysicsFixture.Box(scene, new Vector2(-2f, 0.5f));
        var b = PhysicsFixture.Box(scene, new Vector2(2f, 0.5f));
        PhysicsFixture.Run(scene, 1);
        a.IsAwake = false;
        b.IsAwake = false;
        return (scene, a, b);
    }
}
