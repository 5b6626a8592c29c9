using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Content.Art;
using Knockabout.Game.Vocabulary;
using Knockabout.Game.World;

namespace Knockabout.Game.Content.World;

/// <summary>
/// Builds the play area: the ground whose top is at y = 0, a wall tagged "Bound" at each end, the
/// world's bounds derived from them, and a backdrop of sky and two hill ranges that move with the
/// camera by parallax. The ground's collider reaches past the bounds' sides, so nothing knocked
/// over a wall falls through ground that is drawn; its picture, the earth under it and every
/// backdrop layer are endless bands that fill whatever the camera shows (see
/// <see cref="EndlessStrip"/>). World units are metres; the backdrop sits behind everything (large z).
/// </summary>
public static class WorldBuilder
{
    /// <summary>Half the width of the play area between the walls.</summary>
    public const float HalfWidth = 40f;

    public const float GroundDepth = 4f;

    public const float WallHeight = 30f;

    public const float WallThickness = 2f;

    /// <summary>How far the ground's collider reaches past the bounds' sides, so a body at a side never tips off its end.</summary>
    public const float GroundOverhang = 10f;

    /// <summary>Half the width of the ground's collider: past the walls' outer faces, the bounds' side margin and the overhang.</summary>
    public const float GroundHalfWidth = HalfWidth + WallThickness + WorldBounds.BeyondWalls + GroundOverhang;

    /// <summary>The ground's and the walls' own collision layer: the one layer the no-collide layer meets.</summary>
    public const int BoundsLayer = 8;

    /// <summary>World width of one repeat of the ground's and the earth's pictures.</summary>
    private const float GroundTileWidth = 64f;

    /// <summary>World height of one repeat of the earth's picture.</summary>
    private const float EarthTileHeight = 16f;

    public static WorldBounds Build(Scene scene, PhysicsMaterials materials)
    {
        BuildBackdrop(scene);

        var ground = scene.CreateObject("Ground");
        ground.Tag = Tags.Bound;
        ground.Layer = BoundsLayer;
        ground.LocalPosition = new Vector3(0, -GroundDepth / 2, 0);

        // The bounds carry colliders only (static where they stand): an object with a body of its
        // own is something a finger picks up, so a body here would make the ground hold instead of pan.
        var groundBox = ground.AddComponent<BoxCollider>();
        groundBox.Size = new Vector2(2 * GroundHalfWidth, GroundDepth);
        groundBox.Material = materials.Ground;
        int tilePixels = (int)(GroundTileWidth * ArtBook.PixelsPerUnit);
        AddBand(ground, ArtBook.Ground(tilePixels, (int)(GroundDepth * ArtBook.PixelsPerUnit)), new Vector2(GroundTileWidth, GroundDepth), top: 0f);

        // The earth under the slab, a little behind what falls into it, down past every view.
        var earth = scene.CreateObject("Earth", ground);
        earth.LocalPosition = new Vector3(0, 0, 1);
        AddBand(earth, ArtBook.Earth(tilePixels, (int)(EarthTileHeight * ArtBook.PixelsPerUnit)), new Vector2(GroundTileWidth, EarthTileHeight), top: -GroundDepth, fillDown: true);

        var wallArt = ArtBook.ToSprite(ArtBook.Wall((int)(WallThickness * ArtBook.PixelsPerUnit), (int)(WallHeight * ArtBook.PixelsPerUnit)));
        var walls = new SceneObject[2];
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
            walls[side < 0 ? 0 : 1] = wall;
        }

        var bounds = scene.CreateObject("World Bounds").AddComponent<WorldBounds>();
        bounds.ground = ground;
        bounds.leftWall = walls[0];
        bounds.rightWall = walls[1];
        return bounds;
    }

    private static void BuildBackdrop(Scene scene)
    {
        // The sky moves with the camera: a gradient from 12 units under the view's middle to 28 over it.
        var sky = scene.CreateObject("Sky");
        sky.LocalPosition = new Vector3(0, 0, 90);
        var skyArt = ArtBook.Sky();
        AddBand(sky, skyArt, new Vector2(skyArt.Width / ArtBook.PixelsPerUnit, 40f), top: 28f, follow: 1f);

        AddHills(scene, "Far Hills", Palette.HillFar, salt: 3, z: 80, follow: 0.8f, y: -3f, scale: 1.5f);
        AddHills(scene, "Near Hills", Palette.HillNear, salt: 7, z: 70, follow: 0.55f, y: -4f, scale: 1.2f);
    }

    /// <summary>
    /// A range of hills whose foot is at <paramref name="y"/> while the camera is at the origin,
    /// with a band of its own colour under it, so a camera looking down from high above sees land
    /// under the hills and not the sky.
    /// </summary>
    private static void AddHills(Scene scene, string name, Color32 colour, int salt, float z, float follow, float y, float scale)
    {
        var texture = ArtBook.Hills(1024, 96, colour, salt, name);
        var size = new Vector2(texture.Width, texture.Height) * (scale / ArtBook.PixelsPerUnit);
        var hills = scene.CreateObject(name);
        hills.LocalPosition = new Vector3(0, 0, z);
        AddBand(hills, texture, size, top: y + size.Y, follow: follow);

        var foot = scene.CreateObject(name + " Foot", hills);
        foot.LocalPosition = new Vector3(0, 0, 0.5f);
        var line = foot.AddComponent<LineStrip>();
        line.Color = colour.ToColorF();
        var band = foot.AddComponent<EndlessStrip>();
        band.follow = follow;
        band.top = y + 0.5f;
        band.tile = size;
        band.fillDown = true;
    }

    private static void AddBand(SceneObject o, Texture texture, Vector2 tile, float top, float follow = 0f, bool fillDown = false)
    {
        var line = o.AddComponent<LineStrip>();
        line.Material = new Material(texture, texture.Name);
        var band = o.AddComponent<EndlessStrip>();
        band.follow = follow;
        band.top = top;
        band.tile = tile;
        band.fillDown = fillDown;
    }
}
