using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Content.Art;
using Knockabout.Game.Content.SpawnMenu;
using Knockabout.Game.Content.World;
using Knockabout.Game.Interaction;
using Knockabout.Game.Sound;
using Knockabout.Game.Vocabulary;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Content.Props;

/// <summary>
/// Makes the prop templates of a scene (see <see cref="PropSet"/> for sizes and masses) and puts
/// them on the spawn catalogue's "Props" page. Materials: the crates and the plank "Wood", the
/// metal crate, barrel and steel beam "Metal" (the crate and the beam tagged "Mechanic"), the
/// concrete block "Ground", the gyroscope (a metal wheel with a <see cref="Gyro"/>, tagged "Mechanic")
/// "Metal", the ball the bouncy "Rubber", a name that counts as no known material.
/// Every collider matches its sprite's outline at <see cref="ArtBook.PixelsPerUnit"/>.
/// </summary>
public static class PropTemplates
{
    /// <summary>The name of the catalogue page the props go on.</summary>
    public const string CategoryName = "Props";

    public static PropSet Build(Scene scene, PhysicsMaterials materials)
    {
        // Long props are shown turned on their icons so they fill the square.
        const float LongTurn = 35f;
        return new PropSet(
            Box(scene, "Small Crate", ArtBook.Crate(12, "Small Crate"), 8f, materials.Wood),
            Box(scene, "Large Crate", ArtBook.Crate(24, "Large Crate"), 30f, materials.Wood),
            Box(scene, "Wooden Plank", PropArt.Plank(48, 4, "Wooden Plank"), 6f, materials.Wood, iconTurn: LongTurn),
            Box(scene, "Metal Crate", PropArt.MetalCrate(16, "Metal Crate"), 45f, materials.Metal, Tags.Mechanic),
            Barrel(scene, materials),
            Box(scene, "Concrete Block", PropArt.ConcreteBlock(24, 12, "Concrete Block"), 90f, materials.Ground),
            Ball(scene, materials),
            Box(scene, "Steel Beam", PropArt.SteelBeam(64, 6, "Steel Beam"), 70f, materials.Metal, Tags.Mechanic, LongTurn),
            Gyroscope(scene, materials));
    }

    /// <summary>Adds the "Props" page with one entry per prop (its template, icon, and its sprite as the ghost's picture).</summary>
    public static SpawnCategory AddTo(SpawnCatalog catalog, PropSet props)
    {
        var page = catalog.AddCategory(CategoryName, SpawnIcons.Props());
        foreach (var prop in props.All)
        {
            page.Add(prop.Template, prop.Icon, prop.Sprite);
        }

        return page;
    }

    private static Prop Box(Scene scene, string name, Texture art, float mass, PhysicsMaterial material, string? tag = null, float iconTurn = 0f)
    {
        var (template, sprite) = Start(scene, name, art, mass, tag);
        var box = template.AddComponent<BoxCollider>();
        box.Size = sprite.WorldSize;
        box.Material = material;
        return new Prop(name, template, sprite, PropArt.Icon(art, iconTurn));
    }

    private static Prop Barrel(Scene scene, PhysicsMaterials materials)
    {
        const string Name = "Metal Barrel";
        var art = PropArt.Barrel(14, 18, Name);
        var (template, sprite) = Start(scene, Name, art, 20f, null);
        var half = sprite.WorldSize / 2f;
        float cut = 1f / ArtBook.PixelsPerUnit;
        var outline = template.AddComponent<PolygonCollider>();
        outline.SetPoints(
        [
            new(-half.X + cut, -half.Y), new(half.X - cut, -half.Y), new(half.X, -half.Y + cut), new(half.X, half.Y - cut),
            new(half.X - cut, half.Y), new(-half.X + cut, half.Y), new(-half.X, half.Y - cut), new(-half.X, -half.Y + cut),
        ]);
        outline.Material = materials.Metal;
        return new Prop(Name, template, sprite, PropArt.Icon(art));
    }

    private static Prop Gyroscope(Scene scene, PhysicsMaterials materials)
    {
        const string Name = "Gyroscope";
        var art = PropArt.Gyroscope(16, Name);
        var (template, sprite) = Start(scene, Name, art, 10f, Tags.Mechanic);
        var circle = template.AddComponent<CircleCollider>();
        circle.Radius = sprite.WorldSize.X / 2f;
        circle.Material = materials.Metal;
        template.AddComponent<Gyro>();
        return new Prop(Name, template, sprite, PropArt.Icon(art));
    }

    private static Prop Ball(Scene scene, PhysicsMaterials materials)
    {
        const string Name = "Rubber Ball";
        var art = ArtBook.Ball(10, Name);
        var (template, sprite) = Start(scene, Name, art, 1f, null);
        var circle = template.AddComponent<CircleCollider>();
        circle.Radius = sprite.WorldSize.X / 2f;
        circle.Material = materials.Rubber;
        return new Prop(Name, template, sprite, PropArt.Icon(art));
    }

    private static (SceneObject Template, Sprite Sprite) Start(Scene scene, string name, Texture art, float mass, string? tag)
    {
        var template = scene.CreateTemplate(name);
        if (tag is not null)
        {
            template.Tag = tag;
        }

        template.AddComponent<Body>().Mass = mass;
        var sprite = ArtBook.ToSprite(art);
        template.AddComponent<SpriteRenderer>().Sprite = sprite;
        template.AddComponent<HitSoundController>();
        return (template, sprite);
    }
}
