/*
 * Checks what happens when a limb loses its hinge: both sides of the cut are wounded, the limb
 * moves under the rig's root, and death spreads down from the wounded limbs. Most tests destroy
 * the HingeJoint, flush the destruction queue and then run a frame, in which HumanController finds
 * the hinge missing. The LimbRig chain runs head, chest, arm, hand, so the choice of hinge decides
 * which parent is hurt. The last test uses HumanScene instead and compares the hinge limits of a
 * plain and a mirrored human.
 */
using System.Globalization;
using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Game.Living;

namespace Knockabout.Game.Tests.Living;

public class CuttingTests
{
    [Fact]
    public void A_limb_whose_hinge_is_gone_dies_spurts_two_wounds_once_and_hangs_from_the_root()
    {
        var rig = new LimbRig();
        var armWorld = rig.Arm.Position;
        rig.Scene.Destroy(rig.Arm.GetComponent<HingeJoint>());
        // The flush takes the destroyed hinge off the arm first, so the single frame that follows
        // already finds it missing.
        rig.Scene.FlushDestruction();
        rig.Frames(1);

        Assert.Equal(0f, rig.ArmLife.health);
        Assert.Equal(0f, rig.HandLife.health);
        Assert.Equal(0f, rig.ChestLife.health);
        Assert.Equal(100f, rig.HeadLife.health);
        // The arm and the chest each take 200 damage, and a limb passes damage / 1.5 on to the
        // head: 1000 - 2 * 133.33 = 733.33. The hand dies with the arm at no further cost.
        Approx.Equal(1000f - (2f * 200f / 1.5f), rig.HeadLife.integrity, 1e-2f);
        Assert.Equal(1, rig.ArmLife.WoundCount);
        Assert.Equal(1, rig.ChestLife.WoundCount);
        Assert.Equal(1, LimbRig.DripsOn(rig.Arm));
        Assert.Equal(1, LimbRig.DripsOn(rig.Chest));
        Assert.Equal(2, rig.Puffs);

        Assert.Same(rig.Root, rig.Arm.Parent);
        Assert.Equal(rig.Root.ChildCount - 1, rig.Arm.SiblingIndex);
        Assert.Equal(rig.Arm.SiblingIndex, rig.ArmLife.rootIndex);
        Assert.Same(rig.Arm, rig.Hand.Parent);
        // Reparenting has to keep the world position; the tolerance leaves room for one frame of
        // physics.
        Approx.Equal(armWorld, rig.Arm.Position, 0.05f);

        // The hinge stays missing in these frames too, so a cut that was not remembered would add
        // new wounds and move the limb again.
        rig.Frames(10);
        Assert.Equal(1, rig.ArmLife.WoundCount);
        Assert.Equal(1, rig.ChestLife.WoundCount);
        Assert.Equal(1, rig.Arm.SiblingIndex);
        Assert.Equal(1, rig.ArmLife.rootIndex);
    }

    /// <summary>
    /// A dead subtree is not walked again each frame while it stays the same, so these check that
    /// a living limb that joins it later, moved in or given its life there, still dies the next frame.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_living_limb_that_joins_a_dead_subtree_later_dies_the_next_frame(bool movedIn)
    {
        var rig = new LimbRig();
        // Zero integrity kills the whole rig, and the extra frames leave the dead subtree
        // unchanged for a while before the stray joins.
        rig.HeadLife.integrity = 0f;
        rig.Frames(3);
        Assert.All(rig.All, h => Assert.Equal(0f, h.health));

        var stray = rig.Scene.CreateObject("Stray");
        if (movedIn)
        {
            // A head of its own: a limb without a hinge would cut itself off and die at once.
            var life = stray.AddComponent<HumanController>();
            life.head = true;
            rig.Frames(2);
            Assert.Equal(100f, life.health);
            stray.SetParent(rig.Arm, keepWorld: true);
        }
        else
        {
            // Here the object is under the arm before it has a life, so adding the component is
            // the only change the dead subtree gets.
            stray.SetParent(rig.Arm, keepWorld: true);
            rig.Frames(2);
            stray.AddComponent<HumanController>().head = true;
        }

        rig.Frames(1);
        Assert.Equal(0f, stray.GetComponent<HumanController>()!.health);
    }

    [Fact]
    public void The_wounds_face_across_the_limb()
    {
        var rig = new LimbRig();
        var body = rig.Arm.GetComponent<Body>()!;
        // The tilt separates angles measured from the limb from fixed world angles.
        rig.Arm.Rotation = 20f;
        rig.Scene.Destroy(rig.Arm.GetComponent<HingeJoint>());
        rig.Scene.FlushDestruction();
        rig.Frames(1);
        // Read after the frame, because physics may have turned the arm. At 20 degrees the limb's
        // own wound faces 110 and the parent's -70, opposite ways across the limb.
        float r = body.Rotation;

        var own = rig.Arm.Children.Single(c => c.Name.StartsWith(LimbRig.DripName));
        var parents = rig.Chest.Children.Single(c => c.Name.StartsWith(LimbRig.DripName));
        Approx.Angle(r + 90f, own.Rotation, 0.5f);
        Approx.Angle(r - 90f, parents.Rotation, 0.5f);
    }

    [Fact]
    public void Cutting_a_limb_off_the_head_kills_the_head_and_so_the_whole_human()
    {
        var rig = new LimbRig();
        // The chest hangs from the head, so the head takes the parent's share of the cut. That
        // damage exceeds its 100 health, and a dead head has no integrity left, which kills the
        // rest.
        rig.Scene.Destroy(rig.Chest.GetComponent<HingeJoint>());
        rig.Scene.FlushDestruction();
        rig.Frames(1);

        Assert.Equal(0f, rig.HeadLife.health);
        Assert.Equal(0f, rig.HeadLife.integrity);
        Assert.All(rig.All, h => Assert.Equal(0f, h.health));
        Assert.True(HumanController.IsDeadHuman(rig.Root));
    }

    [Fact]
    public void A_hinge_that_breaks_cuts_the_limb_off_in_the_same_frame()
    {
        var rig = new LimbRig();
        // Nothing is destroyed or flushed by hand here: the pull of the falling hand breaks the
        // weak hinge during the physics step, and the limb must notice within that same frame.
        rig.Hand.GetComponent<HingeJoint>()!.BreakForce = 1f;
        rig.Hand.GetComponent<Body>()!.Velocity = new Vector2(0f, -5f);
        rig.Scene.Frame(0.02f);

        Assert.Same(rig.Root, rig.Hand.Parent);
        Assert.Equal(0f, rig.HandLife.health);
        Assert.Equal(0f, rig.ArmLife.health);
    }

    [Fact]
    public void A_cut_off_limb_that_bleeds_out_drains_itself_not_the_head()
    {
        var rig = new LimbRig();
        rig.Scene.Destroy(rig.Hand.GetComponent<HingeJoint>());
        rig.Scene.FlushDestruction();
        rig.Frames(1);
        // So little blood runs out within one frame through the wound the cut left, and it must
        // stop at zero without taking the rest from the head.
        rig.HandLife.blood = 0.01f;
        rig.HeadLife.blood = 50f;
        rig.Frames(1);

        Assert.Equal(0f, rig.HandLife.blood);
        Assert.Equal(50f, rig.HeadLife.blood, 1e-3f);
    }

    [Fact]
    public void A_mirrored_spawn_mirrors_every_hinge_and_logs_the_new_limits()
    {
        var world = new HumanScene();
        var plain = world.Spawn(-3f);
        var mirrored = world.Spawn(3f, mirrored: true);
        world.Frames(1);

        var plainHinges = plain.GetComponentsInChildren<HingeJoint>();
        var mirroredHinges = mirrored.GetComponentsInChildren<HingeJoint>();
        Assert.Equal(plainHinges.Count, mirroredHinges.Count);
        var lines = world.Scene.Log.Lines.ToList();
        Assert.Equal(mirroredHinges.Count, lines.Count);
        // Both lists come from the same kind of human in the same order, so hinge i of one matches
        // hinge i of the other.
        for (int i = 0; i < plainHinges.Count; i++)
        {
            var a = plainHinges[i];
            var b = mirroredHinges[i];
            // Mirroring negates the limits and swaps them, so that lower stays below upper: -30 to
            // 40 becomes -40 to 30, logged as "30 -40".
            Assert.Equal(-a.UpperAngle, b.LowerAngle);
            Assert.Equal(-a.LowerAngle, b.UpperAngle);
            string line = b.UpperAngle.ToString(CultureInfo.InvariantCulture) + " " + b.LowerAngle.ToString(CultureInfo.InvariantCulture);
            Assert.Equal(line, lines[i]);
        }

        Assert.Contains("30 -40", lines);
        Assert.Contains("0 -140", lines);
        // Negating a zero limit gives a negative zero, which prints as "-0". The equality checks
        // above treat both zeros as equal, so only the text can show it.
        Assert.DoesNotContain(lines, l => l.Contains("-0 ", StringComparison.Ordinal));
    }
}
