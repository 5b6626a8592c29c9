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
        var (scene, a, b) = PhysicsFixture.TwoSleepers();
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
        var (_, body, _) = PhysicsFixture.TwoSleepers();
        var asleep = new BodiesAsleep();
        asleep.Add(body);
        body.Object.SetActive(false);
        Assert.False(body.IsAwake);
        Assert.False(asleep.Holds());

        asleep.Clear();
        Assert.True(asleep.Holds());
    }

    /// <summary>
    /// Changes that give a listed body another library body, or none, after the condition was
    /// asked: the answer is still that of a look at each body's own library body now.
    /// </summary>
    public static TheoryData<string, Action<Scene, Body>> HandleChanges => new()
    {
        { "taken out of the world", (_, b) => b.Object.SetActive(false) },
        {
            "taken out, its library body then taken by a sleeping newcomer", (scene, b) =>
            {
                b.Object.SetActive(false);
                PhysicsFixture.Run(scene, 1);
                var newcomer = PhysicsFixture.Box(scene, new Vector2(6f, 0.5f), name: "Newcomer");
                PhysicsFixture.Run(scene, 1);
                newcomer.IsAwake = false;
            }
        },
        { "destroyed", (scene, b) => { scene.Destroy(b.Object); PhysicsFixture.Run(scene, 1); } },
        {
            "taken out and back, then asleep again", (scene, b) =>
            {
                b.Object.SetActive(false);
                PhysicsFixture.Run(scene, 1);
                b.Object.SetActive(true);
                PhysicsFixture.Run(scene, 1);
                b.IsAwake = false;
            }
        },
        {
            "taken out and back, and awake", (scene, b) =>
            {
                b.Object.SetActive(false);
                PhysicsFixture.Run(scene, 1);
                b.Object.SetActive(true);
                PhysicsFixture.Run(scene, 1);
                b.IsAwake = true;
            }
        },
    };

    [Theory]
    [MemberData(nameof(HandleChanges))]
    public void It_reads_each_body_as_it_is_after_its_library_body_changed(string how, Action<Scene, Body> change)
    {
        var (scene, a, b) = PhysicsFixture.TwoSleepers();
        var asleep = new BodiesAsleep();
        asleep.Add(a);
        asleep.Add(b);
        Assert.True(asleep.Holds());

        change(scene, b);
        bool eachAsleep = a.SleepsInWorld && b.SleepsInWorld;
        Assert.Equal(eachAsleep, asleep.Holds());
        if (!eachAsleep)
        {
            return;
        }

        b.IsAwake = true;
        Assert.False(asleep.Holds(), how);
    }
}
