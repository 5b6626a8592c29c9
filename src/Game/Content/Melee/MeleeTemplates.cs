using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Content.Art;
using Knockabout.Game.Content.Props;
using Knockabout.Game.Content.SpawnMenu;
using Knockabout.Game.Content.World;
using Knockabout.Game.Sound;
using Knockabout.Game.Vocabulary;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Content.Melee;

/// <summary>
/// Makes the blade templates (knife, sword, axe) and puts them on the spawn catalogue's "Melee"
/// page. Each is tagged "MelleeWeapon", stands upright with the point down, and has: on its root,
/// the body and the wooden grip's collider; on the child "Edge", the solid "Metal" <c>blade</c>
/// collider over the steel part and a trigger area around it that reaches
/// <see cref="EdgeReach"/> past the steel on every side, so a moving edge enters flesh a step
/// before the steel touches it and sticks in instead of bouncing off. The child's
/// <see cref="BladeScript"/> puts its joints on the root. Masses in kilograms: heavy enough that
/// a blade dropped from a metre or more carries its point through the edge's reach against the
/// 40 N friction of the sticking joint, so the steel touches and cuts.
/// </summary>
public static class MeleeTemplates
{
    /// <summary>The name of the catalogue page the blades go on.</summary>
    public const string CategoryName = "Melee";

    /// <summary>How far the edge's trigger area reaches past the steel, in metres.</summary>
    public const float EdgeReach = 3f / ArtBook.PixelsPerUnit;

    public static IReadOnlyList<Prop> Build(Scene scene, PhysicsMaterials materials) =>
    [
        Make(scene, materials, "Knife", BladeArt.Knife(), mass: 1.5f, damage: 40f, steelPixels: 7, steelWidth: 3, gripWidth: 3),
        Make(scene, materials, "Sword", BladeArt.Sword(), mass: 2.5f, damage: 70f, steelPixels: 20, steelWidth: 5, gripWidth: 3),
        Make(scene, materials, "Axe", BladeArt.Axe(), mass: 3.5f, damage: 100f, steelPixels: 6, steelWidth: 7, gripWidth: 3),
    ];

    /// <summary>Adds the "Melee" page with one entry per blade (its template, icon, and its sprite as the ghost's picture).</summary>
    public static SpawnCategory AddTo(SpawnCatalog catalog, IReadOnlyList<Prop> blades)
    {
        var page = catalog.AddCategory(CategoryName, SpawnIcons.Melee());
        foreach (var blade in blades)
        {
            page.Add(blade.Template, blade.Icon, blade.Sprite);
        }

        return page;
    }

    private static Prop Make(Scene scene, PhysicsMaterials materials, string name, Texture art, float mass, float damage, int steelPixels, int steelWidth, int gripWidth)
    {
        const float P = ArtBook.PixelsPerUnit;
        var t = scene.CreateTemplate(name);
        t.Tag = Tags.MelleeWeapon;
        t.AddComponent<Body>().Mass = mass;
        var sprite = ArtBook.ToSprite(art);
        t.AddComponent<SpriteRenderer>().Sprite = sprite;
        t.AddComponent<HitSoundController>();
        float bottom = sprite.LocalMin.Y;
        float height = sprite.WorldSize.Y;
        float steel = steelPixels / P;

        var grip = t.AddComponent<BoxCollider>();
        grip.Size = new Vector2(gripWidth / P, height - steel);
        grip.Offset = new Vector2(0f, bottom + steel + ((height - steel) / 2f));
        grip.Material = materials.Wood;

        // The edge object sits on the blade's axis, unturned, so its y axis is the weapon's.
        var edge = scene.CreateTemplate("Edge", t);
        edge.LocalPosition = new Vector3(0f, bottom + (steel / 2f), 0f);
        var solid = edge.AddComponent<BoxCollider>();
        solid.Size = new Vector2(steelWidth / P, steel);
        solid.Material = materials.Metal;
        var area = edge.AddComponent<BoxCollider>();
        area.Size = new Vector2((steelWidth / P) + (2f * EdgeReach), steel + (2f * EdgeReach));
        area.IsTrigger = true;
        var script = edge.AddComponent<BladeScript>();
        script.blade = solid;
        script.damage = damage;
        return new Prop(name, t, sprite, PropArt.Icon(art, -45f));
    }
}
