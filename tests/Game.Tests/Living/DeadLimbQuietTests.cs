using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Game.Living;

namespace Knockabout.Game.Tests.Living;

/// <summary>
/// A dead human left alone has nothing to do each frame, and its limbs stop looking; whatever
/// later gives one of them work still reaches it: a new wound bleeds, a parent bled below zero
/// drains the limb under it, a lost hinge cuts the limb off, a living limb moved under the dead
/// head dies.
/// </summary>
public class DeadLimbQuietTests
{
    private static readonly Dictionary<string, (Action<LimbRig> Happen, Action<LimbRig> Check)> Events = new()
    {
        ["a wound on the arm bleeds it"] = (
            rig => rig.ArmLife.Hit(rig.Arm.Position, 5f, Quaternion.Identity),
            rig => Approx.Equal(100f - (30 * 0.02f), rig.ArmLife.blood, 1e-3f)),
        ["the chest bled below zero drains the arm"] = (
            rig =>
            {
                // No blood effect: its removal at the bleeding out would stir the scene anyway.
                rig.ChestLife.bloodEffect = null;
                rig.ChestLife.Hit(rig.Chest.Position, 0f, Quaternion.Identity);
                rig.ChestLife.blood = 0.01f;
            },
            rig => Assert.Equal((0f, 100f), (rig.ArmLife.blood, rig.HandLife.blood))),
        ["a lost hinge cuts the arm off"] = (
            rig => rig.Scene.Destroy(rig.Arm.GetComponent<HingeJoint>()),
            rig =>
            {
                Assert.Same(rig.Root, rig.Arm.Parent);
                Assert.Equal(rig.Root.ChildCount - 1, rig.ArmLife.rootIndex);
                Assert.Equal(1, rig.ArmLife.WoundCount);
            }),
        ["a living limb moved under the dead head dies"] = (
            rig => rig.Scene.Find("Newcomer")!.SetParent(rig.Hand),
            rig => Assert.Equal(0f, LimbRig.Life(rig.Hand.GetChild(0)).health)),
    };

    public static TheoryData<string> LaterEvents => [.. Events.Keys];

    [Theory]
    [MemberData(nameof(LaterEvents))]
    public void Later_events_still_reach_the_limbs_of_a_dead_human_at_rest(string what)
    {
        var (happen, check) = Events[what];
        var rig = new LimbRig();
        var newcomer = rig.Scene.CreateObject("Newcomer");
        newcomer.AddComponent<Body>();
        newcomer.AddComponent<HingeJoint>().ConnectedBody = rig.Hand.GetComponent<Body>();
        newcomer.AddComponent<HumanController>();
        rig.HeadLife.Hit(rig.Head.Position, 1000f);
        rig.Frames(30);
        Assert.All(rig.All, l => Assert.Equal(0f, l.health));
        Assert.All(rig.All, l => Assert.Equal(100f, l.blood));

        happen(rig);
        rig.Frames(30);
        check(rig);
    }
}
