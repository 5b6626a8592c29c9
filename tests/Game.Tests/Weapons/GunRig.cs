using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Vocabulary;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Tests.Weapons;

/// <summary>
/// A weightless bare scene (or a given one) with one firearm: a 1 x 0.25 m gun body (frozen unless asked) whose
/// muzzle point sits 0.6 m ahead on its local x axis, and a bullet template (a small fast circle
/// tagged "Bullet", on the bullets' layer, which does not meet itself) whose spark and splinter templates are plain marker objects.
/// </summary>
internal sealed class GunRig
{
    public const float BulletSpeed = 120f;
    public const string SparkName = "Spark";
    public const string SplinterName = "Splinter";

    /// <summary>The rig in a new scene, or in <paramref name="scene"/> (weightless or not, as it is) with the gun at <paramref name="at"/>.</summary>
    public GunRig(float rotation = 0f, bool mirrored = false, bool frozen = true, Scene? scene = null, Vector2 at = default)
    {
        Scene = scene ?? new Scene(1);
        if (scene is null)
        {
            Scene.Physics.Gravity = Vector2.Zero;
        }

        Spark = Scene.CreateTemplate(SparkName);
        Splinter = Scene.CreateTemplate(SplinterName);

        BulletTemplate = Scene.CreateTemplate("Bullet");
        BulletTemplate.Tag = Tags.Bullet;
        BulletTemplate.Layer = Layers.Bullets;
        Scene.Physics.SetLayerCollision(Layers.Bullets, Layers.Bullets, false);
        var body = BulletTemplate.AddComponent<Body>();
        body.Mass = 0.01f;
        body.GravityScale = 0f;
        body.IsBullet = true;
        BulletTemplate.AddComponent<CircleCollider>().Radius = 0.04f;
        var flight = BulletTemplate.AddComponent<Bullet>();
        flight.speed = BulletSpeed;
        flight.MetalSpark = Spark;
        flight.WoodGib = Splinter;

        GunObject = Scene.CreateObject("Gun");
        GunObject.Position = new Vector3(at, 0f);
        GunObject.Rotation = rotation;
        GunObject.LocalScale = new Vector3(mirrored ? -1f : 1f, 1f, 1f);
        GunBody = GunObject.AddComponent<Body>();
        GunBody.Mass = 2f;
        GunBody.IsFullyFrozen = frozen;
        GunObject.AddComponent<BoxCollider>().Size = new Vector2(1f, 0.25f);
        Muzzle = Scene.CreateObject("Muzzle", GunObject);
        Muzzle.LocalPosition = new Vector3(0.6f, 0f, 0f);
        Gun = GunObject.AddComponent<Gun>();
        Gun.bullet = BulletTemplate;
        Gun.bulletTrowerPos = Muzzle;
        Gun.damage = 30f;
        Gun.penetration = 10f;
        Gun.shootingDelay = 0.1f;
        Scene.Frame(0f);
    }

    public Scene Scene { get; }

    public SceneObject Spark { get; }

    public SceneObject Splinter { get; }

    public SceneObject BulletTemplate { get; }

    public SceneObject GunObject { get; }

    public Body GunBody { get; }

    public SceneObject Muzzle { get; }

    public Gun Gun { get; }

    /// <summary>The live bullets (children of the gun).</summary>
    public List<Bullet> Bullets => [.. GunObject.GetComponentsInChildren<Bullet>().Where(b => !b.IsDestroyPending)];

    /// <summary>Live copies of a marker template.</summary>
    public int Count(string name) => Scene.LiveObjects.Count(o => o.Name == name + "(Clone)" && !o.IsDestroyPending);

    /// <summary>A frozen box of <paramref name="size"/> at <paramref name="at"/> with the material named <paramref name="material"/> (none for null).</summary>
    public SceneObject Block(Vector2 at, Vector2 size, string? material)
    {
        var o = Scene.CreateObject($"Block {material ?? "none"}");
        o.Position = new Vector3(at, 0f);
        var body = o.AddComponent<Body>();
        body.IsFullyFrozen = true;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        if (material is not null)
        {
            box.Material = new PhysicsMaterial(material);
        }

        return o;
    }

    /// <summary>Frames of 1/60 s.</summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Scene.Frame(1f / 60f);
        }
    }
}
