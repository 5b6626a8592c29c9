using System.Numerics;
using Knockabout.Engine.Animation;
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

namespace Knockabout.Game.Content.Firearms;

/// <summary>
/// Makes the firearm templates of a scene and puts them on the spawn catalogue's "Firearms" page:
/// a pistol (one shot per activation, its shot clip re-arms it after a quarter second, a hard
/// kick), an automatic rifle (a short delay between shots) and a heavy rifle (slow, its bullets
/// hit hard and go through a lot). Each gun is tagged "Weapon" with a "Metal" collider matching
/// its picture and sounds like a weapon when it hits or slides; children: the muzzle point, the muzzle flash (four pictures, of which the flash
/// shows the first three), the ejection point that turns the shot effect up and back, and the bolt
/// that the shot clip moves. Bullets are small fast circles tagged "Bullet" on the bullets' layer,
/// flying with continuous collision, without gravity.
/// </summary>
public static class FirearmTemplates
{
    /// <summary>The name of the catalogue page the firearms go on.</summary>
    public const string CategoryName = "Firearms";

    /// <summary>The flash pictures per gun; the randomizer never shows the last one.</summary>
    public const int FlashVariants = 4;

    private const float BulletRadius = 0.04f;
    private const float BulletMass = 0.02f;

    public static FirearmSet Build(Scene scene, PhysicsMaterials materials)
    {
        var spark = FirearmEffects.MetalSpark(scene);
        var gib = FirearmEffects.WoodGib(scene);
        var flashes = new Sprite[FlashVariants];
        for (int i = 0; i < flashes.Length; i++)
        {
            flashes[i] = FirearmArt.FlashSprite(i);
        }

        var tracer = ArtBook.ToSprite(FirearmArt.Tracer());
        Firearm Make(FirearmStats stats) => Gun(scene, materials, stats, flashes, tracer, spark, gib);
        var sounds = SoundLibrary.Shared;
        return new FirearmSet(
            Make(new FirearmStats(
                "Pistol", FirearmArt.Pistol(), Mass: 1.2f, Damage: 25f, Penetration: 8f, Recoil: -450f, ShootingDelay: 0.3f,
                BulletSpeed: 150f, MuzzlePixel: new(12f, 5.5f), EjectPixel: new(6f, 6.5f), BoltPixel: new(7f, 6f),
                ShotClipSeconds: 0.25f, FlashSeconds: 0.06f, Sound: sounds.PistolShot)),
            Make(new FirearmStats(
                "Automatic Rifle", FirearmArt.Rifle(), Mass: 3.5f, Damage: 18f, Penetration: 12f, Recoil: -160f, ShootingDelay: 0.1f,
                BulletSpeed: 200f, MuzzlePixel: new(26f, 4.5f), EjectPixel: new(14f, 7f), BoltPixel: new(13f, 6f),
                ShotClipSeconds: 0.08f, FlashSeconds: 0.04f, Sound: sounds.RifleShot)),
            Make(new FirearmStats(
                "Heavy Rifle", FirearmArt.HeavyRifle(), Mass: 8f, Damage: 70f, Penetration: 40f, Recoil: -1400f, ShootingDelay: 1.2f,
                BulletSpeed: 260f, MuzzlePixel: new(34f, 4f), EjectPixel: new(16f, 6f), BoltPixel: new(18f, 5f),
                ShotClipSeconds: 0.6f, FlashSeconds: 0.1f, Sound: sounds.HeavyRifleShot)),
            spark,
            gib);
    }

    /// <summary>Adds the "Firearms" page with one entry per firearm (its template, icon, and its sprite as the ghost's picture).</summary>
    public static SpawnCategory AddTo(SpawnCatalog catalog, FirearmSet firearms)
    {
        var page = catalog.AddCategory(CategoryName, SpawnIcons.Firearms());
        foreach (var gun in firearms.All)
        {
            page.Add(gun.Template, gun.Icon, gun.Sprite);
        }

        return page;
    }

    private static Firearm Gun(Scene scene, PhysicsMaterials materials, FirearmStats stats, Sprite[] flashes, Sprite tracer, SceneObject spark, SceneObject gib)
    {
        var t = scene.CreateTemplate(stats.Name);
        t.Tag = Tags.Weapon;
        var body = t.AddComponent<Body>();
        body.Mass = stats.Mass;
        var sprite = ArtBook.ToSprite(stats.Art);
        t.AddComponent<SpriteRenderer>().Sprite = sprite;
        var box = t.AddComponent<BoxCollider>();
        box.Size = sprite.WorldSize;
        box.Material = materials.Metal;

        var muzzle = Child(scene, t, "Muzzle", sprite, stats.MuzzlePixel);
        var flashObject = Child(scene, t, "Muzzle Flash", sprite, stats.MuzzlePixel);
        flashObject.AddComponent<SpriteRenderer>().SortingOrder = FirearmEffects.SortingOrder;
        var flash = flashObject.AddComponent<MuzzleFlashRandomizer>();
        flash.muzzleFlash = flashes;
        flash.duration = stats.FlashSeconds;

        // The shot effect leaves up and back out of the port.
        var eject = Child(scene, t, "Ejection Port", sprite, stats.EjectPixel);
        eject.LocalRotation = 110f;
        var bolt = Child(scene, t, "Bolt", sprite, stats.BoltPixel);
        var boltRenderer = bolt.AddComponent<SpriteRenderer>();
        boltRenderer.Sprite = ArtBook.ToSprite(Bolt());
        boltRenderer.SortingOrder = 1;

        var animator = t.AddComponent<Animator>();
        animator.Controller = ShotController(stats, bolt.LocalPosition);
        t.AddComponent<PistolShootingAnimation>().animator = animator;

        var sound = t.AddComponent<SoundSource>();
        sound.Clip = stats.Sound;
        t.AddComponent<HitSoundController>();

        var bullet = Bullet(scene, stats, tracer, spark, gib);
        var gun = t.AddComponent<Gun>();
        gun.damage = stats.Damage;
        gun.penetration = stats.Penetration;
        gun.recoil = stats.Recoil;
        gun.shootingDelay = stats.ShootingDelay;
        gun.bullet = bullet;
        gun.bulletTrowerPos = muzzle;
        gun.shootingAnimator = animator;
        gun.muzzle = flash;
        gun.shootSound = sound;
        gun.particle = eject;
        gun.particleSys = FirearmEffects.ShotEffect(scene, stats.Name + " Shot Effect");
        return new Firearm(stats.Name, t, bullet, sprite, PropArt.Icon(stats.Art));
    }

    /// <summary>A child at a pixel of the gun's picture (pixels from its lower left; the picture is centred on the gun).</summary>
    private static SceneObject Child(Scene scene, SceneObject gun, string name, Sprite sprite, Vector2 pixel)
    {
        var o = scene.CreateTemplate(name, gun);
        var local = (pixel / ArtBook.PixelsPerUnit) + sprite.LocalMin;
        o.LocalPosition = new Vector3(local, 0f);
        return o;
    }

    /// <summary>
    /// The shot clip: while "Shoot" is set the bolt slides back and home, and at the clip's end
    /// <c>StopAnimation</c> clears "Shoot" again, which re-arms the gun's activation.
    /// </summary>
    private static AnimatorController ShotController(FirearmStats stats, Vector3 boltHome)
    {
        float length = stats.ShotClipSeconds;
        var back = boltHome - new Vector3(2f / ArtBook.PixelsPerUnit, 0f, 0f);
        var clip = new AnimationClip(stats.Name + " Shot", length)
            .AddLocalPosition("Bolt", (0f, boltHome), (length * 0.3f, back), (length, boltHome))
            .AddEvent(length, nameof(PistolShootingAnimation.StopAnimation));
        var controller = new AnimatorController(stats.Name);
        controller.AddState("Shot", clip, 1f, AnimatorCondition.IsTrue(AnimatorParameters.Shoot));
        controller.AddState("Idle", null);
        return controller;
    }

    private static SceneObject Bullet(Scene scene, FirearmStats stats, Sprite tracer, SceneObject spark, SceneObject gib)
    {
        var t = scene.CreateTemplate(stats.Name + " Bullet");
        t.Tag = Tags.Bullet;
        t.Layer = Layers.Bullets;
        var body = t.AddComponent<Body>();
        body.Mass = BulletMass;
        body.GravityScale = 0f;
        body.IsBullet = true;
        t.AddComponent<CircleCollider>().Radius = BulletRadius;
        var renderer = t.AddComponent<SpriteRenderer>();
        renderer.Sprite = tracer;
        renderer.SortingOrder = FirearmEffects.SortingOrder;
        var flight = t.AddComponent<Bullet>();
        flight.speed = stats.BulletSpeed;
        flight.MetalSpark = spark;
        flight.WoodGib = gib;
        return t;
    }

    /// <summary>The bolt: a 3 x 2 light piece over the receiver.</summary>
    private static Texture Bolt()
    {
        var c = PixelCanvas.Create(3, 2, "Bolt");
        c.Fill(FirearmArt.GunmetalLight);
        c.Texture.SetPixel(0, 0, FirearmArt.GunmetalDark);
        return c.Finish();
    }
}
