/*
 * Drives a BladeScript through real physics frames and checks when its trigger edge sticks into a
 * body, what holds the body there and what lets it go. Each test builds a BladeRig, places or
 * moves a block beside the blade, runs frames, then reads the blade's hitObjects and counts the
 * live joints on the host. A stuck body means one entry, one slider and one friction joint, and a
 * release clears all three. Later tests cover the blade's movement measure and a stab into a limb,
 * where the blade shares the limb rig's scene.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Tests.Living;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Weapons;

public class BladeTests
{
    /// <summary>
    /// Says which side is given a velocity. The case where neither moves shows that touching flesh
    /// alone is not enough.
    /// </summary>
    public enum Mover
    {
        Block,
        Blade,
        Neither,
    }

    /// <summary>
    /// The last row repeats the first with a tag added, so the tag alone accounts for the different
    /// outcome.
    /// </summary>
    public static TheoryData<string?, string?, Mover, bool> Entries => new()
    {
        // material, tag, what moves, sticks
        { "Wood", null, Mover.Block, true },
        { "Flesh", null, Mover.Block, true },
        { "Flesh", null, Mover.Blade, true },
        { "Flesh", null, Mover.Neither, false },
        { "Metal", null, Mover.Block, false },
        { "Rubber", null, Mover.Block, false },
        { null, null, Mover.Block, false },
        { "Wood", Tags.Bound, Mover.Block, false },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void An_edge_sticks_into_moving_wood_or_flesh_only(string? material, string? tag, Mover mover, bool sticks)
    {
        // The trigger reaches x = 0.15 and the solid blade 0.05. A 0.5 wide block centred at 0.36
        // starts at 0.11, so it overlaps the trigger by 0.04 and clears the solid by 0.06.
        var rig = new BladeRig();
        // The block lies against the edge but clear of the solid blade.
        var block = rig.Block(material, new Vector2(0.36f, 3f), mover == Mover.Block ? new Vector2(0f, 0.5f) : Vector2.Zero, tag);
        if (mover == Mover.Blade)
        {
            // Off to the left at first, so the edge enters the block while it moves.
            rig.Weapon.Position = new Vector3(-0.3f, 3f, 0f);
            rig.WeaponBody.Velocity = new Vector2(1.2f, 0f);
        }

        // From -0.3 the trigger's edge starts at -0.15 and has 0.26 to cover. At 1.2 m/s that
        // takes about 13 frames, so a moving blade needs the longer run.
        rig.Frames(mover == Mover.Blade ? 20 : 3);

        var body = block.GetComponent<Body>()!;
        Assert.Equal(sticks ? [body] : [], rig.Blade.hitObjects);
        Assert.Equal(sticks ? 1 : 0, rig.Sliders);
        Assert.Equal(sticks ? 1 : 0, rig.Frictions);
        if (sticks)
        {
            var slider = rig.Host.GetComponent<SliderJoint>()!;
            var friction = rig.Host.GetComponent<FrictionJoint>()!;
            Assert.Same(body, slider.ConnectedBody);
            Assert.Same(body, friction.ConnectedBody);
            // The axis is fixed along the upright blade and not derived from the positions of the
            // two bodies, which lie side by side.
            Assert.Equal(-90f, slider.Angle);
            Assert.False(slider.AutoConfigureAngle);
            Assert.True(slider.EnableCollision && friction.EnableCollision);
            Assert.Equal(40f, friction.MaxForce);
        }
    }

    [Fact]
    public void A_stuck_body_slides_along_the_blade_but_not_across_it()
    {
        var rig = new BladeRig();
        var block = rig.Block("Wood", new Vector2(0.36f, 3f), new Vector2(0f, 0.5f));
        rig.Frames(2);
        var body = block.GetComponent<Body>()!;

        // The slider holds it at the point one unit up the blade, measured where it was struck.
        var anchor = rig.Host.GetComponent<SliderJoint>()!.ConnectedAnchor;
        // The anchor is in the block's own space: the point (0, 4) seen from a block at (0.36, 3)
        // is (-0.36, 1). The block drifts up by about 0.017 in two frames, which the tolerance
        // covers.
        Approx.Equal(new Vector2(-0.36f, 1f), anchor, 0.03f);

        body.Velocity = new Vector2(2f, 0f);
        rig.Frames(10);
        // Both bodies are free to move, so the push carries the blade along. Only the difference
        // between their sideways speeds has to vanish.
        Approx.Equal(0f, body.Velocity.X - rig.WeaponBody.Velocity.X, 0.05f);
    }

    [Fact]
    public void Wood_without_a_body_leaves_the_blade_free()
    {
        var rig = new BladeRig();
        var beam = rig.Scene.CreateObject("Static Beam");
        beam.Position = new Vector3(0.36f, 3f, 0f);
        var box = beam.AddComponent<BoxCollider>();
        box.Size = new Vector2(0.5f, 0.5f);
        box.Material = rig.Materials.Wood;
        // The blade moves here, so lack of movement cannot be the reason that nothing sticks. The
        // beam has no Body for a joint to connect to.
        rig.WeaponBody.Velocity = new Vector2(0f, 1f);

        rig.Frames(10);

        Assert.Empty(rig.Blade.hitObjects);
        Assert.Equal(0, rig.Sliders + rig.Frictions);
    }

    [Fact]
    public void Entering_a_second_collider_of_a_stuck_body_adds_nothing()
    {
        var rig = new BladeRig();
        var block = rig.Block("Wood", new Vector2(0.36f, 3f), new Vector2(0f, 0.5f));
        var second = rig.Scene.CreateObject("Second Collider", block);
        // Spans 0.4 to 0.2 below the block's centre with the same width, so it overlaps the
        // trigger too and causes an entry of its own for the same body.
        second.LocalPosition = new Vector3(0f, -0.3f, 0f);
        var box = second.AddComponent<BoxCollider>();
        box.Size = new Vector2(0.5f, 0.2f);
        box.Material = rig.Materials.Wood;

        rig.Frames(3);

        Assert.Single(rig.Blade.hitObjects);
        Assert.Equal(1, rig.Sliders);
        Assert.Equal(1, rig.Frictions);
    }

    [Fact]
    public void Once_stuck_the_blade_sinks_through_the_body_and_comes_free_when_it_leaves()
    {
        var rig = new BladeRig();
        var block = rig.Block("Wood", new Vector2(0.36f, 3f), new Vector2(0f, 0.5f));
        rig.Frames(2);
        var collider = block.GetComponent<BoxCollider>()!;

        // Pushed across, the block would stop at the blade; stuck, its collision with the blade goes.
        block.Position = new Vector3(0.2f, 3f, 0f);
        // Steps gives each frame exactly one physics step, whereas a frame of 1/60 s can pass
        // without any.
        rig.Steps(2);
        Assert.True(rig.Scene.Physics.IsIgnoringCollision(rig.Solid, collider));

        // Pulled out along the blade, where the slider lets it go.
        block.Position = new Vector3(block.Position.X, 4.6f, 0f);
        rig.Steps(2);

        Assert.Empty(rig.Blade.hitObjects);
        Assert.Equal(0, rig.Sliders);
        Assert.Equal(0, rig.Frictions);
        Assert.False(rig.Scene.Physics.IsIgnoringCollision(rig.Solid, collider));
    }

    [Fact]
    public void A_blade_that_has_not_stuck_in_collides_normally()
    {
        var rig = new BladeRig();
        var block = rig.Block("Metal", new Vector2(0.6f, 3f), new Vector2(-2f, 0f));
        rig.Frames(30);

        Assert.False(rig.Scene.Physics.IsIgnoringCollision(rig.Solid, block.GetComponent<BoxCollider>()));
        // Resting against the solid blade, the centres are 0.3 apart (0.25 + 0.05). The limit of
        // 0.25 leaves room for slight overlap.
        Assert.True(block.Position.X - rig.Weapon.Position.X > 0.25f, "the metal block went through the blade");
    }

    /// <summary>
    /// Covers both places the joints can live: on the parent weapon, or on the edge object when
    /// that is the weapon itself.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Removing_a_struck_body_drops_both_joints_within_one_physics_step(bool hostIsParent)
    {
        var rig = new BladeRig(hostIsParent);
        var block = rig.Block("Wood", new Vector2(0.36f, 3f), new Vector2(0f, 0.5f));
        rig.Frames(2);
        Assert.Equal(1, rig.Sliders);

        rig.Scene.Destroy(block);
        rig.Frames(1);
        // The frame before may have held no physics step, so this one guarantees it.
        rig.Steps(1);

        Assert.Empty(rig.Blade.hitObjects);
        Assert.Equal(0, rig.Sliders);
        Assert.Equal(0, rig.Frictions);
    }

    [Fact]
    public void The_edge_movement_is_measured_per_frame_in_world_units()
    {
        var rig = new BladeRig();
        rig.Frames(1);
        rig.WeaponBody.Velocity = new Vector2(0f, -6f);
        // Three frames last 0.05 s, long enough for at least two physics steps to set the measure.
        rig.Frames(3);

        // 6 m/s over one physics step of 0.02 s; frames without a step keep the measure, so a
        // moving blade never reads as resting.
        for (int i = 0; i < 12; i++)
        {
            // Twelve frames last 0.2 s but hold only about ten steps, so the loop is bound to meet
            // frames without one.
            rig.Frames(1);
            Approx.Equal(0.12f, rig.Blade.velocity, 1e-3f);
        }

        rig.WeaponBody.Velocity = Vector2.Zero;
        rig.Frames(3);
        Assert.Equal(0f, rig.Blade.velocity);

        // While paused a blade moved by hand is measured at once.
        rig.Scene.Time.TimeScale = 0f;
        // This first paused frame takes the starting position, so the next one measures just the
        // 0.5 moved by hand.
        rig.Frames(1);
        rig.Weapon.Position += new Vector3(0.5f, 0f, 0f);
        rig.Frames(1);
        Approx.Equal(0.5f, rig.Blade.velocity);
        rig.Frames(1);
        Assert.Equal(0f, rig.Blade.velocity);
    }

    [Fact]
    public void A_stab_wounds_a_limb_once_and_the_release_gives_back_all_of_the_human_but_its_last_collider()
    {
        var limbs = new LimbRig();
        var colliders = limbs.Root.GetComponentsInChildren<Collider>();
        foreach (var c in colliders)
        {
            c.Material = new Content.World.PhysicsMaterials().Flesh;
        }

        // A heavy blade level with the chest, point first, thrust along its length into it.
        var rig = new BladeRig(scene: limbs.Scene, at: new Vector2(-1f, 2.4f));
        // A quarter turn lays the 1.2 long edge along x, so its leading end starts at about -0.4.
        rig.Weapon.Rotation = 90f;
        rig.WeaponBody.Mass = 40f;
        rig.WeaponBody.Velocity = new Vector2(2f, 0f);
        limbs.Frames(20);

        var chest = limbs.ChestLife;
        Assert.Equal([limbs.Chest.GetComponent<Body>()!], rig.Blade.hitObjects);
        Assert.Equal(1, chest.WoundCount);
        // The blade's 30, and whatever the limb's own impact took.
        Assert.True(chest.health <= 70f + 1e-3f);
        Assert.Equal(1, LimbRig.DripsOn(limbs.Chest));
        Assert.Equal(0, limbs.Puffs);

        // As if it had cut through every limb, then pulled out along its length.
        foreach (var c in colliders)
        {
            // Sets the ignored pairs by hand, since the stab itself reached only the chest.
            limbs.Scene.Physics.IgnoreCollision(rig.Solid, c);
        }

        rig.Weapon.Position -= new Vector3(3f, 0f, 0f);
        rig.WeaponBody.Velocity = Vector2.Zero;
        limbs.Frames(2);

        Assert.Empty(rig.Blade.hitObjects);
        Assert.Equal(0, rig.Sliders);
        Assert.All(colliders.Take(colliders.Count - 1), c => Assert.False(limbs.Scene.Physics.IsIgnoringCollision(rig.Solid, c)));
        // Last means last in the order GetComponentsInChildren returned, so rearranging the limbs
        // changes which collider this is.
        Assert.True(limbs.Scene.Physics.IsIgnoringCollision(rig.Solid, colliders[^1]));
    }
}
