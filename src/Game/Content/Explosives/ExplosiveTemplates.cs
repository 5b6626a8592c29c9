using System.Numerics;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Content.Art;
using Knockabout.Game.Content.Props;
using Knockabout.Game.Content.Sounds;
using Knockabout.Game.Content.SpawnMenu;
using Knockabout.Game.Content.World;
using Knockabout.Game.Sound;
using Knockabout.Game.Vocabulary;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Content.Explosives;

/// <summary>
/// Makes the explosive templates and puts them on the spawn catalogue's "Explosives" page, each
/// tagged "Weapon" with a "Metal" collider matching its picture, a hissing fuse and a
/// <see cref="Detonator"/> casting 360 rays:
/// a grenade (3 s fuse, radius 4 m; armed, its pin goes and its fuse sparks), a bomb (3 s fuse,
/// radius 7 m, pushes harder) and a charge that goes off the moment it is activated (radius 3 m).
/// Power is the impulse per metre from the centre per ray: a human a metre or two from a grenade
/// is met by some sixty rays, flies off at tens of metres a second, loses a few limbs whose joints
/// tear and most of its health; one at the edge of the radius is only shaken and bruised.
/// </summary>
public static class ExplosiveTemplates
{
    /// <summary>The name of the catalogue page the explosives go on.</summary>
    public const string CategoryName = "Explosives";

    public static IReadOnlyList<Prop> Build(Scene scene, PhysicsMaterials materials)
    {
        var effect = ExplosionEffects.Explosion(scene);
        var emitter = ExplosionEffects.SoundEmitter(scene);
        var grenade = Make(scene, materials, "Grenade", ExplosiveArt.Grenade(armed: false), 0.6f, effect, emitter, radius: 4f, power: 8f, damage: 20f, delay: 3f);
        var anim = grenade.Template.AddComponent<GranadeActivation>();
        anim.mainGranade = ArtBook.ToSprite(ExplosiveArt.Grenade(armed: true));
        anim.particles = [ExplosionEffects.FuseSparks(scene, grenade.Template)];
        grenade.Template.GetComponent<Detonator>()!.anim = anim;
        return
        [
            grenade,
            Make(scene, materials, "Bomb", ExplosiveArt.Bomb(), 3f, effect, emitter, radius: 7f, power: 9f, damage: 30f, delay: 3f),
            Make(scene, materials, "Charge", ExplosiveArt.Charge(), 1.5f, effect, emitter, radius: 3f, power: 8f, damage: 25f, delay: 0f),
        ];
    }

    /// <summary>Adds the "Explosives" page with one entry per explosive (its template, icon, and its sprite as the ghost's picture).</summary>
    public static SpawnCategory AddTo(SpawnCatalog catalog, IReadOnlyList<Prop> explosives)
    {
        var page = catalog.AddCategory(CategoryName, SpawnIcons.Explosives());
        foreach (var explosive in explosives)
        {
            page.Add(explosive.Template, explosive.Icon, explosive.Sprite);
        }

        return page;
    }

    private static Prop Make(Scene scene, PhysicsMaterials materials, string name, Texture art, float mass, SceneObject effect, SceneObject emitter, float radius, float power, float damage, float delay)
    {
        var t = scene.CreateTemplate(name);
        t.Tag = Tags.Weapon;
        t.AddComponent<Body>().Mass = mass;
        var sprite = ArtBook.ToSprite(art);
        t.AddComponent<SpriteRenderer>().Sprite = sprite;
        var box = t.AddComponent<BoxCollider>();
        box.Size = sprite.WorldSize;
        box.Material = materials.Metal;
        t.AddComponent<HitSoundController>();

        var library = SoundLibrary.Shared;
        var fuse = t.AddComponent<SoundSource>();
        fuse.Clip = library.FuseHiss;
        fuse.Loop = true;
        fuse.Volume = 0.5f;
        var blast = t.AddComponent<SoundSource>();
        blast.Clip = library.Explosion;
        blast.Volume = 1f;

        var detonator = t.AddComponent<Detonator>();
        detonator.explosionRadius = radius;
        detonator.explosionPower = power;
        detonator.explosionDamage = damage;
        detonator.delay = delay;
        detonator.detonateSound = delay > 0f ? fuse : null;
        detonator.explosionSound = blast;
        detonator.explosionEffect = effect;
        detonator.explosionSoundEmitter = emitter;
        return new Prop(name, t, sprite, PropArt.Icon(art));
    }
}
