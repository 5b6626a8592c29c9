using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Content.Art;
using Knockabout.Game.Interaction;
using Knockabout.Game.Vocabulary;
using Knockabout.Game.World;

namespace Knockabout.Game.Content.World;

/// <summary>
/// Builds the play area: a wide ground whose top is at y = 0, a wall tagged "Bound" at each end,
/// and a backdrop of sky and two hill ranges that move with the camera by parallax.
/// World units are metres; the backdrop sits behind everything (large z).
/// </summary>
public static class WorldBuilder
{
    /// <summary>Half the width of the play area between the walls.</summary>
    public const float HalfWidth = 40f;

    public const float GroundDepth = 4f;

    public const float WallHeight = 30f;

    public const float WallThickness = 2f;

    /// <summary>The ground's and the walls' own collision layer: the one layer the no-collide layer meets.</summary>
    public const int BoundsLayer = 8;

    public static void Build(Scene scene, PhysicsMaterials materials)
    {
        BuildBackdrop(scene);

        var ground = scene.CreateObject("Ground");
        ground.Tag = Tags.Bound;
        ground.Layer = BoundsLayer;
        float groundWidth = 2 * (HalfWidth + WallThickness) + 40f;
        ground.LocalPosition = new Vector3(0, -GroundDepth / 2, 0);

        // The bounds carry colliders only (static where they stand): an object with a body of its
        // own is something a finger picks up, so a body here would make the ground hold instead of pan.
        var groundBox = ground.AddComponent<BoxCollider>();
        groundBox.Size = new Vector2(groundWidth, GroundDepth);
        groundBox.Material = materials.Ground;
        var groundArt = ArtBook.ToSprite(ArtBook.Ground((int)(groundWidth * ArtBook.PixelsPerUnit), (int)(GroundDepth * ArtBook.PixelsPerUnit)));
        ground.AddComponent<SpriteRenderer>().Sprite = groundArt;

        var wallArt = ArtBook.ToSprite(ArtBook.Wall((int)(WallThickness * ArtBook.PixelsPerUnit), (int)(WallHeight * ArtBook.PixelsPerUnit)));
        foreach (var side in new[] { -1, 1 })
        {
            var wall = scene.CreateObject(side < 0 ? "Left Wall" : "Right Wall");
            wall.Tag = Tags.Bound;
            wall.Layer = BoundsLayer;
            wall.LocalPosition = new Vector3(side * (HalfWidth + WallThickness / 2), WallHeight / 2, 0);
            var box = wall.AddComponent<BoxCollider>();
            box.Size = new Vector2(WallThickness, WallHeight);
            box.Material = materials.Ground;
            wall.AddComponent<SpriteRenderer>().Sprite = wallArt;
        }
    }

    private static void BuildBackdrop(Scene scene)
    {
        var sky = scene.CreateObject("Sky");
        sky.LocalPosition = new Vector3(0, 8, 90);
        sky.LocalScale = new Vector3(400, 10, 1);
        sky.AddComponent<SpriteRenderer>().Sprite = ArtBook.ToSprite(ArtBook.Sky());
        sky.AddComponent<Parallax>().follow = 1f;
        sky.GetComponent<Parallax>()!.home = new Vector2(0, 8);

        AddHills(scene, "Far Hills", Palette.HillFar, salt: 3, z: 80, follow: 0.8f, y: -3f, scale: 1.5f);
        AddHills(scene, "Near Hills", Palette.HillNear, salt: 7, z: 70, follow: 0.55f, y: -4f, scale: 1.2f);
    }

    private static void AddHills(Scene scene, string name, Color32 colour, int salt, float z, float follow, float y, float scale)
    {
        var hills = scene.CreateObject(name);
        hills.LocalPosition = new Vector3(0, y, z);
        hills.LocalScale = new Vector3(scale, scale, 1);
        var texture = ArtBook.Hills(1024, 96, colour, salt, name);
        hills.AddComponent<SpriteRenderer>().Sprite = new Sprite(texture, pivot: new Vector2(0.5f, 0f), pixelsPerUnit: ArtBook.PixelsPerUnit, name: name);
        var p = hills.AddComponent<Parallax>();
        p.follow = follow;
        p.home = new Vector2(0, y);
    }
}
