using System.Numerics;
using Knockabout.Engine.Tests.Core.Support;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Tests.UI;

public class RectLayoutTests
{
    // screen w, h; anchorMin, anchorMax, pivot, anchored position, size delta; expected screen rect x, y, w, h
    public static TheoryData<float, float, float[], float[]> Layouts => new()
    {
        // Centred on the canvas.
        { 1280, 720, [.5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 100, 50], [590, 335, 100, 50] },
        // Lower-left corner, offset by the anchored position.
        { 1280, 720, [0, 0, 0, 0, 0, 0, 10, 20, 100, 50], [10, 20, 100, 50] },
        // Upper-right corner, pivot at its own upper right.
        { 1280, 720, [1, 1, 1, 1, 1, 1, -10, -10, 100, 50], [1170, 660, 100, 50] },
        // Pivot off the anchor: the anchored position places the pivot, not the corner.
        { 1280, 720, [0, 0, 0, 0, .25f, 1, 100, 100, 40, 20], [90, 80, 40, 20] },
        // Stretched both ways with a 10-unit margin.
        { 1280, 720, [0, 0, 1, 1, .5f, .5f, 0, 0, -20, -20], [10, 10, 1260, 700] },
        // A top bar spanning the width.
        { 1280, 720, [0, 1, 1, 1, .5f, 1, 0, 0, 0, 80], [0, 640, 1280, 80] },
        // 1080p: the same layout at 1.5 px per canvas unit.
        { 1920, 1080, [.5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 100, 50], [885, 502.5f, 150, 75] },
        { 1920, 1080, [1, 1, 1, 1, 1, 1, -10, -10, 100, 50], [1755, 990, 150, 75] },
        // A wider screen is a wider canvas at the height's scale.
        { 2560, 1080, [1, 0, 1, 0, 1, 0, 0, 0, 100, 100], [2410, 0, 150, 150] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Screen_rect_follows_anchors_pivot_position_size_and_canvas_scale(float w, float h, float[] l, float[] expected)
    {
        var f = new UiFixture(w, h);
        var image = f.Add<Image>("i", null, new(l[0], l[1]), new(l[2], l[3]), new(l[4], l[5]), new(l[6], l[7]), new(l[8], l[9]));
        AssertRect(expected, image.GetScreenRect());
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_childs_rect_under_its_synced_parent_is_its_screen_rect(float w, float h, float[] l, float[] expected)
    {
        var f = new UiFixture(w, h);
        var panel = f.Add<Image>("panel", null, new(0, 0), new(1, 1), new(.3f, .7f), new(15, -5), new(-200, -100));
        panel.Object.LocalScale = new Vector3(1.5f, 0.5f, 1);
        foreach (var parent in new[] { f.CanvasObject, panel.Object })
        {
            var child = f.Add<Image>("i", parent, new(l[0], l[1]), new(l[2], l[3]), new(l[4], l[5]), new(l[6], l[7]), new(l[8], l[9]));
            f.Frame();

            // The parent changes after the frame's layout pass: both must lay the child out again.
            panel.Layout!.SizeDelta = new Vector2(-300, -40);
            panel.Layout.AnchoredPosition = new Vector2(40, 25);
            var size = RectLayout.SyncForChildren(parent, out var min);
            var under = child.Layout!.GetScreenRectUnder(size, min);
            var whole = child.GetScreenRect();
            Approx.Equal(new Vector2(whole.X, whole.Y), new Vector2(under.X, under.Y), 1e-3f);
            Approx.Equal(new Vector2(whole.Width, whole.Height), new Vector2(under.Width, under.Height), 1e-3f);
            if (parent == f.CanvasObject)
            {
                AssertRect(expected, under);
            }

            panel.Layout.SizeDelta = new Vector2(-200, -100);
        }
    }

    [Fact]
    public void Nested_rects_go_through_the_parents_rect_and_scale()
    {
        var f = new UiFixture();
        var parent = f.Add<Image>("panel", null, UiFixture.Centre, UiFixture.Centre, UiFixture.Centre, new(100, 0), new(400, 300));
        var child = f.AddAt<Image>("child", 10, 10, 50, 50, parent.Object);
        AssertRect([540, 210, 400, 300], parent.GetScreenRect());
        AssertRect([550, 220, 50, 50], child.GetScreenRect());

        parent.Object.LocalScale = new Vector3(2, 2, 1);
        AssertRect([340, 60, 800, 600], parent.GetScreenRect());
        AssertRect([360, 80, 100, 100], child.GetScreenRect());

        // A child stretched inside the parent takes the parent's size, not the canvas's.
        var fill = f.Add<Image>("fill", parent.Object, Vector2.Zero, Vector2.One, UiFixture.Centre, Vector2.Zero, new(-20, -20));
        Assert.Equal(new Vector2(380, 280), fill.Layout!.Size);

        // Turned a quarter about its pivot (740, 360): the child's corner, (-380, -280) from the
        // pivot at twice the scale, swings to (+280, -380), and its square turns up and to the left.
        parent.Object.LocalRotation = 90f;
        AssertRect([920, -20, 100, 100], child.GetScreenRect());
    }

    [Fact]
    public void Edge_offsets_are_derived_and_settable()
    {
        var f = new UiFixture();
        var layout = f.Add<Image>("i", null, Vector2.Zero, Vector2.One, UiFixture.Centre, Vector2.Zero, Vector2.Zero).Layout!;
        layout.OffsetMin = new Vector2(10, 20);
        layout.OffsetMax = new Vector2(-30, -40);
        AssertRect([10, 20, 1240, 660], layout.GetScreenRect());
        Approx.Equal(new Vector2(-40, -60), layout.SizeDelta);
        Approx.Equal(new Vector2(-10, -10), layout.AnchoredPosition);

        // Reading back after setting position and size directly.
        layout.Set(new(.5f, .5f), new(.5f, .5f), new(0, 1), new(5, 5), new(100, 40));
        Approx.Equal(new Vector2(5, -35), layout.OffsetMin);
        Approx.Equal(new Vector2(105, 5), layout.OffsetMax);
    }

    [Fact]
    public void Resize_keeps_the_anchored_position_and_a_direct_move_sets_it()
    {
        var f = new UiFixture();
        var corner = f.Add<Image>("corner", null, Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(100, 50));
        f.Frame();
        f.Scene.ScreenSize = new Vector2(1920, 1080);
        f.Frame();
        AssertRect([1755, 990, 150, 75], corner.GetScreenRect());
        Approx.Equal(new Vector2(-10, -10), corner.Layout!.AnchoredPosition);

        // Positions of canvas children are screen pixels.
        corner.Object.Position = new Vector3(300, 150, 0);
        Approx.Equal(new Vector2(200 - 1280, 100 - 720), corner.Layout.AnchoredPosition);
        AssertRect([150, 75, 150, 75], corner.GetScreenRect());
    }

    [Fact]
    public void Canvas_size_and_scale_come_from_the_screen_height()
    {
        var f = new UiFixture(1920, 1080);
        Assert.Equal(1.5f, f.Canvas.ScaleFactor);
        Assert.Equal(new Vector2(1280, 720), f.Canvas.Size);
        f.Scene.ScreenSize = Vector2.Zero;
        Assert.Equal(1f, f.Canvas.ScaleFactor);
        f.Canvas.ReferenceResolution = new Vector2(0, float.NaN);
        Assert.Equal(new Vector2(1280, 720), f.Canvas.ReferenceResolution);
    }

    public static TheoryData<float, float, float, float, float> LimitedScales => new()
    {
        // screen width, height, minimum width, minimum scale -> scale
        { 1280, 720, 640, 0.8f, 1f },      // the design size is untouched
        { 800, 1400, 640, 0.8f, 1.25f },   // tall and narrow: the minimum width decides
        { 800, 1400, 0, 0, 1400f / 720f }, // no limits: the height alone
        { 800, 450, 640, 0.8f, 0.8f },     // small: the scale stops where the text stays crisp
        { 400, 1400, 640, 0.8f, 0.8f },    // the crisp scale wins over the width
    };

    [Theory]
    [MemberData(nameof(LimitedScales))]
    public void A_narrow_screen_shrinks_the_scale_to_the_minimum_width_but_never_below_the_minimum_scale(float width, float height, float minimumWidth, float minimumScale, float scale)
    {
        var f = new UiFixture((int)width, (int)height);
        f.Canvas.MinimumWidth = minimumWidth;
        f.Canvas.MinimumScale = minimumScale;

        Approx.Equal(scale, f.Canvas.ScaleFactor, 1e-5f);
        Approx.Equal(new Vector2(width, height) / scale, f.Canvas.Size, 1e-2f);
    }

    private static void AssertRect(float[] expected, UiRect actual)
    {
        Approx.Equal(new Vector2(expected[0], expected[1]), actual.Min, 1e-3f);
        Approx.Equal(new Vector2(expected[2], expected[3]), actual.Size, 1e-3f);
    }
}
