/*
 * Builds the whole firearm set in a human scene and fires the weapons in it, so that templates,
 * bullets, clips and physics are tested together. The nested Range holds the scene and the set,
 * places frozen guns, steps frames of 1/60 s and counts live copies of templates. Tests fire
 * through the Active message, a direct call or a burst, then look at bullets, limbs, props or the
 * muzzle's sprite. Most fire at a height of 30, clear of other objects.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Content;
using Knockabout.Game.Content.Firearms;
using Knockabout.Game.Living;
using Knockabout.Game.Tests.Living;
using Knockabout.Game.Vocabulary;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Tests.Weapons;

/// <summary>The catalogue's firearms as the game builds them: their wiring, the pistol's re-arming clip, and what their bullets do to humans and props.</summary>
public sealed class FirearmTemplateTests
{
    private sealed class Range
    {
        public Range()
        {
            Humans = new HumanScene();
            // The game's layer table decides which layers collide, so it is applied to the physics
            // before anything is built or fired.
            GameScene.ApplyLayerTable(Humans.Scene.Physics);
            Set = FirearmTemplates.Build(Humans.Scene, Humans.Materials);
        }

        public HumanScene Humans { get; }

        public Scene Scene => Humans.Scene;

        public FirearmSet Set { get; }

        /// <summary>A copy of the firearm, frozen in the air at <paramref name="at"/>, pointing along +x.</summary>
        public Gun Place(Firearm firearm, Vector2 at)
        {
            var gun = Scene.Instantiate(firearm.Template, new Vector3(at, 0f), 0f);
            // Freezing stops gravity and recoil from moving the gun, so that its shots stay on the
            // aimed line.
            gun.GetComponent<Body>()!.IsFullyFrozen = true;
            return gun.GetComponent<Gun>()!;
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Scene.Frame(1f / 60f);
            }
        }

        /// <summary>
        /// The full name is compared, so the template itself and copies of other templates are not
        /// counted. Copies marked for destruction count as gone.
        /// </summary>
        public int Live(SceneObject template) => Scene.LiveObjects.Count(o => o.Name == template.Name + "(Clone)" && !o.IsDestroyPending);
    }

    [Fact]
    public void Every_firearm_is_a_weapon_wired_to_a_fast_bullet_a_flash_of_at_least_three_sprites_a_sound_and_a_re_arming_clip()
    {
        var range = new Range();
        foreach (var f in range.Set.All)
        {
            var gun = f.Template.GetComponent<Gun>()!;
            Assert.Equal(Tags.Weapon, f.Template.Tag);
            Assert.Equal(MaterialNames.Metal, f.Template.GetComponent<Collider>()!.Material!.Name);
            Assert.Same(f.Bullet, gun.bullet);
            Assert.Equal(Tags.Bullet, f.Bullet.Tag);
            Assert.Equal(Layers.Bullets, f.Bullet.Layer);
            Assert.True(f.Bullet.GetComponent<Body>()!.IsBullet);

            // Well above the library's 2 m per 0.02 s step.
            Assert.True(f.Bullet.GetComponent<Bullet>()!.speed >= 150f);
            // The last sprite of a longer list is never shown, so three sprites are the fewest
            // that still give a choice of two.
            Assert.True(gun.muzzle!.muzzleFlash.Length >= 3);
            Assert.NotNull(gun.shootSound!.Clip);
            Assert.NotNull(gun.shootingAnimator!.Controller);
            Assert.NotNull(gun.particleSys);
            // A negative recoil pushes against the direction of fire: a gun pointing along +x
            // moves towards -x.
            Assert.True(gun.recoil < 0f);
        }

        var (pistol, rifle, heavy) = (range.Set.Pistol.Template.GetComponent<Gun>()!, range.Set.Rifle.Template.GetComponent<Gun>()!, range.Set.HeavyRifle.Template.GetComponent<Gun>()!);
        Assert.True(rifle.shootingDelay < pistol.shootingDelay && pistol.shootingDelay < heavy.shootingDelay);
        Assert.True(heavy.damage > pistol.damage && heavy.penetration > rifle.penetration);
    }

    [Fact]
    public void The_pistol_fires_once_per_activation_and_its_shot_clip_re_arms_it()
    {
        var range = new Range();
        var pistol = range.Place(range.Set.Pistol, new Vector2(0f, 30f));
        pistol.Object.SendMessage(MessageNames.Active);
        range.Frames(2);
        // Two frames after the first shot the clip is still running, so this activation must be
        // ignored and one bullet remains.
        pistol.Object.SendMessage(MessageNames.Active);
        range.Frames(2);
        Assert.Equal(1, range.Live(range.Set.Pistol.Bullet));

        // The clip runs a quarter second and clears "Shoot" at its end.
        range.Frames(20);
        // 24 frames, or 0.4 s, have passed since the first shot, longer than the clip. The count
        // of 2 includes the first bullet, which is still flying.
        pistol.Object.SendMessage(MessageNames.Active);
        range.Frames(1);
        Assert.Equal(2, range.Live(range.Set.Pistol.Bullet));
    }

    [Fact]
    public void A_loose_pistol_kicks_back_and_up_when_it_fires()
    {
        var range = new Range();
        // Instantiated directly, since Place would freeze the body and no kick could be seen. Its
        // gravity is switched off so that the measured velocity comes from the shot.
        var pistol = range.Scene.Instantiate(range.Set.Pistol.Template, new Vector3(0f, 30f, 0f), 0f);
        var body = pistol.GetComponent<Body>()!;
        body.GravityScale = 0f;
        range.Frames(2);
        pistol.SendMessage(MessageNames.Active);
        range.Frames(3);
        Assert.True(body.Velocity.X < -2f, $"kicked back ({body.Velocity})");
        Assert.True(body.AngularVelocity > 0f, "the muzzle climbs");
    }

    [Fact]
    public void A_rifle_burst_wounds_the_limbs_of_a_human_and_makes_them_bleed()
    {
        var range = new Range();
        var human = range.Humans.Spawn(4f);
        range.Frames(2);
        var chest = HumanScene.Limb(human, "Chest");
        // The rifle is level with the chest and seven metres away, as it fires along +x only.
        var rifle = range.Place(range.Set.Rifle, new Vector2(-3f, chest.Position.Y));
        rifle.StartShooting();
        range.Frames(30);
        rifle.StopShooting();

        // Inactive children are included so that the sums still cover a limb that has been
        // switched off during the burst.
        var limbs = human.GetComponentsInChildren<HumanController>(includeInactive: true);
        Assert.Contains(limbs, l => l.health < 100f);
        Assert.True(limbs.Sum(l => l.WoundCount) >= 3, "several bullets wounded it");
        Assert.Contains(human.GetComponentsInChildren<Engine.Particles.ParticleSystem>(), p => p.Object.Tag == Tags.Particle);
    }

    public static TheoryData<string, bool, bool> Props => new()
    {
        // material of a 1 m block, sparks, splinters
        { MaterialNames.Ground, false, false },
        { MaterialNames.Metal, true, false },
        { MaterialNames.Wood, false, true },
    };

    [Theory]
    [MemberData(nameof(Props))]
    public void A_rifle_bullet_stops_in_concrete_sparks_on_metal_and_splinters_wood(string material, bool sparks, bool splinters)
    {
        var range = new Range();
        var block = range.Humans.Block(new Vector2(3f, 30f), 50f, 1f);
        block.GetComponent<Body>()!.IsFullyFrozen = true;
        block.GetComponent<Collider>()!.Material = new PhysicsMaterial(material);
        var rifle = range.Place(range.Set.Rifle, new Vector2(-2f, 30f));
        rifle.Active();
        // The muzzle is less than five metres from the block's face at x = 2.5. At 150 m/s or more
        // a bullet covers 7.5 m in these 0.05 s, so it has arrived.
        range.Frames(3);
        Assert.Equal(sparks ? 1 : 0, range.Live(range.Set.MetalSpark));
        Assert.Equal(splinters ? 1 : 0, range.Live(range.Set.WoodGib));
        // The bullet's end is checked for concrete alone; for metal and wood only the marker
        // effects are compared.
        if (material == MaterialNames.Ground)
        {
            Assert.Equal(0, range.Live(range.Set.Rifle.Bullet));
        }
    }

    [Fact]
    public void The_muzzle_flash_shows_at_a_shot_and_is_gone_a_moment_later()
    {
        var range = new Range();
        var rifle = range.Place(range.Set.Rifle, new Vector2(0f, 30f));
        var renderer = rifle.muzzle!.Object.GetComponent<SpriteRenderer>()!;
        range.Frames(1);
        Assert.Null(renderer.Sprite);
        rifle.Active();
        // No frame has run since the activation, so the sprite must be set within the call itself.
        // Ten frames later, a sixth of a second, it has to be gone.
        Assert.NotNull(renderer.Sprite);
        Assert.NotSame(rifle.muzzle.muzzleFlash[^1], renderer.Sprite);
        range.Frames(10);
        Assert.Null(renderer.Sprite);
    }
}
