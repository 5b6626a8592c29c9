/*
 * Checks how damage reaches a limb's health, the head's integrity, the wound count and the blood
 * effects. Damage arrives either through the overloads of HumanController.Hit or through physical
 * contacts, which cost the head a smaller share. A limb that reaches zero health takes the limbs
 * below it along at once, while a head without integrity kills the human on the next frame. The
 * contact tests drive the hand at a set velocity into obstacles, stepping the rig until something
 * happens.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Interaction;
using Knockabout.Game.Living;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Living;

public class DamageTests
{
    /// <summary>
    /// One value for each overload of Hit: position and damage only, with an angle, and with an
    /// angle and a blood puff flag.
    /// </summary>
    public enum Form
    {
        Plain,
        Bleeding,
        Blade,
    }

    /// <summary>
    /// Calls the overload the form stands for. The angle is ignored for Plain, and bloodPuff
    /// matters only for Blade.
    /// </summary>
    private static void Hit(HumanController limb, Form form, Vector3 pos, float damage, float degrees = 0f, bool bloodPuff = true)
    {
        var ang = ViewRotation.FromDegrees(degrees);
        switch (form)
        {
            case Form.Plain:
                limb.Hit(pos, damage);
                break;
            case Form.Bleeding:
                limb.Hit(pos, damage, ang);
                break;
            default:
                limb.Hit(pos, damage, ang, bloodPuff);
                break;
        }
    }

    /// <summary>
    /// Only the Bleeding form leaves a loose spray; the flag makes no difference to the counts in
    /// the two Blade rows. Health falls by 10 in each row.
    /// </summary>
    [Theory]
    // form, bloodPuff argument, drips on the limb, loose sprays, wounds
    [InlineData(Form.Plain, false, 0, 0, 0)]
    [InlineData(Form.Bleeding, false, 1, 1, 1)]
    [InlineData(Form.Blade, true, 1, 0, 1)]
    [InlineData(Form.Blade, false, 1, 0, 1)]
    public void Each_hit_form_spawns_its_blood_and_counts_its_wound(Form form, bool bloodPuff, int drips, int puffs, int wounds)
    {
        var rig = new LimbRig();
        var pos = new Vector3(0.1f, 1.85f, 0f);
        Hit(rig.ArmLife, form, pos, 10f, 30f, bloodPuff);

        Assert.Equal(drips, LimbRig.DripsOn(rig.Arm));
        Assert.Equal(puffs, rig.Puffs);
        Assert.Equal(wounds, rig.ArmLife.WoundCount);
        Approx.Equal(90f, rig.ArmLife.health);

        // The drip rides on the limb from where and how the wound faced; the spray stays in the world there.
        foreach (var o in rig.Scene.LiveObjects.Where(o => o.Name.StartsWith(LimbRig.DripName) || o.Name.StartsWith(LimbRig.PuffName)))
        {
            Approx.Equal(pos, o.Position, 1e-4f);
            Approx.Angle(30f, o.Rotation, 1e-3f);
        }

        // Moving the limb shows the drip is attached to it: x goes from 0.1 to 2.1 with the arm.
        rig.Arm.Position += new Vector3(2f, 0f, 0f);
        foreach (var drip in rig.Arm.Children.Where(c => c.Name.StartsWith(LimbRig.DripName)))
        {
            Approx.Equal(pos + new Vector3(2f, 0f, 0f), drip.Position, 1e-4f);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void A_limb_without_blood_spawns_no_blood_but_still_counts_wounds(float blood)
    {
        var rig = new LimbRig();
        // Blood at or below zero suppresses the effects of both wounding overloads, while the
        // wound count still rises with each call.
        rig.ArmLife.blood = blood;
        rig.ArmLife.Hit(Vector3.Zero, 5f, Quaternion.Identity);
        rig.ArmLife.Hit(Vector3.Zero, 5f, Quaternion.Identity, false);

        Assert.Equal(0, LimbRig.DripsOn(rig.Arm));
        Assert.Equal(0, rig.Puffs);
        Assert.Equal(2, rig.ArmLife.WoundCount);
    }

    /// <summary>
    /// An arm hit costs the head damage / 1.5, taken from the full damage and not from the health
    /// actually lost: 30 costs 20, 150 costs 100, and 3000 would cost 2000 but stops at zero. The
    /// head pays its damage in full, and its death empties the integrity whatever was left. NaN
    /// changes nothing.
    /// </summary>
    [Theory]
    // limb, damage, its health after, the head's integrity after
    [InlineData("Head", 30f, 70f, 970f)]
    [InlineData("Head", 100f, 0f, 0f)]
    [InlineData("Head", 250f, 0f, 0f)]
    [InlineData("Arm", 30f, 70f, 980f)]
    [InlineData("Arm", 150f, 0f, 900f)]
    [InlineData("Arm", 3000f, 0f, 0f)]
    [InlineData("Arm", float.NaN, 100f, 1000f)]
    public void Damage_takes_health_and_the_head_keeps_the_integrity(string limb, float damage, float health, float integrity)
    {
        var rig = new LimbRig();
        var target = limb == "Head" ? rig.HeadLife : rig.ArmLife;
        target.Hit(Vector3.Zero, damage);

        Approx.Equal(health, target.health, 1e-3f);
        Approx.Equal(integrity, rig.HeadLife.integrity, 1e-3f);
        Assert.InRange(target.health, 0f, 100f);
    }

    [Fact]
    public void A_killing_hit_kills_the_limb_and_everything_below_it_only()
    {
        var rig = new LimbRig();
        rig.ArmLife.Hit(Vector3.Zero, 100f, Quaternion.Identity);

        Assert.Equal(0f, rig.ArmLife.health);
        Assert.Equal(0f, rig.HandLife.health);
        Assert.Equal(100f, rig.ChestLife.health);
        Assert.Equal(100f, rig.HeadLife.health);
        // Only the hit itself is charged, 66.67 of integrity; the hand's death below the arm adds
        // nothing.
        Approx.Equal(1000f - (100f / 1.5f), rig.HeadLife.integrity, 1e-3f);

        // Death is final: nothing raises health again.
        rig.Frames(5);
        Assert.Equal(0f, rig.HandLife.health);
    }

    public enum LaterLife
    {
        // A living limb (the chest, with its dead arm) copied in under the dead one.
        Joined,
        // The limb below given health back by a negative damage.
        Raised,
    }

    [Theory]
    [InlineData(LaterLife.Joined)]
    [InlineData(LaterLife.Raised)]
    public void Every_later_hit_on_a_dead_limb_kills_whatever_lives_below_it_again(LaterLife how)
    {
        var rig = new LimbRig();
        rig.ArmLife.Hit(Vector3.Zero, 100f, Quaternion.Identity);
        // A second hit on the already dead arm comes before anything lives below it, so the later
        // kill cannot depend on this being the first hit after death.
        rig.ArmLife.Hit(Vector3.Zero, 5f, Quaternion.Identity);

        HumanController below;
        if (how == LaterLife.Joined)
        {
            // The copy takes the chest's current health with it, so it arrives alive under the
            // dead hand.
            below = LimbRig.Life(rig.Scene.Instantiate(rig.Chest, rig.Hand));
        }
        else
        {
            below = rig.HandLife;
            // Negative damage adds health: 0 becomes 40.
            below.Hit(Vector3.Zero, -40f);
        }

        // Guards the setup: without a living limb below, the final check would pass for nothing.
        Assert.True(below.health > 0f);
        rig.ArmLife.Hit(Vector3.Zero, 5f, Quaternion.Identity);
        Assert.Equal(0f, below.health);
    }

    [Fact]
    public void A_head_that_loses_its_integrity_takes_the_whole_human_with_it_on_the_next_frame()
    {
        var rig = new LimbRig();
        // A chest hit of 60 costs 60 / 1.5 = 40, which brings the integrity to exactly zero while
        // the chest itself keeps 40 health.
        rig.HeadLife.integrity = 40f;
        rig.ChestLife.Hit(Vector3.Zero, 60f);
        Assert.Equal(0f, rig.HeadLife.integrity);
        Assert.All(rig.All, h => Assert.True(h.health > 0f));

        rig.Frames(1);
        Assert.All(rig.All, h => Assert.Equal(0f, h.health));
    }

    /// <summary>
    /// Damage is ten times the change of velocity, and the head loses 0.3 of it: 0.6 m/s gives 6
    /// and 1.8, 3 m/s gives 30 and 9, 20 m/s gives 200 and 60. Exactly 0.5 does not count yet, and
    /// a ragdoll-tagged obstacle does no harm.
    /// </summary>
    [Theory]
    // speed of the limb when it strikes, tag of what it strikes, its health after, the head's integrity after
    [InlineData(0.5f, "Untagged", 100f, 1000f)]
    [InlineData(0.6f, "Untagged", 94f, 998.2f)]
    [InlineData(3f, "Untagged", 70f, 991f)]
    [InlineData(3f, Tags.Bound, 70f, 991f)]
    [InlineData(3f, Tags.Ragdoll, 100f, 1000f)]
    [InlineData(20f, "Untagged", 0f, 940f)]
    public void A_hard_contact_hurts_by_the_change_of_velocity_above_half_a_metre_a_second(float speed, string tag, float health, float integrity)
    {
        var rig = new LimbRig();
        var hand = rig.Hand.GetComponent<Body>()!;
        // A kinematic body is not slowed by gravity or the collision, so the change of velocity is
        // the given speed.
        hand.Kind = BodyKind.Kinematic;
        hand.Velocity = new Vector2(speed, 0f);
        var wall = Obstacle(rig, new Vector2(0.5f, 1.2f), tag);

        // Passing the wall ends the wait in the rows where no damage is expected.
        StepUntil(rig, () => rig.HandLife.health < 100f || hand.Position.X > wall.Position.X, 200);
        rig.Frames(2);

        Approx.Equal(health, rig.HandLife.health, 2e-3f);
        Approx.Equal(integrity, rig.HeadLife.integrity, 2e-3f);
        Assert.Equal(0, rig.HandLife.WoundCount);
        Assert.Equal(0, LimbRig.DripsOn(rig.Hand));
    }

    [Fact]
    public void The_next_hard_contact_counts_only_the_change_since_the_last_one()
    {
        var rig = new LimbRig();
        var hand = rig.Hand.GetComponent<Body>()!;
        hand.Kind = BodyKind.Kinematic;
        // From rest to 2 m/s is a change of 2, so the first contact costs 20 health.
        hand.Velocity = new Vector2(2f, 0f);
        var first = Obstacle(rig, new Vector2(0.5f, 1.2f), "Untagged");
        StepUntil(rig, () => rig.HandLife.health < 100f, 100);
        Approx.Equal(80f, rig.HandLife.health, 2e-3f);

        // The same velocity into a second obstacle: no change, no damage; a faster one counts the difference.
        rig.Scene.Destroy(first);
        // Placed relative to where the hand is now, so that it is again ahead of it.
        var second = Obstacle(rig, new Vector2(hand.Position.X + 0.6f, 1.2f), "Untagged");
        rig.Frames(60);
        Approx.Equal(80f, rig.HandLife.health, 2e-3f);

        rig.Scene.Destroy(second);
        // From 2 to 3 m/s is a change of 1, which costs 10 and not 30.
        hand.Velocity = new Vector2(3f, 0f);
        Obstacle(rig, new Vector2(hand.Position.X + 0.6f, 1.2f), "Untagged");
        rig.Frames(60);
        Approx.Equal(70f, rig.HandLife.health, 2e-3f);
    }

    [Fact]
    public void A_dead_limb_still_bleeds_from_new_wounds()
    {
        var rig = new LimbRig();
        // The plain form kills without opening a wound, so the single wound and drip counted below
        // come from the second hit.
        rig.ArmLife.Hit(Vector3.Zero, 100f);
        rig.ArmLife.Hit(Vector3.Zero, 10f, Quaternion.Identity);

        Assert.Equal(0f, rig.ArmLife.health);
        Assert.Equal(1, rig.ArmLife.WoundCount);
        Assert.Equal(1, LimbRig.DripsOn(rig.Arm));
    }

    /// <summary>
    /// A light box with a body of its own, for the hand to run into; its tag decides whether the
    /// contact hurts.
    /// </summary>
    private static SceneObject Obstacle(LimbRig rig, Vector2 at, string tag)
    {
        var o = rig.Scene.CreateObject("Obstacle");
        o.Tag = tag;
        o.Position = new Vector3(at, 0f);
        o.AddComponent<Body>().Mass = 1f;
        o.AddComponent<BoxCollider>().Size = new Vector2(0.3f, 0.3f);
        return o;
    }

    /// <summary>
    /// Tests the condition before each frame, so it may run none. Running out of frames is not
    /// reported, and the caller's own checks must catch it.
    /// </summary>
    private static void StepUntil(LimbRig rig, Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            rig.Frames(1);
        }
    }
}
