/*
 * Checks how the touch controller moves between idle, panning and holding a body, by sending
 * touches to a fresh game and reading the controller's fields after each frame. A touch that
 * begins decides the gesture: a body gets a TargetJoint, empty space or the ground allows panning,
 * and a widget blocks both. Later frames move the joint's target or the camera, and the release
 * clears the fields and removes the joints. Touches are queued and take effect at the next Step,
 * so their order relative to the steps is part of each test.
 */
using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Game.Interaction;
using Knockabout.Game.Tests.Support;

namespace Knockabout.Game.Tests.Interaction;

/// <summary>The touch controller's gesture states: empty space, a body, a widget, three fingers, a cancelled touch.</summary>
public sealed class GestureStateTests
{
    /// <summary>
    /// The state between gestures: nothing held and no drag or rotation flag left over to affect
    /// the next touch.
    /// </summary>
    private static void AssertIdle(CameraMovementForPhone c)
    {
        Assert.Null(c.GOtarget);
        Assert.False(c.canDrag);
        Assert.False(c.isDraging);
        Assert.False(c.wasDragged);
        Assert.False(c.startRotating);
        Assert.False(c.isRotating);
    }

    [Fact]
    public void A_finger_on_empty_space_pans_the_view_keeping_the_world_point_under_it()
    {
        var h = new GameHarness();
        var start = new Vector2(640, 520);
        h.DownAtScreen(0, start);
        h.Step();
        Assert.True(h.Touch.canDrag);
        Assert.False(h.Touch.isDraging);
        Assert.Null(h.Touch.GOtarget);

        // The world point is recorded before the move; after it, the camera must have shifted so
        // that this point lies under the finger's new position.
        var grabbed = h.WorldOf(start);
        var cameraBefore = h.Camera.Position;
        var end = start + new Vector2(150, -80);
        h.MoveOnScreen(0, end);
        h.Step();

        Assert.NotEqual(cameraBefore, h.Camera.Position);
        Approx.Equal(grabbed, h.WorldOf(end), 1e-3f);
        Assert.True(h.Touch.wasDragged);
        // Panning works in the plane only; the camera's depth must not change.
        Approx.Equal(cameraBefore.Z, h.Camera.Position.Z);

        h.Up(0);
        h.Step();
        AssertIdle(h.Touch);
    }

    [Fact]
    public void A_finger_that_pans_and_then_rests_opens_no_selection_zone()
    {
        var h = new GameHarness();
        var probe = h.AddMenuProbe();
        h.DownAtScreen(0, new Vector2(640, 520));
        h.Step();
        for (int i = 1; i <= 3; i++)
        {
            // Half a pixel a frame, 1.5 pixels in all: even so small a movement must count as a
            // drag.
            h.MoveOnScreen(0, new Vector2(640 + i * 0.5f, 520));
            h.Step();
        }

        // A full second at 60 frames a second, well past the hold delay, so a call that was going
        // to open the zone would have done so.
        h.Step(60);
        Assert.True(h.Touch.wasDragged);
        Assert.Empty(probe.Calls);
    }

    [Fact]
    public void A_finger_on_a_body_holds_it_with_a_joint_under_the_finger_that_follows_the_drag()
    {
        var h = new GameHarness();
        var crate = h.Crate(new Vector2(2, 6));
        h.Down(0, new Vector2(2.2f, 6.1f));
        h.Step();

        var c = h.Touch;
        Assert.Same(crate, c.GOtarget);
        Assert.True(c.isDraging);
        Assert.True(c.canDrag);
        Assert.False(c.wasDragged);
        var joint = Assert.Single(crate.GetComponents<TargetJoint>());
        Assert.Same(joint, c.trgJoint);
        // The anchor is the touch point in the crate's own space: (2.2, 6.1) less the crate's (2,
        // 6) gives (0.2, 0.1). The body is therefore held where it was touched, not by its centre.
        Approx.Equal(new Vector2(0.2f, 0.1f), joint.Anchor, 1e-3f);
        Approx.Equal(new Vector2(2.2f, 6.1f), joint.Target, 1e-3f);
        Approx.Equal(20f, joint.Frequency);

        h.Move(0, new Vector2(3f, 7f));
        h.Step();
        Assert.True(c.wasDragged);
        // The target jumps to the finger at once, while the body itself needs the following frames
        // of physics to catch up.
        Approx.Equal(new Vector2(3f, 7f), joint.Target, 1e-3f);

        h.Step(60);
        // The grabbed point, not the crate's centre, has to end up under the finger, so the local
        // anchor is turned back into world space.
        var anchorWorld = crate.TransformPoint(new Vector3(joint.Anchor, 0f));
        Approx.Equal(new Vector2(3f, 7f), new Vector2(anchorWorld.X, anchorWorld.Y), 0.05f);

        h.Up(0);
        h.Step();
        AssertIdle(c);
        Assert.Equal(0, GameHarness.TargetJointCount(crate));
    }

    [Fact]
    public void A_touch_that_begins_over_a_widget_neither_picks_nor_pans_nor_schedules_anything()
    {
        var h = new GameHarness();
        var probe = h.AddMenuProbe();
        var panel = h.Handles.Hud.TimePanel.panelRect!;
        var screen = panel.GetScreenRect().Center;
        // The crate lies directly behind the panel, so a touch that went through the widget would
        // find something to pick up.
        var crate = h.Crate(h.WorldOf(screen));
        var cameraBefore = h.Camera.Position;

        h.DownAtScreen(0, screen);
        h.Step();
        Assert.False(h.Touch.canDrag);
        Assert.Null(h.Touch.GOtarget);
        // The collider under the finger is still recorded in hit, so a hit alone does not mean
        // that the touch picked anything.
        Assert.Same(crate.GetComponent<BoxCollider>(), h.Touch.hit);

        h.MoveOnScreen(0, screen + new Vector2(-40, -30));
        h.Step(40);
        Assert.Equal(cameraBefore, h.Camera.Position);
        Assert.Equal(0, GameHarness.TargetJointCount(crate));
        Assert.Empty(probe.Calls);
    }

    [Fact]
    public void Three_fingers_run_one_pass_each_with_the_first_touchs_position_and_their_own_phase()
    {
        var h = new GameHarness();
        var crate = h.Crate(new Vector2(0, 6));
        h.Down(0, new Vector2(0.1f, 6.2f));
        h.Step();

        // Fingers 1 and 2 begin together on empty space: both began passes query under finger 0.
        h.Down(1, new Vector2(-5, 8));
        h.Down(2, new Vector2(5, 8));
        h.Step();
        var joints = crate.GetComponents<TargetJoint>();
        // One joint from the first touch and one from each of the two new ones. All have the
        // anchor (0.1, 6.2) - (0, 6) = (0.1, 0.2), although fingers 1 and 2 are far from the
        // crate.
        Assert.Equal(3, joints.Count);
        Assert.All(joints, j => Approx.Equal(new Vector2(0.1f, 0.2f), j.Anchor, 1e-3f));
        Assert.Same(crate, h.Touch.GOtarget);

        // Lifting the third finger: its ended pass resets the hold.
        h.Up(2);
        h.Step();
        Assert.Null(h.Touch.GOtarget);
        Assert.False(h.Touch.isDraging);
        // All three joints go with this one finger, even though fingers 0 and 1 are still down.
        Assert.Equal(0, GameHarness.TargetJointCount(crate));
    }

    [Fact]
    public void A_cancelled_touch_keeps_the_hold_for_its_frame_and_the_next_frame_without_touches_releases_it()
    {
        var h = new GameHarness();
        var crate = h.Crate(new Vector2(0, 6));
        h.Down(0, new Vector2(0, 6));
        h.Step(3);

        h.Cancel(0);
        h.Step();
        // Cancelling is not handled like lifting: the hold outlasts the frame that reports it, and
        // the cleanup comes from the next frame finding no touches.
        Assert.True(h.Touch.isDraging);
        Assert.Same(crate, h.Touch.GOtarget);
        Assert.Equal(1, GameHarness.TargetJointCount(crate));

        h.Step();
        AssertIdle(h.Touch);
        Assert.Equal(0, GameHarness.TargetJointCount(crate));
    }

    [Fact]
    public void The_ground_is_not_picked_up_a_touch_on_it_pans()
    {
        var h = new GameHarness();
        var onGround = new Vector2(1, -1);
        h.Down(0, onGround);
        h.Step();
        // The ground was found by the query but not accepted as a target, so the touch is treated
        // like one on empty space.
        Assert.NotNull(h.Touch.hit);
        Assert.Null(h.Touch.GOtarget);
        Assert.True(h.Touch.canDrag);
    }

    [Fact]
    public void An_attached_part_is_held_by_the_body_of_its_top_level_object()
    {
        var h = new GameHarness();
        var carrier = h.Crate(new Vector2(0, 6), name: "Carrier");
        var part = h.Scene.CreateObject("Part", carrier);
        // Relative to the carrier at (0, 6), this puts the part at (1.5, 6), where the touch below
        // lands.
        part.LocalPosition = new Vector3(1.5f, 0, 0);
        part.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 0.5f);
        part.AddComponent<Knockabout.Game.Spawning.RigidBodyData>();

        h.Down(0, new Vector2(1.5f, 6));
        h.Step();
        // The touch hits the part's collider, but both the target and the joint belong to the
        // carrier, so dragging the part moves the whole object.
        Assert.Same(carrier, h.Touch.GOtarget);
        Assert.Equal(1, GameHarness.TargetJointCount(carrier));
    }
}
