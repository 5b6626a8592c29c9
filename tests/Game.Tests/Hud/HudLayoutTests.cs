/*
 * Checks the HUD's geometry by giving a fresh game a window size, stepping one frame and reading
 * screen rectangles back from the scene. Parts are looked up by object name, so renaming one in
 * the HUD breaks the lookup here. The same window list feeds both tests, one for the resting HUD
 * and one for the opened help panel. The helpers below do the rectangle arithmetic and walk the
 * canvases for text.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.UI;
using Knockabout.Game.Tests.Support;

namespace Knockabout.Game.Tests.Hud;

public class HudLayoutTests
{
    // The HUD's resting parts; none may cover another at any window size.
    private static readonly string[] Parts =
        ["FPS", "Tool Strip", "Time Panel", "Collapse", "Spawn Panel", "Mirror", "Hide Spawn Menu", "Turn Panel", "Clear Panel", "Constraint Kind"];

    public static TheoryData<int, int> Windows => new()
    {
        { 1280, 720 },
        { 800, 450 },    // the smallest window
        { 720, 1400 },   // tall and narrow
        { 800, 1400 },
        { 2560, 1080 },
        { 1024, 1024 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void No_two_resting_parts_overlap_and_every_text_is_at_least_the_fonts_own_size(int width, int height)
    {
        var game = new GameHarness();
        game.Scene.ScreenSize = new Vector2(width, height);
        game.Step();

        var rects = Parts.Select(name => (name, rect: Rect(game.Scene, name))).ToList();
        for (int i = 0; i < rects.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no part with itself: ten parts give 45
            // pairs.
            for (int j = i + 1; j < rects.Count; j++)
            {
                Assert.False(Overlap(rects[i].rect, rects[j].rect), $"{rects[i].name} {rects[i].rect} overlaps {rects[j].name} {rects[j].rect} at {width}x{height}");
            }
        }

        var screen = new UiRect(0, 0, width, height);
        foreach (var (name, rect) in rects)
        {
            Assert.True(Inside(rect, screen), $"{name} {rect} leaves the {width}x{height} screen");
        }

        // Below the pixel font's 10 px glyphs, strokes drop out.
        foreach (var label in Labels(game.Scene))
        {
            Assert.True(label.FontSizePixels >= 10f, $"{label.Object.Name} is {label.FontSizePixels} px at {width}x{height}");
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_help_panel_fits_the_screen_whole(int width, int height)
    {
        var game = new GameHarness();
        game.Scene.ScreenSize = new Vector2(width, height);
        game.Handles.Hud.Help.Show(true);
        game.Step();

        var panel = Rect(game.Scene, "Help Panel");
        Assert.True(Inside(panel, new UiRect(0, 0, width, height)), $"the help panel {panel} leaves the {width}x{height} screen");
    }

    /// <summary>
    /// A missing object throws with its name, which tells a renamed part apart from a layout
    /// failure.
    /// </summary>
    private static UiRect Rect(Scene scene, string name) =>
        (scene.Find(name) ?? throw new InvalidOperationException(name)).GetComponent<RectLayout>()!.GetScreenRect();

    /// <summary>
    /// The comparisons are strict, so parts that only share an edge do not overlap: X 0 with width
    /// 10 beside X 10 fails the test 10 &lt; 10.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>
    /// Allows half a pixel of rounding on each side: in an 800 wide window a right edge at 800.5
    /// passes and one at 801 does not.
    /// </summary>
    private static bool Inside(UiRect a, UiRect outer) =>
        a.X >= outer.X - 0.5f && a.Y >= outer.Y - 0.5f && a.X + a.Width <= outer.X + outer.Width + 0.5f && a.Y + a.Height <= outer.Y + outer.Height + 0.5f;

    private static IEnumerable<TextLabel> Labels(Scene scene) =>
        scene.Ui.Canvases.SelectMany(c => Descendants(c.Object)).SelectMany(o => o.Components.OfType<TextLabel>());

    /// <summary>
    /// Yields the object itself before its children, so a label sitting directly on a canvas object
    /// is found too.
    /// </summary>
    private static IEnumerable<SceneObject> Descendants(SceneObject o) =>
        new[] { o }.Concat(o.Children.SelectMany(Descendants));
}
