using System.Numerics;
using Knockabout.Game.Living;

namespace Knockabout.Game.Tests.Living;

public class BleedingTests
{
    [Theory]
    // wounds, time scale, blood left after 30 frames of 1/60 s (a physics step of 0.02 s per wound per frame)
    [InlineData(0, 1f, 100f)]
    [InlineData(1, 1f, 99.4f)]
    [InlineData(3, 1f, 98.2f)]
    [InlineData(1, 0f, 99.4f)]
    [InlineData(3, 0f, 98.2f)]
    [InlineData(1, 2f, 99.4f)]
    public void Each_frame_a_limb_loses_a_physics_step_of_blood_per_wound_also_while_paused(int wounds, float timeScale, float left)
    {
        var rig = new LimbRig();
        for (int i = 0; i < wounds; i++)
        {
            rig.ArmLife.Hit(Vector3.Zero, 0f, Quaternion.Identity);
        }

        rig.Scene.Time.TimeScale = timeScale;
        rig.Frames(30);

        Approx.Equal(left, rig.ArmLife.blood, 1e-3f);
        Approx.Equal(100f, rig.HandLife.blood);
    }

    [Fact]
    public void A_limb_that_bleeds_out_dies_drains_the_head_and_drops_its_blood_effects()
    {
        var rig = new LimbRig();
        rig.ArmLife.Hit(Vector3.Zero, 0f, Quaternion.Identity);
        rig.ArmLife.blood = 0.01f;
        Assert.Equal(1, LimbRig.DripsOn(rig.Arm));

        rig.Frames(1);
        Assert.True(rig.ArmLife.blood < 0f, "the last step may take it below zero");
        Assert.Equal(0f, rig.ArmLife.health);
        Assert.Equal(0f, rig.HeadLife.blood);
        Assert.Equal(0, LimbRig.DripsOn(rig.Arm));
        Assert.False(HumanController.IsDeadHuman(rig.Root));

        // The head dies on the next frame, so the human is dead; the chest keeps its own health.
        rig.Frames(1);
        Assert.Equal(0f, rig.HeadLife.health);
        Assert.True(HumanController.IsDeadHuman(rig.Root));
        Assert.Equal(100f, rig.ChestLife.health);
    }

    [Theory]
    // the arm's blood, whether the hand below it (no wounds of its own) ends drained and dead
    [InlineData(-0.5f, true)]
    [InlineData(0f, false)]
    [InlineData(5f, false)]
    public void Only_a_parent_below_zero_drains_the_limb_below_it(float armBlood, bool handDrained)
    {
        var rig = new LimbRig();
        rig.ArmLife.blood = armBlood;
        rig.Frames(2);

        Assert.Equal(handDrained ? 0f : 100f, rig.HandLife.blood);
        Assert.Equal(handDrained ? 0f : 100f, rig.HandLife.health);
    }
}
