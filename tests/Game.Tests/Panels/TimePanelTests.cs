/*
 * Drives the time panel and the spawn menu's hide button through simulated pointer input on the
 * full game scene. Each test builds a fresh GameHarness, presses or drags at screen positions, and
 * steps frames so that the input is handled and the panels can slide. The results are read from
 * the time control's target, the button colours, the arrow sprites and the panels' screen
 * rectangles.
 */
using System.Numerics;
using Knockabout.Engine.UI;
using Knockabout.Game.Tests.Support;

namespace Knockabout.Game.Tests.Panels;

/// <summary>The time panel as a player meets it: the slider, the lit mode and the panel's arrow.</summary>
public sealed class TimePanelTests
{
    /// <summary>
    /// The slider spans time scales 0 to 2 linearly, so the target is twice the fraction along it:
    /// 0.25 of the width gives 0.5.
    /// </summary>
    public static TheoryData<float, float> SliderPoints => new()
    {
        { 0f, 0f },      // the left end pauses
        { 0.25f, 0.5f },
        { 0.5f, 1f },
        { 1f, 2f },      // the right end is fast motion
    };

    [Theory]
    [MemberData(nameof(SliderPoints))]
    public void Dragging_the_slider_sets_the_time_target_which_then_holds_after_release(float along, float target)
    {
        var h = new GameHarness();
        var slider = h.Handles.Hud.TimeSlider;
        var rect = slider.GetScreenRect();
        h.DownAtScreen(0, rect.Center);
        h.Step();
        // The pointer ends 30 pixels off the slider's centre line, so the drag has to go by the
        // horizontal position alone.
        h.MoveOnScreen(0, new Vector2(rect.X + along * rect.Width, rect.Center.Y + 30f));
        h.Step();
        Assert.Equal(target, h.Handles.Hud.Time.Target, 3);

        h.Up(0);
        // The slider also displays the time scale, so it moves while the scale eases; these frames
        // show that this movement does not write a new target.
        h.Step(600);
        Assert.Equal(target, h.Handles.Hud.Time.Target, 3);
        // Two decimals are enough here because the easing slows as the scale grows: near 2 it
        // covers only about 0.01 of the gap per frame.
        Assert.Equal(target, h.Scene.Time.TimeScale, 2);
        Assert.Equal(h.Scene.Time.TimeScale, slider.Value, 3);
    }

    /// <summary>
    /// The second value is the button expected to be lit; null means normal speed, reached at the
    /// start, by a second Slow or by Play, and lights none.
    /// </summary>
    public static TheoryData<string, string?> Modes => new()
    {
        { "", null },
        { "Slow", "Slow" },
        { "PlayPause", "PlayPause" },
        { "Fast", "Fast" },
        { "Slow Slow", null },
        { "Fast Play", null },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void The_chosen_mode_is_lit_on_its_button_and_only_there(string presses, string? lit)
    {
        var h = new GameHarness();
        foreach (var name in presses.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var button = Button(h, name);
            h.DownAtScreen(0, GameHarness.ScreenOf(button));
            h.Step();
            h.Up(0);
            h.Step();
        }

        foreach (var name in new[] { "Slow", "PlayPause", "Play", "Fast" })
        {
            // Comparing the two conditions checks both directions at once: the expected button
            // must have the accent colour and the others must not. The scale is still easing this
            // soon after a press, so the light has to follow the chosen mode.
            Assert.True((Button(h, name).Color == Content.Hud.UiFactory.AccentColor) == (name == lit), $"{name} lit: {Button(h, name).Color}");
        }
    }

    [Fact]
    public void The_collapse_arrow_points_where_the_panel_goes_and_the_hidden_panel_leaves_nothing_on_screen()
    {
        var h = new GameHarness();
        var collapse = Button(h, "Collapse");
        var icon = collapse.Object.Children[0].GetComponent<Image>()!;
        var panel = h.Handles.Hud.TimePanel.panelRect!;
        Assert.Equal("Collapse", icon.Sprite!.Name);

        Click(h, collapse);
        Assert.Equal("Expand", icon.Sprite!.Name);
        // The arrow changes with the click, but the panel needs these frames to slide away before
        // its rectangle is checked.
        h.Step(120);
        Assert.True(panel.GetScreenRect().Y >= h.Scene.ScreenSize.Y, $"{panel.GetScreenRect()} still shows");

        Click(h, collapse);
        Assert.Equal("Collapse", icon.Sprite!.Name);
        h.Step(120);
        Assert.True(panel.GetScreenRect().Y + panel.GetScreenRect().Height < h.Scene.ScreenSize.Y);
    }

    [Fact]
    public void The_spawn_menu_arrow_turns_and_the_hidden_menu_leaves_the_screen()
    {
        var h = new GameHarness();
        var menu = h.Handles.SpawnMenu!;
        var hide = menu.Hide;
        var icon = hide.Object.Children[0].GetComponent<Image>()!;
        Assert.Equal("Hide", icon.Sprite!.Name);

        Click(h, hide);
        Assert.Equal("Show", icon.Sprite!.Name);
        h.Step(120);
        var rect = menu.Panel.GetComponent<RectLayout>()!.GetScreenRect();
        Assert.True(rect.X + rect.Width <= 0f, $"{rect} still shows");
    }

    private static Button Button(GameHarness h, string name) => h.Scene.Find(name)!.GetComponent<Button>()!;

    /// <summary>
    /// Press and release get a frame each, so the scene sees both. The button's position is looked
    /// up on each click, which matters once a panel has moved.
    /// </summary>
    private static void Click(GameHarness h, Button button)
    {
        h.DownAtScreen(0, GameHarness.ScreenOf(button));
        h.Step();
        h.Up(0);
        h.Step();
    }
}
