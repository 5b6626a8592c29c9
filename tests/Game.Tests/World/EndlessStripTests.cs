using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Content.World;
using Knockabout.Game.Tests.Support;
using Knockabout.Game.World;

namespace Knockabout.Game.Tests.World;

/// <summary>The ground, the earth and the backdrop as bands that fill every view the camera can take.</summary>
public class EndlessStripTests
{
    public static TheoryData<string, Vector2, Vector2, float> Views => new()
    {
        // name, window size (px), camera position, camera size
        { "start", new Vector2(1280f, 720f), new Vector2(0f, 4f), 6f },
        { "widest zoom past the right wall", new Vector2(1280f, 720f), new Vector2(160f, 4f), 10f },
        { "very wide window past the left wall", new Vector2(3600f, 450f), new Vector2(-150f, -2f), 10f },
        { "tall window deep under the ground", new Vector2(450f, 1600f), new Vector2(30f, -500f), 10f },
        { "just under the slab", new Vector2(1280f, 720f), new Vector2(0f, -9f), 10f },
        { "high above", new Vector2(1280f, 720f), new Vector2(-40f, 300f), 10f },
        { "closest zoom", new Vector2(1280f, 720f), new Vector2(12.3f, 0.2f), 0.5f },
    };

    private static GameHarness Look(Vector2 window, Vector2 at, float size)
    {
        var h = new GameHarness();
        h.Scene.ScreenSize = window;
        h.Camera.Object.Position = new Vector3(at, -10f);
        h.Camera.OrthographicSize = size;
        h.Step();
        return h;
    }

    /// <summary>The band's edges in the world: left, right, bottom, top.</summary>
    private static (float Left, float Right, float Bottom, float Top) Band(SceneObject o)
    {
        var line = o.GetComponent<LineStrip>()!;
        var a = line.GetPosition(0);
        var b = line.GetPosition(1);
        return (Math.Min(a.X, b.X), Math.Max(a.X, b.X), a.Y - line.Width / 2f, a.Y + line.Width / 2f);
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void Every_band_reaches_across_the_view_and_under_the_ground_nothing_but_earth_shows(string name, Vector2 window, Vector2 at, float size)
    {
        var h = Look(window, at, size);
        var min = h.Camera.ViewMin;
        var max = h.Camera.ViewMax;

        foreach (var strip in h.Scene.FindAll<EndlessStrip>())
        {
            var band = Band(strip.Object);
            Assert.True(band.Left <= min.X && band.Right >= max.X, $"{name}: {strip.Object.Name} spans {band.Left}..{band.Right}, the view {min.X}..{max.X}");
        }

        var ground = Band(h.Scene.Find("Ground")!);
        Approx.Equal(0f, ground.Top, 1e-3f);
        Approx.Equal(-WorldBuilder.GroundDepth, ground.Bottom, 1e-3f);

        // Under the slab the earth runs from its underside, or from above the view, to below the view.
        var earth = Band(h.Scene.Find("Earth")!);
        Assert.True(earth.Bottom <= min.Y, name);
        Assert.True(earth.Top >= Math.Min(-WorldBuilder.GroundDepth, max.Y), name);
        Assert.True(earth.Top <= -WorldBuilder.GroundDepth + 1e-3f, name);

        // The sky stands behind the whole view, so the camera's plain background never shows.
        var sky = Band(h.Scene.Find("Sky")!);
        Assert.True(sky.Bottom <= min.Y && sky.Top >= max.Y, name);
    }

    /// <summary>Where the band's picture is at world x: the texture coordinate's fraction of a repeat.</summary>
    private static float PatternAt(SceneObject o, float x)
    {
        var line = o.GetComponent<LineStrip>()!;
        var m = line.Material!;
        float u = (x - line.GetPosition(0).X) * m.MainTextureScale.X + m.MainTextureOffset.X;
        return u - MathF.Floor(u);
    }

    public static TheoryData<string, float> Layers => new()
    {
        // band, share of the camera's movement it follows
        { "Ground", 0f },
        { "Earth", 0f },
        { "Far Hills", 0.8f },
        { "Near Hills", 0.55f },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void A_band_s_picture_keeps_its_place_in_the_world_or_moves_by_its_share_of_the_camera(string name, float follow)
    {
        float? seen = null;
        foreach (var camX in new[] { 0f, 17.25f, -160f, 333.3f })
        {
            var h = Look(new Vector2(1280f, 720f), new Vector2(camX, 2f), 8f);
            var band = h.Scene.Find(name)!;
            float p = PatternAt(band, 5f + camX * follow);
            if (seen is { } first)
            {
                // Fractions near 0 and 1 are the same place.
                float d = MathF.Abs(p - first);
                Assert.True(Math.Min(d, 1f - d) < 1e-3f, $"{name} at camera x {camX}: {p} against {first}");
            }

            seen ??= p;
        }
    }
}
