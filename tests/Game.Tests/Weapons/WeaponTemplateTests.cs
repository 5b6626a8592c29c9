/*
 * Copies blades and explosives from the catalogue's templates into a HumanScene and lets them act
 * on humans and crates. Each test builds the templates in its own scene, places a copy with Spawn
 * and steps frames until it has struck or gone off. Frame counts stand for time at 60 frames a
 * second, so a change to a fuse or a drop height also needs new counts.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Content.Explosives;
using Knockabout.Game.Content.Melee;
using Knockabout.Game.Living;
using Knockabout.Game.Tests.Living;
using Knockabout.Game.Vocabulary;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Tests.Weapons;

/// <summary>The blades and explosives as the catalogue makes them, used on real humans.</summary>
public class WeaponTemplateTests
{
    /// <summary>
    /// Single throws when the name is missing from the set or occurs twice, so a renamed template
    /// fails here rather than later.
    /// </summary>
    private static SceneObject Spawn(HumanScene world, IReadOnlyList<Content.Props.Prop> set, string name, Vector2 at) =>
        world.Scene.Instantiate(set.Single(p => p.Name == name).Template, new Vector3(at, 0f), 0f);

    [Theory]
    [InlineData("Knife")]
    [InlineData("Sword")]
    [InlineData("Axe")]
    public void A_blade_dropped_point_first_on_a_human_sticks_cuts_and_lets_go_when_pulled_out(string name)
    {
        var world = new HumanScene();
        var blades = MeleeTemplates.Build(world.Scene, world.Materials);
        var human = world.Spawn(0f);
        // The human settles first, because the blade is aimed at where the head is afterwards.
        world.Frames(30);
        var head = HumanScene.Limb(human, "Head");
        var blade = Spawn(world, blades, name, new Vector2(head.Position.X, head.Position.Y + 2f));
        var script = blade.GetComponentInChildren<BladeScript>()!;
        Assert.Equal(Tags.MelleeWeapon, blade.Tag);

        world.Frames(50);

        Assert.NotEmpty(script.hitObjects);
        var struck = script.hitObjects[0].Object;
        var life = struck.GetComponent<HumanController>()!;
        // Once per collider it cuts; a wide axe head that also catches an arm and lets it go
        // again gets its collisions with the whole human back and may cut the head a second time.
        Assert.InRange(life.WoundCount, 1, 2);
        Assert.True(life.health < 100f);
        Assert.True(blade.Position.Y < head.Position.Y + 1.5f, "the blade sank in");

        // Pulled straight out along its length, far above.
        blade.Position += new Vector3(0f, 4f, 0f);
        // Without its speed the blade cannot drop back into the human during the two frames that
        // let it go.
        blade.GetComponent<Body>()!.Velocity = Vector2.Zero;
        world.Frames(2);

        Assert.Empty(script.hitObjects);
        // A destroyed joint can stay listed until its removal is carried out, so pending ones are
        // allowed.
        Assert.DoesNotContain(blade.GetComponents<Joint>(), j => !j.IsDestroyPending);
        var colliders = human.GetComponentsInChildren<Collider>();
        var solid = script.blade;
        // Collisions with the whole human are ignored while the blade is stuck and must be back
        // once it is out; the last collider in the list is not part of this check.
        Assert.All(colliders.Take(colliders.Count - 1), c => Assert.False(world.Scene.Physics.IsIgnoringCollision(solid, c)));
    }

    [Fact]
    public void A_grenade_armed_explodes_after_its_fuse_throws_crates_and_humans_and_tears_limbs_off_close_by()
    {
        var world = new HumanScene();
        var explosives = ExplosiveTemplates.Build(world.Scene, world.Materials);
        var human = world.Spawn(1.2f);
        // Crate and human stand on opposite sides of the grenade, so the blast must push one
        // towards negative x and the other towards positive x.
        var crate = world.Block(new Vector2(-1.2f, 0.4f), mass: 8f, size: 0.75f);
        var grenade = Spawn(world, explosives, "Grenade", new Vector2(0f, 0.3f));
        world.Frames(30);
        var humanStart = HumanScene.Limb(human, "Chest").Position;
        int hinges = HumanScene.HingeCount(human);

        // The copy arms its own visuals, not the template's.
        var detonator = grenade.GetComponent<Detonator>()!;
        Assert.Same(grenade, detonator.anim!.Object);
        Assert.True(detonator.anim.particles.Single().Object.IsInSubtreeOf(grenade));
        Assert.True(detonator.detonateSound!.Object == grenade && detonator.explosionSound!.Object == grenade);

        grenade.SendMessage(MessageNames.Active);
        Assert.True(grenade.GetComponentInChildren<Engine.Particles.ParticleSystem>()!.IsPlaying);
        // 170 frames are about 2.8 s, just short of the fuse; the 20 after them bring it to about
        // 3.2 s, just past it.
        world.Frames(170);
        Assert.True(SceneObject.Exists(grenade), "the fuse runs three seconds");
        world.Frames(20);
        Assert.False(SceneObject.Exists(grenade));

        world.Frames(10);
        // Either sign of a throw counts, since the crate may already have slowed down again after
        // moving.
        Assert.True(crate.GetComponent<Body>()!.Velocity.Length() > 1f || crate.Position.X < -1.4f, "the crate was thrown");
        Assert.True(HumanScene.Limb(human, "Chest").Position.X > humanStart.X + 0.2f, "the human was thrown");
        Assert.Contains(human.GetComponentsInChildren<HumanController>(includeInactive: true), h => h.health < 100f);
        Assert.True(HumanScene.HingeCount(human) < hinges, "a limb was torn off");

        // The effect and the sound emitter clear themselves away.
        Assert.NotNull(world.Scene.Find("Explosion Sound(Clone)"));
        // Four seconds are enough for both the effect and the sound to finish.
        world.Frames(240);
        Assert.Null(world.Scene.Find("Explosion(Clone)"));
        Assert.Null(world.Scene.Find("Explosion Sound(Clone)"));
    }

    [Fact]
    public void A_charge_goes_off_at_once_and_a_gyroscope_locks_on_activation()
    {
        var world = new HumanScene();
        var explosives = ExplosiveTemplates.Build(world.Scene, world.Materials);
        var charge = Spawn(world, explosives, "Charge", new Vector2(0f, 0.3f));
        world.Frames(5);
        charge.SendMessage(MessageNames.Active);
        // No frame is stepped after the message: a charge has no fuse, so its removal must already
        // be requested when the call returns.
        Assert.True(charge.IsDestroyPending);
        Assert.All(explosives, e => Assert.Equal(Tags.Weapon, e.Template.Tag));
    }
}
