/*
 * Drives the desktop shortcuts through simulated keys, pointer and wheel, then checks the state
 * they change in the HUD, the touch controller and the camera. Input is queued first and handled
 * by the next Step, so assertions follow a step. The help tests also compare the table of rows in
 * HelpOverlayBuilder with what the overlay shows.
 */
using System.Numerics;
using Knockabout.Engine.Input;
using Knockabout.Game.Content.Hud;
using Knockabout.Game.Interaction;
using Knockabout.Game.Tests.Support;

namespace Knockabout.Game.Tests.Interaction;

/// <summary>The desktop shortcuts: time keys, the snap key, the help overlay, and the wheel on the touch controller's camera.</summary>
public sealed class DesktopControlsTests
{
    [Theory]
    [InlineData(Key.Space, 0f)]
    [InlineData(Key.S, 0.2f)]
    [InlineData(Key.F, 2f)]
    public void The_time_keys_drive_the_time_panel(Key key, float target)
    {
        var h = new GameHarness();
        h.Input.KeyTap(key);
        h.Step();
        Assert.Equal(target, h.Handles.Hud.Time.Target);

        // Starting from paused, slow or fast, P must bring the target back to 1.
        h.Input.KeyTap(Key.P);
        h.Step();
        Assert.Equal(1f, h.Handles.Hud.Time.Target);
    }

    [Fact]
    public void Space_twice_pauses_and_resumes_and_F_does_nothing_while_paused()
    {
        var h = new GameHarness();
        var time = h.Handles.Hud.Time;
        h.Input.KeyTap(Key.Space);
        h.Step();
        h.Input.KeyTap(Key.F);
        h.Step();
        // The target stays at 0 instead of becoming the 2 that F sets when time is running.
        Assert.Equal(0f, time.Target);
        h.Input.KeyTap(Key.Space);
        h.Step();
        Assert.Equal(1f, time.Target);
    }

    [Fact]
    public void G_flips_the_snap_toggle_and_the_controller_follows_it()
    {
        var h = new GameHarness();
        var toggle = h.Handles.Hud.Interaction.SnapToggle;
        h.Input.KeyTap(Key.G);
        // The toggle and the controller's own flag are separate state; two frames give the
        // controller time to pick up the change.
        h.Step(2);
        Assert.True(toggle.IsOn);
        Assert.True(h.Touch.snap);
        h.Input.KeyTap(Key.G);
        h.Step(2);
        Assert.False(toggle.IsOn);
        Assert.False(h.Touch.snap);
    }

    [Fact]
    public void H_or_F1_shows_and_hides_the_help_and_Esc_or_a_click_on_it_hides_it()
    {
        var h = new GameHarness();
        var help = h.Handles.Hud.Help;
        Assert.False(help.IsShown);
        h.Input.KeyTap(Key.H);
        h.Step();
        Assert.True(help.IsShown);
        h.Input.KeyTap(Key.F1);
        h.Step();
        Assert.False(help.IsShown);

        help.Button.Click();
        Assert.True(help.IsShown);
        h.Input.KeyTap(Key.Escape);
        h.Step();
        Assert.False(help.IsShown);

        // A tap anywhere on the shown overlay closes it, and does not reach the world below.
        h.Input.KeyTap(Key.H);
        h.Step();
        var cameraBefore = h.Camera.Position;
        h.DownAtScreen(0, new Vector2(640, 360));
        h.Step();
        // The overlay took the touch, so the controller may not drag with it; the unchanged camera
        // position below confirms that nothing panned.
        Assert.False(h.Touch.canDrag);
        h.Up(0);
        h.Step();
        Assert.False(help.IsShown);
        Assert.Equal(cameraBefore, h.Camera.Position);
    }

    [Fact]
    public void The_help_lists_the_mouse_buttons_the_wheel_and_every_key()
    {
        // Joined and split again on line breaks, the rows are compared whole, so "S" must be a row
        // of its own and is not satisfied by "Space".
        var touchRows = string.Join("\n", HelpOverlayBuilder.TouchRows.Select(r => r.Input));
        foreach (var input in new[] { "Left button", "Right button, left held", "A or middle button", "Mouse wheel", "Q / E", "Space", "S", "F", "P", "G", "H or F1", "C", "Tab / Shift+Tab", "Esc" })
        {
            Assert.Contains(input, touchRows.Split('\n'));
        }

        var mouseRows = HelpOverlayBuilder.MouseRows.Select(r => r.Input).ToList();
        Assert.DoesNotContain("G", mouseRows);
        var h = new GameHarness();
        // The overlay built in the game must show the touch rows, in number and, sampled at index
        // 1, in text.
        Assert.Equal(HelpOverlayBuilder.TouchRows.Count, h.Handles.Hud.Help.Rows.Count);
        Assert.Equal(HelpOverlayBuilder.TouchRows[1].Action, h.Handles.Hud.Help.Rows[1].Action.Text);
    }

    /// <summary>
    /// Each notch changes the size by a tenth of the starting size, added up and not compounded:
    /// one notch in gives 6 * 0.9 = 5.4, two out give 6 * 1.2 = 7.2, where compounding would give
    /// 7.26. The 500 notch cases run into the size limits.
    /// </summary>
    [Theory]
    [InlineData(1f, 6f * 0.9f)]
    [InlineData(-2f, 6f * 1.2f)]
    [InlineData(500f, CameraMovementForPhone.MinSize)]
    [InlineData(-500f, CameraMovementForPhone.MaxSize)]
    public void The_wheel_zooms_the_touch_controllers_camera_within_the_bounds_about_the_cursor(float notches, float size)
    {
        var h = new GameHarness();
        Assert.Equal(6f, h.Camera.OrthographicSize);
        var cursor = new Vector2(1000f, 150f);
        h.Input.MoveMouse(cursor);
        h.Step();
        // Taken before the scroll, because the same screen point must show the same world point
        // afterwards, even when the size was clamped. The cursor is off to one side so that the
        // camera has to shift for this to hold.
        var under = h.WorldOf(cursor);
        h.Input.Scroll(notches);
        h.Step();
        Approx.Equal(size, h.Camera.OrthographicSize, 1e-4f);
        Approx.Equal(under, h.WorldOf(cursor), 1e-3f);
    }
}
