using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Game.Constraints;
using Knockabout.Game.Interaction;
using Knockabout.Game.Tests.Support;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Interaction;

/// <summary>
/// A still finger's delayed calls: they wait 0.4 s of real time whatever the time scale, one is
/// started in every qualifying frame, and each checks its guards (constraint tool, pointer moved)
/// when it resumes.
/// </summary>
public sealed class DelayedCallTests
{
    private const string Zone = nameof(CameraMovementForPhone.SelectZoneOpen);
    private const string Menu = nameof(CameraMovementForPhone.ContextMenuOpen);

    /// <summary>0.4 s at 60 frames a second.</summary>
    private const int DelayFrames = 24;

    [Theory]
    [InlineData(1f)]
    [InlineData(0.2f)]
    [InlineData(0f)]
    public void A_finger_resting_on_empty_space_calls_for_a_zone_after_04_real_seconds_at_any_time_scale(float timeScale)
    {
        var h = new GameHarness();
        h.SetTimeScale(timeScale);
        var probe = h.AddMenuProbe();
        h.Down(0, new Vector2(3, 7));
        h.Step();

        // The first stationary frame starts the first call.
        h.Step();
        long started = h.Frame;
        h.Step(DelayFrames - 1);
        Assert.Empty(probe.Calls);

        h.Step();
        Assert.Equal([(Zone, started + DelayFrames)], probe.Calls);

        // One call was started in every stationary frame since, so one resumes in every frame.
        h.Step(3);
        Assert.Equal(4, probe.Count(Zone));
        Assert.Equal(0, probe.Count(Menu));
    }

    [Fact]
    public void A_finger_resting_on_a_held_body_calls_for_the_menu_one_frame_before_the_zone()
    {
        var h = new GameHarness();
        var probe = h.AddMenuProbe();
        h.Crate(new Vector2(0, 6));
        h.Down(0, new Vector2(0, 6));
        h.Step();
        long began = h.Frame;

        h.Step(DelayFrames);
        Assert.Equal([(Menu, began + DelayFrames)], probe.Calls);

        h.Step();
        Assert.Equal(2, probe.Count(Menu));
        Assert.Equal(1, probe.Count(Zone));
    }

    [Fact]
    public void Several_calls_pending_at_once_each_read_the_fields_when_they_resume()
    {
        var h = new GameHarness();
        var probe = h.AddMenuProbe();
        h.Down(0, new Vector2(3, 7));
        h.Step(10);
        Assert.True(h.Scene.Routines.Count >= 9);

        // The constraint tool switched on while they wait: every one of them ends without effect.
        var tool = h.Scene.CreateObject(ObjectNames.ConstraintButton).AddComponent<ConstraintController>();
        h.Touch.constraintController = tool;
        tool.selectedID = 2;
        h.Step(DelayFrames + 5);
        Assert.Empty(probe.Calls);

        tool.selectedID = 0;
        h.Step(DelayFrames + 1);
        Assert.NotEmpty(probe.Calls);
    }

    [Fact]
    public void With_the_constraint_tool_on_a_held_body_is_neither_jointed_nor_dragged_and_no_call_has_effect()
    {
        var h = new GameHarness();
        var probe = h.AddMenuProbe();
        var tool = h.Scene.CreateObject(ObjectNames.ConstraintButton).AddComponent<ConstraintController>();
        tool.selectedID = 1;
        h.Touch.constraintController = tool;
        var crate = h.Crate(new Vector2(0, 6));

        h.Down(0, new Vector2(0, 6));
        h.Step();
        Assert.Same(crate, h.Touch.GOtarget);
        Assert.True(h.Touch.isDraging);
        Assert.Equal(0, GameHarness.TargetJointCount(crate));

        h.Move(0, new Vector2(2, 8));
        h.Step();
        Assert.False(h.Touch.wasDragged);
        h.Step(60);
        Approx.Equal(new Vector3(0, 6, 0), crate.Position, 1e-3f);
        Assert.Empty(probe.Calls);
    }

    /// <summary>
    /// A call started by hand under a finger resting on a widget (which starts none itself); then
    /// the world point under the pointer moves by <paramref name="shift"/> because the camera moves.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, true)]
    [InlineData(false, 0.005f, false)]
    [InlineData(true, 0.005f, true)]
    [InlineData(true, 0.05f, false)]
    public void A_call_goes_through_only_while_the_pointer_point_stayed_put_exactly_or_within_001_while_following(bool following, float shift, bool called)
    {
        var h = new GameHarness();
        var probe = h.AddMenuProbe();
        h.DownAtScreen(0, h.Handles.Hud.TimePanel.panelRect!.GetScreenRect().Center);
        h.Step();
        Assert.False(h.Touch.canDrag);

        var c = h.Touch;
        c.DelayCall(Zone, CameraMovementForPhone.HoldDelay, c.PointerPoint());
        var cam = h.Camera.Object;
        if (following)
        {
            var target = h.Scene.CreateObject("Followed");
            target.LocalPosition = new Vector3(cam.Position.X + shift, cam.Position.Y, 0f);
            c.followGO = target;
            c.follow = true;
        }
        else
        {
            cam.Position += new Vector3(shift, 0f, 0f);
        }

        h.Step(DelayFrames + 6);
        Assert.Equal(called ? 1 : 0, probe.Count(Zone));
    }

    [Fact]
    public void Pending_calls_end_with_the_controller()
    {
        var h = new GameHarness();
        var probe = h.AddMenuProbe();
        h.Down(0, new Vector2(3, 7));
        h.Step(5);
        h.Touch.Enabled = false;
        h.Step(DelayFrames + 5);
        Assert.Empty(probe.Calls);
        Assert.Equal(0, h.Scene.Routines.Count);
    }
}
