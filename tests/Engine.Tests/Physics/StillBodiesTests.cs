/*
 * Checks the per-slot and all-slots answers of StillBodies against the bodies' own state, across
 * changes to the bodies, the world and the slots. Both theories take two sleepers, ask once so
 * that an earlier look exists, apply a change from one shared table, then compare with an
 * expectation worked out afresh from the bodies. The body handed to each change sits in slot 1 and
 * the other sleeper in slot 0, and some table entries rely on that order.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Tests.Physics.Support;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>
/// Each slot's look, asked once before a change and again after it, answers as a look at the
/// body itself would: there, not destroyed and not awake; the look at all slots at once says
/// whether every slot holds a body asleep in the world.
/// </summary>
public class StillBodiesTests
{
    public static TheoryData<string, Action<Scene, Body, StillBodies>> Changes => new()
    {
        { "nothing", (_, _, _) => { } },
        { "woken outright", (_, b, _) => b.IsAwake = true },
        { "set turning", (_, b, _) => b.AngularVelocity = 10f },
        { "taken out of the world", (_, b, _) => b.Object.SetActive(false) },
        { "destroyed", (scene, b, _) => { scene.Destroy(b.Object); PhysicsFixture.Run(scene, 1); } },
        {
            "taken out of the world, then destroyed", (scene, b, slots) =>
            {
                b.Object.SetActive(false);
                PhysicsFixture.Run(scene, 1);
                // A body out of the world still counts as still in its slot. Asking here also
                // gives the slot a look at that state, so the destruction below has to turn a true
                // answer into false.
                Assert.True(slots.StillAt(1));
                scene.Destroy(b.Object);
                PhysicsFixture.Run(scene, 1);
            }
        },
        {
            "taken out, its library body then taken by a sleeping newcomer", (scene, b, _) =>
            {
                b.Object.SetActive(false);
                PhysicsFixture.Run(scene, 1);
                var newcomer = PhysicsFixture.Box(scene, new Vector2(6f, 0.5f), name: "Newcomer");
                PhysicsFixture.Run(scene, 1);
                // Put to sleep so that a look still following the library body b gave up would
                // find a sleeper there, though b itself is out of the world.
                newcomer.IsAwake = false;
            }
        },
        {
            "taken out and back, and awake", (scene, b, _) =>
            {
                b.Object.SetActive(false);
                PhysicsFixture.Run(scene, 1);
                b.Object.SetActive(true);
                PhysicsFixture.Run(scene, 1);
            }
        },
        { "its slot emptied", (_, _, slots) => slots[1] = null },
        { "its slot given the other, woken, body", (_, b, slots) => { slots[0]!.IsAwake = true; slots[1] = slots[0]; } },
        { "the slot before it taken out", (_, _, slots) => slots.RemoveBySwap(0) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_look_answers_as_a_look_at_the_body_now(string how, Action<Scene, Body, StillBodies> change)
    {
        var (scene, a, b) = PhysicsFixture.TwoSleepers();
        var slots = SlotsOf(a, b, null);
        Assert.Equal([true, true, false], Looks(slots));

        change(scene, b, slots);
        // Slot 1 must survive the change to be compared: RemoveBySwap takes the three slots to
        // two.
        Assert.True(slots.Count > 1, how);
        Assert.Equal(Expected(slots), Looks(slots));
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_look_at_all_slots_at_once_answers_as_a_look_at_each_body_now(string how, Action<Scene, Body, StillBodies> change)
    {
        var (scene, a, b) = PhysicsFixture.TwoSleepers();
        // No empty slot in this set, since one would make the answer false before any change.
        var slots = SlotsOf(a, b);
        Assert.True(slots.AllStill());

        change(scene, b, slots);
        Assert.True(EachAsleep(slots) == slots.AllStill(), how);
        PhysicsFixture.Run(scene, 1);
        Assert.True(EachAsleep(slots) == slots.AllStill(), how + ", a step later");
    }

    private static StillBodies SlotsOf(params Body?[] bodies)
    {
        var slots = new StillBodies();
        foreach (var b in bodies)
        {
            slots.Add(b);
        }

        return slots;
    }

    private static bool EachAsleep(StillBodies slots) => Enumerable.Range(0, slots.Count).All(i => slots[i] is { SleepsInWorld: true });

    private static bool[] Looks(StillBodies slots) => [.. Enumerable.Range(0, slots.Count).Select(slots.StillAt)];

    /// <summary>
    /// Looser than EachAsleep: a body out of the world passes as long as it is neither destroyed
    /// nor awake. An empty slot gives false in both.
    /// </summary>
    private static bool[] Expected(StillBodies slots) =>
        [.. Enumerable.Range(0, slots.Count).Select(i => slots[i] is { IsDestroyed: false, IsAwake: false })];
}
