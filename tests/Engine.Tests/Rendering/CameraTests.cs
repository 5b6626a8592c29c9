using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Tests.Core.Support;

namespace Knockabout.Engine.Tests.Rendering;

/// <summary>Screen, viewport and world conversions with the screen origin at the lower left, y up.</summary>
public class CameraTests
{
    private static Camera MakeCamera(Vector3 position, float size, float screenW, float screenH)
    {
        var scene = new Scene { ScreenSize = new Vector2(screenW, screenH) };
        var o = scene.CreateObject("camera");
        o.Position = position;
        var cam = o.AddComponent<Camera>();
        cam.OrthographicSize = size;
        return cam;
    }

    [Theory]
    // camera x, y, z, size, screen w, h, screen point x, y -> world x, y
    [InlineData(0f, 0f, -10f, 5f, 1280f, 720f, 0f, 0f, -8.888889f, -5f)]
    [InlineData(0f, 0f, -10f, 5f, 1280f, 720f, 640f, 720f, 0f, 5f)] // top edge of the screen is +y
    [InlineData(0f, 0f, -10f, 5f, 1280f, 720f, 1280f, 180f, 8.888889f, -2.5f)]
    [InlineData(3f, -2f, -10f, 2f, 800f, 800f, 0f, 0f, 1f, -4f)]
    [InlineData(3f, -2f, -10f, 2f, 800f, 800f, 600f, 700f, 4f, -0.5f)]
    [InlineData(0f, 0f, -10f, 0.5f, 400f, 800f, 400f, 800f, 0.25f, 0.5f)] // tall window, small size
    public void ScreenPointsMapToTheWorldWithYUp(float cx, float cy, float cz, float size, float w, float h, float sx, float sy, float wx, float wy)
    {
        var cam = MakeCamera(new Vector3(cx, cy, cz), size, w, h);

        var world = cam.ScreenToWorldPoint(new Vector3(sx, sy, 0f));
        Approx.Equal(new Vector3(wx, wy, cz), world, 1e-4f);

        // Back again: the world point on the plane z = 0 lies 10 in front of the camera.
        var screen = cam.WorldToScreenPoint(new Vector3(wx, wy, 0f));
        Approx.Equal(new Vector3(sx, sy, -cz), screen, 1e-2f);
    }

    [Theory]
    // screen point x, y, new size, the camera's x, y after the zoom
    [InlineData(640f, 360f, 2f, 3f, -2f)] // about the centre: the camera stays
    [InlineData(1280f, 720f, 2.5f, 7.444445f, 0.5f)] // the corner point stays
    [InlineData(0f, 0f, 10f, 11.888889f, 3f)] // zooming out about the lower-left corner
    [InlineData(float.NaN, 100f, 2.5f, 3f, -2f)] // no usable point: about the centre
    public void ZoomingAboutAScreenPointKeepsTheWorldPointUnderIt(float sx, float sy, float size, float cx, float cy)
    {
        var cam = MakeCamera(new Vector3(3f, -2f, -10f), 5f, 1280f, 720f);
        var screen = new Vector3(sx, sy, 0f);
        var before = cam.ScreenToWorldPoint(screen);

        cam.ZoomAbout(new Vector2(sx, sy), size);

        Assert.Equal(size, cam.OrthographicSize);
        Approx.Equal(new Vector3(cx, cy, -10f), cam.Position, 1e-4f);
        if (float.IsFinite(sx))
        {
            Approx.Equal(before, cam.ScreenToWorldPoint(screen), 1e-4f);
        }
    }

    [Fact]
    public void ScreenDepthLandsOnThePlaneInFrontOfTheCamera()
    {
        var cam = MakeCamera(new Vector3(1f, 1f, -10f), 5f, 1000f, 1000f);

        Approx.Equal(0f, cam.ScreenToWorldPoint(new Vector3(500f, 500f, 10f)).Z);
        Approx.Equal(new Vector3(1f, 1f, -10f), cam.ScreenToWorldPoint(new Vector3(500f, 500f, 0f)));
    }

    [Theory]
    [InlineData(640f, 180f, 0.5f, 0.25f)]
    [InlineData(0f, 720f, 0f, 1f)]
    [InlineData(1280f, 0f, 1f, 0f)]
    public void ViewportRunsZeroToOneFromTheLowerLeft(float sx, float sy, float vx, float vy)
    {
        var cam = MakeCamera(new Vector3(2f, 0f, -10f), 5f, 1280f, 720f);

        var v = cam.ScreenToViewportPoint(new Vector3(sx, sy, 0f));
        Approx.Equal(new Vector3(vx, vy, 0f), v);

        // Viewport and screen paths to the world agree, and the world maps back to the viewport.
        var world = cam.ViewportToWorldPoint(v);
        Approx.Equal(cam.ScreenToWorldPoint(new Vector3(sx, sy, 0f)), world);
        Approx.Equal(new Vector3(vx, vy, 0f), cam.WorldToViewportPoint(world));
    }

    [Fact]
    public void MovingAndZoomingTheCameraMovesTheView()
    {
        var cam = MakeCamera(Vector3.Zero, 5f, 1000f, 500f);
        var centre = new Vector3(500f, 250f, 0f);

        cam.Object.Position = new Vector3(4f, -3f, -10f);
        Approx.Equal(new Vector2(4f, -3f), Xy(cam.ScreenToWorldPoint(centre)));

        cam.OrthographicSize = 1f;
        Approx.Equal(new Vector2(6f, -2f), Xy(cam.ScreenToWorldPoint(new Vector3(1000f, 500f, 0f))));
        Assert.Equal(2f, cam.Aspect);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void SizeStaysPositiveAndFinite(float bad)
    {
        var cam = MakeCamera(Vector3.Zero, 2f, 100f, 100f);

        cam.OrthographicSize = bad;

        Assert.True(cam.OrthographicSize > 0f && float.IsFinite(cam.OrthographicSize));
        var p = cam.ScreenToWorldPoint(new Vector3(10f, 10f, 0f));
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
    }

    [Fact]
    public void AZeroScreenSizeGivesFiniteConversions()
    {
        var cam = MakeCamera(Vector3.Zero, 5f, 0f, 0f);

        var p = cam.ScreenToWorldPoint(new Vector3(3f, 4f, 0f));
        var s = cam.WorldToScreenPoint(new Vector3(1f, 1f, 0f));

        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(s.X) && float.IsFinite(s.Y));
    }

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);
}
