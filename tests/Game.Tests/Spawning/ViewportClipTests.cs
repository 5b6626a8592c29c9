/*
 * Checks which children of a scrolling list a ViewportClip leaves active, by comparing them with
 * an answer worked out afresh from the screen rectangles. Each case builds its own scene with a
 * window, a list of eight items and a spare window and list. It runs the clip until it has
 * settled, applies one named change, and looks again after a single frame. Three more frames then
 * show that the result holds. The expected answer is computed after those frames, so it follows
 * the layout as the change left it.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.UI;
using Knockabout.Game.Spawning;

namespace Knockabout.Game.Tests.Spawning;

/// <summary>
/// A clip that has settled (and so skips its passes while nothing moves) still switches its list's
/// children exactly as a first pass would after every kind of change: each child is active
/// exactly while the centre of its screen rectangle lies in the window.
/// </summary>
public class ViewportClipTests
{
    /// <summary>
    /// Eight items of 100 against a window of 300 leave some items hidden at the start. Their
    /// centres lie at 50, 150, 250 and so on from the window's left edge, so items 0 to 2 are
    /// shown.
    /// </summary>
    private const int Items = 8;
    private const float ItemWidth = 100f;

    private sealed class Fixture
    {
        public Fixture()
        {
            Scene = new Scene { ScreenSize = new Vector2(1280, 720) };
            var canvasObject = Scene.CreateObject("Canvas");
            Canvas = canvasObject.AddComponent<Canvas>();
            Window = Rect("Window", canvasObject, new Vector2(200, 300), new Vector2(3 * ItemWidth, 80));
            List = Rect("List", Window.Object, Vector2.Zero, new Vector2(Items * ItemWidth, 80));
            // Takes no part until a change hands it to the clip. It begins 300 to the right of the
            // first window, so with the same list the centres of items 3 and 4 fall inside it.
            Other = Rect("Other window", canvasObject, new Vector2(500, 300), new Vector2(2 * ItemWidth, 80));
            // Shifted one item to the left, so this list shows items 1 to 3 where the first shows
            // 0 to 2. A clip that kept its old answer after the swap would be caught.
            OtherList = Rect("Other list", Window.Object, new Vector2(-ItemWidth, 0), new Vector2(Items * ItemWidth, 80));
            for (int i = 0; i < Items; i++)
            {
                Rect($"Item {i}", List.Object, new Vector2(i * ItemWidth, 0), new Vector2(ItemWidth, 80));
                Rect($"Other item {i}", OtherList.Object, new Vector2(i * ItemWidth, 0), new Vector2(ItemWidth, 80));
            }

            Clip = Window.Object.AddComponent<ViewportClip>();
            Clip.viewport = Window;
            Clip.content = List.Object;
        }

        public Scene Scene { get; }

        public Canvas Canvas { get; }

        public RectLayout Window { get; }

        public RectLayout List { get; }

        public RectLayout Other { get; }

        public RectLayout OtherList { get; }

        public ViewportClip Clip { get; }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Scene.Frame(1f / 60f);
            }
        }

        private RectLayout Rect(string name, SceneObject parent, Vector2 lowerLeft, Vector2 size)
        {
            var o = Scene.CreateObject(name, parent);
            var layout = o.AddComponent<RectLayout>();
            layout.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, lowerLeft, size);
            return layout;
        }
    }

    /// <summary>
    /// Keyed by name so that the theory passes plain strings and looks the action up inside the
    /// test. Items 6 and 1 are chosen because their centres, at 650 and 150, lie outside and inside
    /// the window, so the clip has to undo both switches.
    /// </summary>
    private static readonly Dictionary<string, Action<Fixture>> Changes = new()
    {
        ["nothing"] = _ => { },
        ["the list scrolls"] = f => f.List.AnchoredPosition = new Vector2(-2.4f * ItemWidth, 0),
        ["the list is moved by hand"] = f => f.List.Object.LocalPosition = new Vector3(-4.2f * ItemWidth, 0, 0),
        ["the window widens"] = f => f.Window.SizeDelta = new Vector2(5.5f * ItemWidth, 80),
        ["the window moves on the screen"] = f => f.Window.Object.LocalPosition = new Vector3(-150, 300, 0),
        ["the screen narrows"] = f => f.Scene.ScreenSize = new Vector2(640, 720),
        ["the canvas's design size changes"] = f => f.Canvas.ReferenceResolution = new Vector2(640, 360),
        ["a hidden item is shown by someone else"] = f => f.List.Object.Children[6].SetActive(true),
        ["a shown item is hidden by someone else"] = f => f.List.Object.Children[1].SetActive(false),
        ["an item joins the list"] = f =>
        {
            var o = f.Scene.CreateObject("New item", f.List.Object);
            // Its centre falls at 100, inside the window, so the newcomer has to end up shown.
            o.AddComponent<RectLayout>().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0.5f * ItemWidth, 0), new Vector2(ItemWidth, 80));
        },
        ["the clip is given another window"] = f => f.Clip.viewport = f.Other,
        ["the clip is given another list"] = f => f.Clip.content = f.OtherList.Object,
    };

    public static TheoryData<string> ChangeNames => [.. Changes.Keys];

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_settled_clip_switches_the_children_as_a_first_pass_would(string change)
    {
        var f = new Fixture();
        f.Frames(5);
        Assert.Equal(Expected(f.Window, f.List.Object), Shown(f.List.Object));

        Changes[change](f);
        f.Frames(1);
        // Read from the clip after the change, because two of the changes replace its window or
        // its list.
        var window = f.Clip.viewport!;
        var list = f.Clip.content!;
        Assert.Equal(Expected(window, list), Shown(list));

        // It stays so while nothing changes.
        f.Frames(3);
        Assert.Equal(Expected(window, list), Shown(list));
    }

    private static bool[] Shown(SceneObject list) => [.. list.Children.Select(c => c.ActiveSelf)];

    private static bool[] Expected(RectLayout window, SceneObject list)
    {
        // Screen rectangles already include the canvas scale and every parent's offset, so the
        // same test serves for changes of screen, canvas, window and list. Each child needs a
        // RectLayout.
        var w = window.GetScreenRect();
        return [.. list.Children.Select(c => w.Contains(c.GetComponent<RectLayout>()!.GetScreenRect().Center))];
    }
}
