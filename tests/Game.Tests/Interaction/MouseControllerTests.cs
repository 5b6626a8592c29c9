/*
 * Drives the mouse controller with simulated wheel, button and pointer input and compares the
 * camera and the held body afterwards. Build makes a scene with that controller in place of the
 * touch one. A left press takes one of two paths: on a body it adds a TargetJoint whose target
 * then follows the pointer, and on empty space it moves the camera so that the grabbed world point
 * stays under the pointer. The tests step the scene between a press, a move and a release, because
 * the controller's results are read from the frame that follows the input.
 */
using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Game.Content;
using Knockabout.Game.Interaction;
using Knockabout.Game.Tests.Support;

namespace Knockabout.Game.Tests.Interaction;

/// <summary>The mouse controller: wheel zoom within bounds, holding a body by a joint, dragging the view.</summary>
public sealed class MouseControllerTests
{
    /// <summary>
    /// The controller handle is filled because the harness is asked for the mouse; with the touch
    /// controls in use this would hand out null.
    /// </summary>
    private static (GameHarness H, CameraMovement Mouse) Build()
    {
        var h = new GameHarness(mouseController: true);
        return (h, h.Handles.MouseController!);
    }

    [Fact]
    public void The_scene_option_puts_the_mouse_controller_on_the_camera_and_hides_the_touch_controls()
    {
        var (h, mouse) = Build();
        Assert.Same(h.Camera.Object, mouse.Object);
        Assert.Null(h.Camera.Object.GetComponent<CameraMovementForPhone>());
        Assert.Null(h.Handles.TouchController);
        Assert.All(h.Handles.Hud.Interaction.Roots, o => Assert.False(o.ActiveInHierarchy));
        Assert.Equal(0.5f, new CameraMovement().scrollSensitivity);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(-3f)]
    [InlineData(1000f)]
    [InlineData(-1000f)]
    public void The_wheel_zooms_forward_in_and_back_out_within_the_bounds_about_the_cursor(float notches)
    {
        var (h, mouse) = Build();
        float before = h.Camera.OrthographicSize;
        // Well away from the middle of the window, so a zoom about the centre instead of the
        // cursor would shift the world point under it and fail.
        var cursor = new Vector2(200f, 600f);
        h.Input.MoveMouse(cursor);
        h.Step();
        var under = h.WorldOf(cursor);
        h.Input.Scroll(notches);
        h.Step();
        Approx.Equal(under, h.WorldOf(cursor), 1e-3f);
        // At a sensitivity of 0.5 a notch is worth 0.05: two notches forward take 0.1 off the size
        // and three back add 0.15. A thousand notches ask for 50, far outside the range, and must
        // stop at 0.5 or 10.
        float expected = Math.Clamp(before - notches * 0.1f * mouse.scrollSensitivity, 0.5f, 10f);
        Approx.Equal(expected, h.Camera.OrthographicSize, 1e-4f);
        if (notches > 0)
        {
            Assert.True(h.Camera.OrthographicSize < before);
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_press_on_a_body_holds_it_by_a_20_Hz_joint_that_follows_the_pointer_even_while_paused(float timeScale)
    {
        var (h, mouse) = Build();
        h.SetTimeScale(timeScale);
        var crate = h.Crate(new Vector2(1, 6));
        h.Input.ButtonDown(0, h.ScreenOf(new Vector2(1.25f, 6.25f)));
        h.Step();
        Assert.Same(crate, mouse.GOtarget);
        var joint = Assert.Single(crate.GetComponents<TargetJoint>());
        // The joint grips the crate where it was pressed, not at its centre: (1.25, 6.25) less the
        // centre (1, 6) is (0.25, 0.25) in the crate's own space.
        Approx.Equal(new Vector2(0.25f, 0.25f), joint.Anchor, 1e-3f);
        Approx.Equal(20f, joint.Frequency);
        Approx.Equal(new Vector2(1.25f, 6.25f), joint.Target, 1e-3f);

        var cameraBefore = h.Camera.Position;
        h.Input.MoveMouse(h.ScreenOf(new Vector2(3, 8)));
        h.Step();
        Approx.Equal(new Vector2(3, 8), joint.Target, 1e-3f);
        // Holding a body excludes dragging the view, so the camera must not have moved at all.
        Assert.Equal(cameraBefore, h.Camera.Position);

        h.Input.ButtonUp(0);
        h.Step();
        Assert.Null(mouse.GOtarget);
        Assert.Equal(0, GameHarness.TargetJointCount(crate));
    }

    [Fact]
    public void The_right_button_does_not_freeze_a_held_body_or_the_dragged_view()
    {
        // The desktop's finger mapping pins finger 0 while the right button is down; the mouse
        // controller reads the mouse itself, so the hold and the drag go on following it.
        var (h, mouse) = Build();
        var crate = h.Crate(new Vector2(1, 6));
        h.Input.ButtonDown(0, h.ScreenOf(new Vector2(1f, 6f)));
        h.Step();
        h.Input.ButtonDown(1);
        h.Step();
        h.Input.MoveMouse(h.ScreenOf(new Vector2(3, 8)));
        h.Step();
        Assert.Same(crate, mouse.GOtarget);
        Approx.Equal(new Vector2(3, 8), crate.GetComponent<TargetJoint>()!.Target, 1e-3f);
        // Both buttons go up before the second half, so the next press starts with nothing held.
        h.Input.ButtonUp(1);
        h.Input.ButtonUp(0);
        h.Step();

        var start = new Vector2(600, 500);
        var grabbed = h.WorldOf(start);
        h.Input.ButtonDown(0, start);
        h.Step();
        h.Input.ButtonDown(1);
        h.Step();
        h.Input.MoveMouse(start + new Vector2(-120, 40));
        h.Step();
        Approx.Equal(grabbed, h.WorldOf(start + new Vector2(-120, 40)), 1e-3f);
    }

    [Fact]
    public void A_press_on_empty_space_drags_the_view_and_one_over_a_widget_does_not()
    {
        var (h, _) = Build();
        var start = new Vector2(600, 500);
        var grabbed = h.WorldOf(start);
        h.Input.ButtonDown(0, start);
        h.Step();
        h.Input.MoveMouse(start + new Vector2(-120, 40));
        h.Step();
        Approx.Equal(grabbed, h.WorldOf(start + new Vector2(-120, 40)), 1e-3f);
        h.Input.ButtonUp(0);
        h.Step();

        // The press starts on the time panel and then leaves it; where the press began decides, so
        // the view stays still even with the pointer off the widget.
        var overWidget = h.Handles.Hud.TimePanel.panelRect!.GetScreenRect().Center;
        var cameraBefore = h.Camera.Position;
        h.Input.ButtonDown(0, overWidget);
        h.Step();
        h.Input.MoveMouse(overWidget + new Vector2(-300, -200));
        h.Step();
        Assert.Equal(cameraBefore, h.Camera.Position);
    }
}
