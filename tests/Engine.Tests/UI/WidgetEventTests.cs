/*
 * Checks how pointer input becomes widget events: press, drag, release, click, hover, slider and
 * toggle changes, and listeners carried over to copies. Tests place widgets through the fixture,
 * drive its pointer over several frames, then compare the recorded callbacks or widget state. The
 * expected strings and lists also fix the order of events and show that no extra ones were raised.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Tests.UI;

public class WidgetEventTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the scene and the log start
    /// out fresh.
    /// </summary>
    private readonly UiFixture f = new();
    private readonly List<string> log = [];

    /// <summary>
    /// The button covers x 100 to 200 and y 100 to 150. Its listeners share one log and note x
    /// alone, so a gesture reads as a string such as "press 150|release 150|click".
    /// </summary>
    private Button MakeButton(string name = "b")
    {
        var b = f.AddAt<Button>(name, 100, 100, 100, 50);
        b.OnClick.Add(() => log.Add("click"));
        b.OnPress.Add(p => log.Add($"press {p.X}"));
        b.OnDrag.Add(p => log.Add($"drag {p.X}"));
        b.OnRelease.Add(p => log.Add($"release {p.X}"));
        return b;
    }

    public static TheoryData<string, float, float, float, bool, string> Gestures => new()
    {
        // name, press x, move x, release x, cancel, expected log
        { "released over it", 150, 160, 160, false, "press 150|drag 160|release 160|click" },
        { "dragged off", 150, 300, 300, false, "press 150|drag 300|release 300" },
        { "dragged off and back", 150, 300, 120, false, "press 150|drag 300|drag 120|release 120|click" },
        { "pressed off, moved over", 50, 150, 150, false, "" },
        { "cancelled over it", 150, 150, 150, true, "press 150|release 150" },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Click_only_when_released_over_the_pressed_button(string name, float pressX, float moveX, float releaseX, bool cancel, string expected)
    {
        MakeButton();
        // The cancelled gesture is a touch, and it ignores moveX and releaseX. The button still
        // hears a release at 150, but no click.
        if (cancel)
        {
            f.Source.TouchDown(0, new Vector2(pressX, 120));
            f.Frame();
            f.Source.TouchCancel(0);
            f.Frame();
        }
        else
        {
            f.Press(new Vector2(pressX, 120));
            f.MoveTo(new Vector2(moveX, 120));
            // Skipped when the pointer is already at the release point, so "released over it" logs
            // a single drag, to 160.
            if (releaseX != moveX)
            {
                f.MoveTo(new Vector2(releaseX, 120));
            }

            f.Release();
        }

        Assert.True(expected == string.Join("|", log), $"{name}: {string.Join("|", log)}");
    }

    [Fact]
    public void A_right_click_presses_and_clicks_no_widget()
    {
        MakeButton();
        f.Source.ButtonDown(1, new Vector2(150, 120));
        f.Frame();
        f.MoveTo(new Vector2(160, 120));
        f.Source.ButtonUp(1);
        f.Frame();

        Assert.Empty(log);
    }

    [Fact]
    public void The_pointer_hovers_the_handler_a_press_would_reach_and_during_a_press_only_the_pressed_one()
    {
        var a = MakeButton("a");
        var b = f.AddAt<Button>("b", 300, 100, 100, 50);
        var label = f.AddAt<Image>("label over a", 110, 110, 20, 20, a.Object);
        label.Color = new Engine.Rendering.ColorF(0.5f, 0.5f, 0.5f, 1f);
        string State() => $"{(a.IsHovered ? "A" : "-")}{(b.IsHovered ? "B" : "-")}";

        f.MoveTo(new Vector2(115, 115));   // over a's picture: a is what a press would reach
        Assert.Equal("A-", State());
        Assert.Same(a, f.Scene.Ui.HoveredWidget);
        f.MoveTo(new Vector2(350, 120));
        Assert.Equal("-B", State());
        f.MoveTo(new Vector2(700, 120));
        Assert.Equal("--", State());

        f.Press(new Vector2(150, 120));
        Assert.Equal("A-", State());
        f.MoveTo(new Vector2(350, 120));   // dragged over b while a is held: nothing hovered
        Assert.Equal("--", State());
        f.Release();
        Assert.Equal("-B", State());

        // The pointer still rests on b at (350, 120); losing Interactable alone must end the hover
        // in the next frame.
        b.Interactable = false;
        f.Frame();
        Assert.Equal("--", State());
    }

    [Fact]
    public void Presses_go_to_the_top_most_handler_and_respect_interactable()
    {
        var button = MakeButton();
        // A plain image inside the button passes the press up to it; a label does not catch it at all.
        var icon = f.AddAt<Image>("icon", 10, 10, 20, 20, button.Object);
        // The icon covers 110 to 130 on both axes, being placed from the button's corner at (100,
        // 100), so this tap lands on it.
        f.Tap(new Vector2(115, 115));
        Assert.Contains("click", log);

        // A plain image on top blocks the button below.
        log.Clear();
        f.AddAt<Image>("cover", 0, 0, 1000, 1000);
        f.Tap(new Vector2(150, 120));
        Assert.Empty(log);

        // With the cover gone, Interactable is what keeps the button from hearing the tap.
        f.Scene.Find("cover")!.SetActive(false);
        button.Interactable = false;
        f.Tap(new Vector2(150, 120));
        Assert.Empty(log);
        Assert.Null(f.Scene.Ui.PressedWidget);
        Assert.NotNull(icon);
    }

    [Fact]
    public void A_pressed_button_that_is_deactivated_gets_its_release_but_no_click()
    {
        var button = MakeButton();
        f.Press(new Vector2(150, 120));
        Assert.True(button.IsPressed);
        // Deactivated between press and release: the release is still delivered, at the pressed x
        // of 150, so the listener can end what the press began.
        button.Object.SetActive(false);
        f.Release();
        Assert.Equal("press 150|release 150", string.Join("|", log));

        // Destroyed while pressed: nothing more, and the next press works normally.
        button.Object.SetActive(true);
        log.Clear();
        f.Press(new Vector2(150, 120));
        f.Scene.Destroy(button.Object);
        f.Release();
        Assert.Equal("press 150", string.Join("|", log));
        // Takes the destroyed button's place and shares the log, which holds just "press 150" so
        // far; the click found below must therefore come from this one.
        var other = MakeButton("other");
        f.Tap(new Vector2(150, 120));
        Assert.Contains("click", log);
        Assert.False(other.IsPressed);
    }

    [Fact]
    public void Only_the_first_touch_presses_widgets()
    {
        MakeButton();
        // This touch lands on empty canvas and stays down, so the one over the button is a second
        // touch throughout its life.
        f.Source.TouchDown(0, new Vector2(600, 600));
        f.Frame();
        f.Source.TouchDown(1, new Vector2(150, 120));
        f.Frame();
        f.Source.TouchUp(1);
        f.Frame();
        Assert.Empty(log);
    }

    /// <summary>
    /// A maximum below the minimum yields the minimum (2 for the range 2 to 1), and NaN does not
    /// get through. No whole number lies between 0.2 and 0.8, so the limit wins over rounding and
    /// 0.5 becomes 0.2.
    /// </summary>
    public static TheoryData<float, float, bool, float, float> Clamps => new()
    {
        // min, max, whole numbers, set, expected
        { 0, 1, false, 0.25f, 0.25f },
        { 0, 1, false, 5, 1 },
        { 0, 1, false, -5, 0 },
        { -10, 10, true, 3.6f, 4 },
        { 2, 1, false, 7, 2 },
        { 0.2f, 0.8f, true, 0.5f, 0.2f },
        { 0, 1, false, float.NaN, 0 },
    };

    [Theory]
    [MemberData(nameof(Clamps))]
    public void Slider_value_stays_in_its_range(float min, float max, bool whole, float set, float expected)
    {
        var s = f.AddAt<Slider>("s", 0, 0, 100, 10);
        // Range and rounding are set before the value, so the assignment below is judged against
        // the final limits.
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = whole;
        s.Value = set;
        Assert.Equal(expected, s.Value);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_along_the_rect()
    {
        var s = f.AddAt<Slider>("s", 100, 100, 200, 20);
        s.MinValue = 0;
        s.MaxValue = 10;
        var values = new List<float>();
        s.OnValueChanged.Add(values.Add);

        // The slider spans x 100 to 300 for values 0 to 10, so x 150 gives 50 / 200 * 10 = 2.5.
        f.Press(new Vector2(150, 110));
        Assert.Equal(2.5f, s.Value);
        // Far above the slider, yet the held press keeps steering it: x 250 gives 7.5.
        f.MoveTo(new Vector2(250, 300));
        Assert.Equal(7.5f, s.Value);
        f.MoveTo(new Vector2(900, 110));
        // Both points past the right end clamp to 10, and the unchanged value is not reported
        // twice, leaving three entries.
        f.MoveTo(new Vector2(950, 110));
        f.Release();
        Assert.Equal([2.5f, 7.5f, 10f], values);

        s.SetValueWithoutNotify(1);
        Assert.Equal(3, values.Count);
        s.Interactable = false;
        // This tap would set 2.5 if the slider still took input.
        f.Tap(new Vector2(150, 110));
        Assert.Equal(1f, s.Value);
    }

    [Fact]
    public void Toggle_flips_on_click_and_tells_its_listeners()
    {
        var t = f.AddAt<Toggle>("t", 0, 0, 40, 40);
        var states = new List<bool>();
        t.OnValueChanged.Add(states.Add);
        f.Tap(new Vector2(20, 20));
        f.Tap(new Vector2(20, 20));
        // Two taps have left the toggle off. The first assignment reports true, the repeat changes
        // nothing and stays silent, and the last call switches it off without telling listeners.
        t.IsOn = true;
        t.IsOn = true;
        t.SetIsOnWithoutNotify(false);
        Assert.Equal([true, false, true], states);
        Assert.False(t.IsOn);
    }

    [Fact]
    public void Copies_rebind_listeners_to_the_copied_behaviour()
    {
        var template = f.Scene.CreateTemplate("ButtonTemplate");
        var counter = template.AddComponent<ClickCounter>();
        var button = template.AddComponent<Button>();
        button.Layout!.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(100, 50));
        // Both listeners are methods of a component on the same object as the button; in the copy
        // they must call the copy's own counter and leave the template's at zero.
        button.OnClick.Add(counter.Count);
        button.OnPress.Add(counter.Pressed);

        var copy = f.Scene.Instantiate(template, f.CanvasObject);
        f.Tap(new Vector2(150, 120));

        var copied = copy.GetComponent<ClickCounter>()!;
        Assert.Equal((1, 1), (copied.Clicks, copied.Presses));
        Assert.Equal((0, 0), (counter.Clicks, counter.Presses));
        Assert.Equal(new UiRect(100, 100, 100, 50), copy.GetComponent<Button>()!.GetScreenRect());
    }

    [Fact]
    public void A_copy_placed_at_a_screen_point_lands_there()
    {
        var template = f.Scene.CreateTemplate("Zone");
        template.AddComponent<Image>().Layout!.SizeDelta = new Vector2(10, 10);
        f.Scene.ScreenSize = new Vector2(1920, 1080);
        f.Frame();
        var copy = f.Scene.Instantiate(template, new Vector3(300, 200, 0), 0f, f.CanvasObject);
        f.Frame();
        // At 1080 / 720 = 1.5 pixels per unit the 10 x 10 image is 15 pixels wide. It is centred
        // on (300, 200), so its corner lies 7.5 pixels lower on each axis.
        Assert.Equal(new UiRect(292.5f, 192.5f, 15, 15), copy.GetComponent<Image>()!.GetScreenRect());
    }

    /// <summary>
    /// A Behaviour, so that it can sit on the template beside the button and be copied along with
    /// it.
    /// </summary>
    internal sealed class ClickCounter : Behaviour
    {
        public int Clicks;
        public int Presses;

        public void Count() => Clicks++;

        public void Pressed(Vector2 at) => Presses++;
    }
}
