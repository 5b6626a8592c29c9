/*
 * Checks which widgets a screen point hits, in which order, and what the UI then does with hover,
 * presses and drawing. Tests build widgets through the UiFixture and query the scene's Ui either
 * directly with RaycastAll or by running frames with pointer input. The expected order of hits is
 * the reverse of the draw order, with children above their parent and later siblings above earlier
 * ones. Several tests change a layout after it was built, because the answer must follow the
 * current layout and not an earlier one.
 */
using System.Numerics;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with its
    /// own scene and canvas.
    /// </summary>
    private readonly UiFixture f = new();

    /// <summary>
    /// Gives the names of the hit widgets with the top-most first, as RaycastAll fills the list.
    /// Two widgets on one object would give the same name twice.
    /// </summary>
    private List<string> Hits(float x, float y)
    {
        var results = new List<Widget>();
        f.Scene.Ui.RaycastAll(new Vector2(x, y), results);
        return results.ConvertAll(w => w.Object.Name);
    }

    [Fact]
    public void Top_most_first_through_children_siblings_and_canvas_order()
    {
        var back = f.AddAt<Image>("back", 0, 0, 400, 400);
        f.AddAt<Image>("child", 50, 50, 100, 100, back.Object);
        f.AddAt<Image>("front", 100, 100, 200, 200);
        // The point lies in all three: back covers 0 to 400, child 50 to 150 and front 100 to 300.
        // The child belongs to back, so front, the later sibling, covers them both.
        Assert.Equal(["front", "child", "back"], Hits(120, 120));
        Assert.Equal(["back"], Hits(10, 10));
        Assert.Empty(Hits(500, 500));

        // Moving a sibling first puts it underneath.
        f.Scene.Find("front")!.SiblingIndex = 0;
        // Only front moves; the child stays directly above its own parent.
        Assert.Equal(["child", "back", "front"], Hits(120, 120));

        // A canvas created earlier but with a higher sorting order is on top.
        var overlay = f.Scene.CreateObject("Overlay");
        f.Scene.CreateObject("Overlay2").AddComponent<Canvas>();
        overlay.AddComponent<Canvas>().SortingOrder = 5;
        f.AddAt<Image>("popup", 100, 100, 50, 50, overlay);
        Assert.Equal("popup", Hits(120, 120)[0]);
    }

    [Fact]
    public void Inactive_disabled_non_raycast_and_canvas_less_widgets_are_not_hit()
    {
        f.AddAt<Image>("hit", 0, 0, 100, 100);
        f.AddAt<Image>("inactive", 0, 0, 100, 100).Object.SetActive(false);
        var parentOff = f.AddAt<Image>("parentOff", 0, 0, 100, 100);
        f.AddAt<Image>("underInactiveParent", 0, 0, 100, 100, parentOff.Object);
        parentOff.Object.SetActive(false);
        f.AddAt<Image>("disabled", 0, 0, 100, 100).Enabled = false;
        f.AddAt<Image>("noRaycast", 0, 0, 100, 100).RaycastTarget = false;
        f.AddAt<TextLabel>("label", 0, 0, 100, 100);
        var loose = f.Scene.CreateObject("loose");
        loose.AddComponent<Image>();
        // The label drops out although its RaycastTarget was never set here, and the loose image
        // because no canvas stands above it.
        Assert.Equal(["hit"], Hits(50, 50));
        Assert.True(f.Scene.Ui.IsOverWidget(new Vector2(50, 50)));
        Assert.False(f.Scene.Ui.IsOverWidget(new Vector2(float.NaN, 50)));
    }

    /// <summary>
    /// The button covers 20 to 120 across the panel, so with the panel at 1200 it spans 1220 to
    /// 1320. Presses at 1250 and 1300 both lie on it, and only the screen's edge between them
    /// separates the two results.
    /// </summary>
    public static TheoryData<string, float, float, float, bool> SlidPanels => new()
    {
        // name, panel x, press x, press y, expect the button (else the press is the world's)
        { "on screen", 1000, 1050, 50, true },
        { "slid past the right edge, pressed where the button now lies", 1300, 1350, 50, false },
        { "slid past the left edge, pressed where the button now lies", -400, -350, 50, false },
        { "half out, pressed on its visible part", 1200, 1250, 50, true },
        { "half out, pressed on its part beyond the edge", 1200, 1300, 50, false },
        { "slid below the bottom edge", 1000, 1050, -150, false },
    };

    [Theory]
    [MemberData(nameof(SlidPanels))]
    public void Only_the_on_screen_part_of_a_slid_panel_catches_a_press(string name, float panelX, float pressX, float pressY, bool expectButton)
    {
        var panel = f.AddAt<Image>("panel", 0, 0, 300, 100);
        var button = f.AddAt<Button>("button", 20, 20, 100, 50, panel.Object);
        var log = new List<string>();
        button.OnClick.Add(() => log.Add("click"));
        // A negative press height also picks the panel's height: at -200 the button spans -180 to
        // -130, so the press at -150 lies on the button but below the screen.
        panel.Layout!.AnchoredPosition = new Vector2(panelX, pressY < 0 ? -200 : 0);
        f.Frame();

        var at = new Vector2(pressX, pressY);
        f.Tap(at);

        Assert.True(expectButton == f.Scene.Ui.IsOverWidget(at), name);
        Assert.True(expectButton == (log.Count == 1), $"{name}: {string.Join("|", log)}");
        // Holds for hits and misses alike: once the tap is over, no widget may remain pressed.
        Assert.Null(f.Scene.Ui.PressedWidget);
    }

    /// <summary>
    /// A nested tree of stretched, pivoted, scaled and turned layouts under a scaled canvas. The
    /// hit test lays the objects out on its way down; each answer must be the widgets whose own
    /// <see cref="Widget.GetScreenRect"/> holds the point, top-most first.
    /// </summary>
    [Fact]
    public void Hits_agree_with_each_widgets_own_screen_rectangle_through_nested_layouts()
    {
        f.Scene.ScreenSize = new Vector2(1600, 900);
        var panel = f.Add<Image>("panel", null, new Vector2(0.1f, 0.2f), new Vector2(0.7f, 0.9f), new Vector2(0.25f, 0.75f), new Vector2(30, -20), new Vector2(-40, 10));
        var strip = f.Add<Image>("strip", panel.Object, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0f), new Vector2(-10, 5), new Vector2(-20, 60));
        var corner = f.Add<Button>("corner", strip.Object, Vector2.One, Vector2.One, Vector2.One, new Vector2(-5, -5), new Vector2(80, 40));
        var turned = f.Add<Image>("turned", panel.Object, UiFixture.Centre, UiFixture.Centre, new Vector2(0.3f, 0.6f), new Vector2(40, 30), new Vector2(120, 70));
        turned.Object.LocalRotation = 30f;
        // The negative y scale mirrors the layout on top of the turn, so the order of its corners
        // is reversed for everything below it.
        turned.Object.LocalScale = new Vector3(1.5f, -0.8f, 1f);
        // No component is added here, so the stretched image below has a plain object between
        // itself and the next widget up.
        var spacer = f.Scene.CreateObject("spacer", turned.Object);
        f.Add<Image>("under spacer", spacer, Vector2.Zero, Vector2.One, UiFixture.Centre, new Vector2(10, 0), new Vector2(-30, -10));
        // A second widget on the same object: both share one rectangle, so both must be reported,
        // and in the right order.
        corner.Object.AddComponent<Image>();

        // Moved by hand: the new place becomes the anchored position, then the parents grow.
        corner.Object.LocalPosition = new Vector3(corner.Object.LocalPosition.X - 25, corner.Object.LocalPosition.Y + 12, 0f);
        // The sizes change after the corner was moved by hand. If the move were not taken over
        // into its anchored position, laying it out again under the larger parents would lose it.
        panel.Layout!.SizeDelta = new Vector2(60, -30);
        strip.Layout!.SizeDelta = new Vector2(10, 90);

        // The components come in hierarchy order, parents before children, which is also the draw
        // order; reversing the matches below gives top-most first.
        var widgets = f.Scene.Ui.Canvases[0].Object.GetComponentsInChildren<Widget>();
        // Steps of 23 and 19 give 70 by 48 points, 3360 in all, spread over the whole screen.
        for (float x = 0; x <= 1600; x += 23)
        {
            for (float y = 0; y <= 900; y += 19)
            {
                var point = new Vector2(x, y);
                var expected = widgets.Where(w => w.GetScreenRect().Contains(point)).Reverse().ToList();
                var results = new List<Widget>();
                f.Scene.Ui.RaycastAll(point, results);
                // Compares whole lists, so a missing widget, an extra one or a wrong order fails.
                Assert.Equal(expected, results);
            }
        }
    }

    /// <summary>Ways to change a nested, stretched, pivoted layout between frames, before the hit test runs.</summary>
    public static TheoryData<string> LayoutChanges => ["none", "parent stretched wider", "parent turned and scaled", "canvas scaled", "child moved by hand", "middle re-pivoted"];

    [Theory]
    [MemberData(nameof(LayoutChanges))]
    public void Hits_follow_each_widgets_screen_rect_through_nested_layouts(string change)
    {
        var outer = f.Add<Image>("outer", null, new Vector2(0.1f, 0.2f), new Vector2(0.6f, 0.9f), new Vector2(0.3f, 0.7f), new Vector2(40, -20), new Vector2(-30, 10));
        var middle = f.Add<Image>("middle", outer.Object, new Vector2(0.2f, 0.1f), new Vector2(0.8f, 0.5f), UiFixture.Centre, new Vector2(15, 25), new Vector2(20, 40));
        var inner = f.Add<Button>("inner", middle.Object, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-5, 5), new Vector2(60, 30));
        var spacer = f.Scene.CreateObject("spacer", inner.Object);
        var deepest = f.Add<Image>("deepest", spacer, Vector2.Zero, Vector2.One, UiFixture.Centre, Vector2.Zero, new Vector2(-10, -10));
        // Lays everything out once before the change. No frame runs afterwards, so the rectangles
        // and the hit test must both take in the change themselves; "none" matches no case and
        // checks the untouched tree.
        f.Frame();

        switch (change)
        {
            case "parent stretched wider":
                outer.Layout!.AnchorMax = new Vector2(0.95f, 0.9f);
                break;
            case "parent turned and scaled":
                outer.Object.LocalRotation = 20f;
                outer.Object.LocalScale = new Vector3(1.3f, 0.8f, 1f);
                break;
            case "canvas scaled":
                f.CanvasObject.LocalScale = new Vector3(1.5f, 1.5f, 1f);
                break;
            case "child moved by hand":
                inner.Object.LocalPosition += new Vector3(-70, 12, 0);
                break;
            case "middle re-pivoted":
                middle.Layout!.Pivot = new Vector2(0.1f, 0.9f);
                break;
        }

        foreach (var w in new Widget[] { outer, middle, inner, deepest })
        {
            var r = w.GetScreenRect();
            // The centre must hit, and a point half a pixel beyond the middle of each side must
            // miss. Only the widget's own name is looked up, since parents and children may be hit
            // at the same point.
            var centre = new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
            Assert.True(Hits(centre.X, centre.Y).Contains(w.Object.Name), $"{change}: {w.Object.Name} not hit at its centre {centre}");
            foreach (var outside in new[] { new Vector2(r.X - 0.5f, centre.Y), new Vector2(r.X + r.Width + 0.5f, centre.Y), new Vector2(centre.X, r.Y - 0.5f), new Vector2(centre.X, r.Y + r.Height + 0.5f) })
            {
                Assert.False(Hits(outside.X, outside.Y).Contains(w.Object.Name), $"{change}: {w.Object.Name} hit at {outside}, outside {r}");
            }
        }
    }

    [Fact]
    public void The_hover_meets_a_widget_where_a_resized_parent_has_just_moved_it()
    {
        var panel = f.AddAt<Image>("panel", 100, 100, 200, 100);
        // Keeps the panel from being hit, so the hover can only come from the corner button.
        panel.RaycastTarget = false;
        var corner = f.Add<Button>("corner", panel.Object, Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(40, 40));
        // The corner button starts at 260 to 300 across, well left of the pointer. At a width of
        // 400 the panel reaches to 500 and the button covers 460 to 500, so the pointer meets it
        // without moving.
        f.MoveTo(new Vector2(480, 180));
        Assert.False(corner.IsHovered);

        // The corner follows the parent's upper-right corner within the frame the parent grows.
        panel.Layout!.SizeDelta = new Vector2(400, 100);
        f.Frame();
        Assert.True(corner.IsHovered);
        Assert.Same(corner, f.Scene.Ui.HoveredWidget);
    }

    [Fact]
    public void Draw_list_is_in_draw_order_with_images_text_and_dots()
    {
        var tex = Engine.Rendering.Texture.Solid(4, 4, Engine.Rendering.Color32.White, "t");
        var img = f.AddAt<Image>("img", 0, 0, 100, 100);
        img.Sprite = new Engine.Rendering.Sprite(tex, new Engine.Rendering.PixelRect(0, 0, 2, 2));
        var label = f.AddAt<TextLabel>("label", 10, 10, 80, 20, img.Object);
        label.Text = "Hi";
        f.AddAt<Image>("flat", 200, 0, 10, 10).Color = Engine.Rendering.ColorF.Red;
        // Fully transparent, so it must add no entry to the list; the red image has no sprite and
        // becomes a filled rectangle.
        f.AddAt<Image>("invisible", 200, 0, 10, 10).Color = Engine.Rendering.ColorF.Clear;
        var list = new UiDrawList();

        f.Scene.ScreenSize = new Vector2(1920, 1080);
        f.Source.ButtonDown(0, new Vector2(900, 900));
        f.Frame();
        // The second button goes down where the mouse already is, and only then does the mouse
        // move. The first dot is expected to stay at 900 while the second follows to 950, so the
        // order of these calls matters.
        f.Source.ButtonDown(1);
        f.Source.MoveMouse(950, 900);
        f.Frame();
        f.Scene.Ui.BuildDrawList(list);

        Assert.Equal([UiDrawKind.Image, UiDrawKind.Text, UiDrawKind.FilledRect], list.Items.Select(i => i.Kind));
        Assert.Same(tex, list.Items[0].Texture);
        Assert.Equal(new Engine.Rendering.PixelRect(0, 0, 2, 2), list.Items[0].Source);
        // At this screen size the canvas scales by 1.5: the label's place of 10 becomes 15 and its
        // size of 80 by 20 becomes 120 by 30. The list therefore holds screen pixels, not canvas
        // units.
        Assert.Equal(new UiRect(15, 15, 120, 30), list.Items[1].Rect);
        Assert.Equal(36f, list.Items[1].FontSize);
        Assert.Equal(Engine.Rendering.ColorF.Red, list.Items[2].Color);
        Assert.Equal([new Vector2(900, 900), new Vector2(950, 900)], list.FingerDots);
        Assert.Equal(15f, list.FingerDotRadiusPixels);
    }
}
