/*
 * Checks the camera's follow movement and the unfollow panel that opens and closes with it. The
 * tests start from Following, which sets the controller's fields directly, and then step frames to
 * watch both sides. Order within a frame matters: widget clicks are handled before the
 * controller's follow step, while the loss of the followed object reaches the panel only in the
 * next frame.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Game.Interaction;
using Knockabout.Game.Tests.Support;

namespace Knockabout.Game.Tests.Interaction;

/// <summary>The camera following an object, and the unfollow panel that mirrors the follow state one frame late at most.</summary>
public sealed class FollowTests
{
    /// <summary>
    /// No frame has run when this returns, so a test can still place the camera, pause time or see
    /// the panel closed.
    /// </summary>
    private static (GameHarness H, SceneObject Followed) Following(Vector3 at)
    {
        var h = new GameHarness();
        var followed = h.Scene.CreateObject("Followed");
        followed.LocalPosition = at;
        h.Touch.followGO = followed;
        h.Touch.follow = true;
        return (h, followed);
    }

    [Fact]
    public void The_camera_covers_04_of_the_way_each_frame_and_settles_at_z_minus_10()
    {
        var (h, _) = Following(new Vector3(10, 5, 3));
        h.Camera.Object.Position = new Vector3(0, 4, -12);
        // X and Y come from the followed object, but Z is -10 whatever its own depth, here 3.
        var target = new Vector3(10, 5, -10);
        for (int i = 0; i < 4; i++)
        {
            var before = h.Camera.Position;
            h.Step();
            // The step is a share of the remaining distance, so it shrinks: the first frame takes
            // X from 0 to 4, the second to 6.4. The position is read afresh each time round for
            // this reason.
            Approx.Equal(before + (target - before) * 0.4f, h.Camera.Position, 1e-4f);
        }

        h.Step(60);
        Approx.Equal(target, h.Camera.Position, 1e-3f);
    }

    [Fact]
    public void The_panel_opens_with_the_follow_and_closes_the_frame_after_the_followed_object_is_gone()
    {
        var (h, followed) = Following(new Vector3(3, 3, 0));
        var panel = h.Handles.Hud.Interaction.UnfollowPanel;
        Assert.True(panel.IsClosed);
        h.Step();
        Assert.True(panel.IsOpen);

        // Gone at the end of a frame, as destruction always is.
        h.Scene.Destroy(followed);
        h.Scene.FlushDestruction();
        h.Step();
        Assert.False(h.Touch.follow);
        // The controller has dropped the follow in this frame, but the panel still shows the state
        // it saw before that.
        Assert.True(panel.IsOpen);
        h.Step();
        Assert.True(panel.IsClosed);
    }

    [Fact]
    public void The_unfollow_control_ends_the_follow_and_the_panel_closes_in_the_same_frame()
    {
        var (h, _) = Following(new Vector3(3, 3, 0));
        // The panel needs these frames to slide in; tapped earlier, its button could still be off
        // the screen.
        h.Step(30);
        var panel = h.Handles.Hud.Interaction.UnfollowPanel;
        var button = h.Handles.Hud.Interaction.UnfollowButton;

        // The panel has slid into view: a real tap on its control.
        var at = GameHarness.ScreenOf(button);
        Assert.InRange(at.Y, 0f, 720f);
        h.DownAtScreen(0, at);
        h.Step();
        Assert.True(h.Touch.follow);

        // The click comes with the widget events, before the controller's follow step.
        h.Up(0);
        h.Step();
        Assert.False(h.Touch.follow);
        Assert.True(panel.IsClosed);
    }

    [Fact]
    public void While_following_a_one_finger_drag_on_empty_space_does_not_move_the_camera()
    {
        var (h, _) = Following(new Vector3(0, 4, 0));
        // Lets the camera arrive first, so that any later movement could only come from the drag.
        h.Step(40);
        var settled = h.Camera.Position;
        h.DownAtScreen(0, new Vector2(500, 500));
        h.Step();
        h.MoveOnScreen(0, new Vector2(700, 420));
        h.Step();
        Approx.Equal(settled, h.Camera.Position, 1e-4f);
        // The drag was recognised as one, so the still camera is not due to a missed gesture.
        Assert.True(h.Touch.wasDragged);
    }

    [Fact]
    public void The_panel_slides_in_real_time_while_paused()
    {
        var (h, _) = Following(new Vector3(0, 4, 0));
        h.SetTimeScale(0f);
        var panel = h.Handles.Hud.Interaction.UnfollowPanel;
        // Read before the first step, while the panel is still at its closed position.
        var start = panel.panelRect!.AnchoredPosition;
        h.Step(3);
        var moved = panel.panelRect.AnchoredPosition;
        // Sliding in lowers Y; with the time scale at 0, movement driven by scaled time would
        // leave it at the start.
        Assert.True(moved.Y < start.Y - 1f, $"panel at {moved}, started at {start}");
        h.Step(120);
        Approx.Equal(panel.target, panel.panelRect.AnchoredPosition, 0.01f);
    }
}
