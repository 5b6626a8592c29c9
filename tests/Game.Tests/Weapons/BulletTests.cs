/*
 * Fires single bullets from a GunRig into blocks, limbs or empty space and checks whether they
 * survive, what effects they leave and how much of their budget they spend. Most tests go through
 * FireAt, which places a block, fires, runs the frames and returns the rig with the bullet. The
 * bullet is picked up straight after the shot, so its state can still be read once it has been
 * destroyed. The limb test puts gun and human in one scene, so stepping the limb rig moves both.
 */
using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Game.Tests.Living;
using Knockabout.Game.Tests.Support;
using Knockabout.Game.Vocabulary;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Tests.Weapons;

/// <summary>
/// A bullet through what it meets: which materials stop it, which effects it leaves, what each
/// contact costs its budget, and the wounds it gives a limb.
/// </summary>
public sealed class BulletTests
{
    private const float Face = 8f;

    /// <summary>Fires one bullet along +x at a block whose near face is at x = 8 and runs a second of frames.</summary>
    private static (GunRig Rig, Bullet Bullet) FireAt(string? material, float thickness = 0.2f)
    {
        var rig = new GunRig();
        // Shifting the centre by half the thickness keeps the near face at 8 whatever the
        // thickness: 0.2 gives a centre of 8.1 and a far face at 8.2.
        rig.Block(new Vector2(Face + (thickness / 2f), 0f), new Vector2(thickness, 3f), material);
        rig.Gun.Active();
        var bullet = rig.Bullets[0];
        rig.Frames(30);
        return (rig, bullet);
    }

    /// <summary>
    /// A collider with no material at all behaves differently from these rows and has its own test
    /// below.
    /// </summary>
    public static TheoryData<string?, bool, int, int> Materials => new()
    {
        // material, passes through, sparks, splinters
        { MaterialNames.Ground, false, 0, 0 },
        { "", false, 0, 0 },
        { "Rubber", false, 0, 0 },
        { MaterialNames.Metal, true, 1, 0 },
        { MaterialNames.Wood, true, 0, 1 },
        { MaterialNames.Flesh, true, 0, 0 }, // no human behind it: no wound, but it lets the bullet through
    };

    [Theory]
    [MemberData(nameof(Materials))]
    public void Each_material_stops_the_bullet_or_lets_it_through_and_leaves_its_effect(string? material, bool passes, int sparks, int splinters)
    {
        var (rig, bullet) = FireAt(material);
        // Surviving the run is what counts as passing through; the position checks below confirm
        // it.
        Assert.Equal(passes, !bullet.IsDestroyPending);
        Assert.Equal(sparks, rig.Count(GunRig.SparkName));
        Assert.Equal(splinters, rig.Count(GunRig.SplinterName));
        if (passes)
        {
            Assert.True(bullet.Object.Position.X > Face + 10f, $"the bullet flew on, at {bullet.Object.Position.X}");
        }
        else
        {
            // The limit is the far face of the 0.2 thick block, so a stopped bullet never came out
            // behind it.
            Assert.True(bullet.Object.Position.X < Face + 0.2f, $"the bullet stopped at the face, at {bullet.Object.Position.X}");
        }
    }

    [Fact]
    public void An_effect_appears_at_the_entry_point_turned_to_the_flight()
    {
        var rig = new GunRig(rotation: 10f);
        // Centred on 8 here, so the near face is at 7.9, which is the entry point checked below.
        // At 10 degrees the shot climbs about 1.4 over that distance, so the block is made 6 tall
        // to catch it.
        rig.Block(new Vector2(Face, 0f), new Vector2(0.2f, 6f), MaterialNames.Metal);
        rig.Gun.Active();
        rig.Frames(30);
        var spark = Assert.Single(rig.Scene.LiveObjects, o => o.Name == GunRig.SparkName + "(Clone)");
        Approx.Equal(Face - 0.1f, spark.Position.X, 0.1f);
        Approx.Angle(10f, spark.Rotation);
        Assert.Equal(0f, spark.Position.Z);
    }

    [Fact]
    public void A_bullet_passes_into_a_collider_without_material_and_is_destroyed_as_it_leaves()
    {
        // Thick enough, from 8 to 9.5, to tell a bullet that went in from one that stopped at the
        // face.
        var (_, bullet) = FireAt(null, thickness: 1.5f);
        // The bullet may be waiting for destruction or already gone from the scene when the frames
        // end, so either counts.
        Assert.True(bullet.IsDestroyPending || !bullet.Object.IsLive);
        Assert.True(bullet.Object.Position.X > Face + 0.5f, $"it went in before it was destroyed, at {bullet.Object.Position.X}");
    }

    /// <summary>
    /// The second value is the factor k in the cost formula of the test below.
    /// </summary>
    public static TheoryData<string, float> Costs => new()
    {
        { MaterialNames.Flesh, 10f },
        { MaterialNames.Wood, 15f },
        { MaterialNames.Metal, 20f },
    };

    [Theory]
    [MemberData(nameof(Costs))]
    public void A_contact_costs_the_materials_factor_times_the_distance_through_it_times_the_step(string material, float k)
    {
        var (rig, bullet) = FireAt(material, thickness: 0.2f);
        float spent = 0.1f - bullet.Budget;
        // With a step of 0.02 s, 0.2 of flesh costs 10 x 0.2 x 0.02 = 0.04, wood 0.06 and metal
        // 0.08, out of a budget of 0.1. The tolerance is a tenth of the cost.
        Approx.Equal(k * 0.2f * rig.Scene.Time.FixedStep, spent, k * 0.02f * rig.Scene.Time.FixedStep);
    }

    [Fact]
    public void Metal_spends_twice_the_budget_of_the_same_distance_in_flesh()
    {
        float flesh = 0.1f - FireAt(MaterialNames.Flesh).Bullet.Budget;
        float metal = 0.1f - FireAt(MaterialNames.Metal).Bullet.Budget;
        // Without this check two costs of zero would satisfy the comparison that follows.
        Assert.True(flesh > 0f);
        // Both shots cross identical geometry, so their measured distances agree and the tolerance
        // can be very tight.
        Approx.Equal(2f * flesh, metal, 1e-6f);
    }

    [Theory]
    [InlineData(MaterialNames.Flesh, true)]
    [InlineData(MaterialNames.Wood, false)]
    [InlineData(MaterialNames.Metal, false)]
    public void A_bullet_whose_budget_runs_out_in_a_thick_block_is_destroyed(string material, bool survives)
    {
        // 0.4 m: flesh costs 0.08 of the 0.1 budget, wood 0.12, metal 0.16.
        var (_, bullet) = FireAt(material, thickness: 0.4f);
        Assert.Equal(survives, !bullet.IsDestroyPending);
    }

    [Fact]
    public void A_bullet_through_a_limb_wounds_it_once_with_the_guns_damage_and_flies_on()
    {
        var limbs = new LimbRig();
        foreach (var c in limbs.Root.GetComponentsInChildren<Collider>())
        {
            // Every collider gets a separate material object, so they have only the name in
            // common.
            c.Material = new PhysicsMaterial(MaterialNames.Flesh);
        }

        var rig = new GunRig(scene: limbs.Scene, at: new Vector2(-6f, 2.4f));
        rig.Gun.damage = 30f;
        rig.Gun.Active();
        var bullet = rig.Bullets[0];
        limbs.Frames(30);

        Approx.Equal(70f, limbs.ChestLife.health);
        Assert.Equal(1, limbs.ChestLife.WoundCount);
        Assert.Equal(1, LimbRig.DripsOn(limbs.Chest));
        // Guards against one shot being counted on neighbouring limbs as well as on the chest.
        Assert.All(new[] { limbs.HeadLife, limbs.ArmLife, limbs.HandLife }, l => Assert.Equal(0, l.WoundCount));
        Assert.False(bullet.IsDestroyPending);
        Assert.True(bullet.Object.Position.X > 10f);
    }

    [Fact]
    public void A_bullet_that_misses_everything_is_removed_once_it_is_out_of_range()
    {
        var rig = new GunRig();
        rig.Gun.Active();
        var bullet = rig.Bullets[0];
        // Set on the bullet in flight. The two runs of 20 frames bracket the moment it passes 50,
        // so a change of bullet speed may call for other counts.
        bullet.range = 50f;
        rig.Frames(20);
        Assert.False(bullet.IsDestroyPending);
        rig.Frames(20);
        Assert.True(bullet.IsDestroyPending || !bullet.Object.IsLive);
    }
}
