using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Interaction;
using Knockabout.Game.Tests.Support;

namespace Knockabout.Game.Tests.Interaction;

/// <summary>Turning a held body with a second finger: the first frame, following the finger line, re-basing, paused turns.</summary>
public sealed class TurnTests
{
    private static readonly Vector2 Centre = new(0, 6);

    /// <summary>Screen position of the second finger at <paramref name="radius"/> px from the first, at a finger angle (line from the second to the first).</summary>
    private static Vector2 SecondFinger(GameHarness h, float fingerAngle, float radius = 120f)
    {
        float a = fingerAngle * Placement.Deg2Rad;
        return h.ScreenOf(Centre) - radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    private static (GameHarness H, SceneObject Crate, Body Body) HoldCrate(float rotation)
    {
        var h = new GameHarness();
        var crate = h.Crate(Centre, rotation);
        h.Down(0, Centre);
        h.Step(2);
        return (h, crate, crate.GetComponent<Body>()!);
    }

    [Fact]
    public void The_first_two_finger_frame_holds_the_current_angle_even_if_the_second_finger_lifts_at_once()
    {
        var (h, _, body) = HoldCrate(40f);
        h.DownAtScreen(1, SecondFinger(h, 0f));
        h.Step();
        Assert.True(h.Touch.startRotating);
        Assert.True(h.Touch.isRotating);
        Approx.Equal(40f, h.Touch.trgAngle, 1e-3f);
        Approx.Angle(40f, body.Rotation, 1e-2f);

        h.Up(1);
        h.Step(30);
        Assert.True(h.Touch.startRotating);
        Assert.False(h.Touch.isRotating);
        Approx.Angle(40f, body.Rotation, 0.05f);
    }

    [Fact]
    public void The_body_turns_with_the_finger_line_and_re_bases_when_the_second_finger_comes_down_again()
    {
        var (h, _, body) = HoldCrate(10f);
        h.DownAtScreen(1, SecondFinger(h, 0f));
        h.Step();
        for (int a = 5; a <= 30; a += 5)
        {
            h.MoveOnScreen(1, SecondFinger(h, a));
            h.Step();
        }

        h.Step(3);
        Approx.Angle(40f, body.Rotation, 0.05f);
        Approx.Equal(40f, h.Touch.trgAngle, 1e-2f);

        // Lifted: the body stays at the turn's last angle while the first finger stays down.
        h.Up(1);
        h.Step(20);
        Approx.Angle(40f, body.Rotation, 0.05f);

        // Down again elsewhere: no jump to the new finger line, then the turn goes on from there.
        h.DownAtScreen(1, SecondFinger(h, 100f));
        h.Step(3);
        Approx.Angle(40f, body.Rotation, 0.05f);
        h.MoveOnScreen(1, SecondFinger(h, 120f));
        h.Step(4);
        Approx.Angle(60f, body.Rotation, 0.05f);
    }

    [Fact]
    public void Snapping_turns_the_body_to_quarter_degrees_but_remembers_the_unrounded_angle()
    {
        var (h, _, body) = HoldCrate(0f);
        h.Handles.Hud.Interaction.SnapToggle.IsOn = true;
        h.DownAtScreen(1, SecondFinger(h, 0f));
        h.Step();
        h.MoveOnScreen(1, SecondFinger(h, 12.34f));
        h.Step(3);
        float unrounded = h.Touch.trgAngle;
        Approx.Equal(12.34f, unrounded, 0.05f);
        Assert.NotEqual(CameraMovementForPhone.GridRound(unrounded, 4f), unrounded);

        // The hold step uses the remembered angle once the second finger is gone.
        Approx.Angle(CameraMovementForPhone.GridRound(unrounded, 4f), body.Rotation, 1e-3f);
        h.Up(1);
        h.Step(3);
        Approx.Angle(unrounded, body.Rotation, 1e-3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_paused_turn_sets_the_rotation_directly(bool snap)
    {
        var h = new GameHarness();
        h.SetTimeScale(0f);
        h.Handles.Hud.Interaction.SnapToggle.IsOn = snap;
        var crate = h.Crate(Centre, 20f);
        h.Down(0, Centre);
        h.Step();
        h.DownAtScreen(1, SecondFinger(h, 0f));
        h.Step();
        Assert.False(h.Touch.startRotating);
        Approx.Angle(20f, crate.Rotation, 1e-3f);

        h.MoveOnScreen(1, SecondFinger(h, 33.33f));
        h.Step();
        float angle = h.Touch.trgAngle;
        Approx.Equal(53.33f, angle, 0.05f);
        Assert.Equal(snap ? CameraMovementForPhone.GridRound(angle, 4f) : angle, crate.Rotation);
    }

    [Fact]
    public void A_body_turned_while_paused_is_drawn_at_its_new_angle_not_at_its_last_physics_pose()
    {
        var h = new GameHarness();
        var crate = h.Crate(Centre, 0f);
        var texture = Texture.Solid(100, 100, Color32.White, "Posed");
        crate.AddComponent<SpriteRenderer>().Sprite = new Sprite(texture, pixelsPerUnit: 100f);
        h.Step(10);
        h.SetTimeScale(0f);
        // Turned without being carried first: nothing else moves the body to its new pose.
        h.Down(0, Centre);
        h.Step();
        h.DownAtScreen(1, SecondFinger(h, 0f));
        h.Step();
        h.MoveOnScreen(1, SecondFinger(h, 35f));
        h.Step(2);

        var list = new RenderList();
        RenderCollector.Collect(h.Scene, list);
        var quad = Assert.Single(list.Quads.ToArray(), q => ReferenceEquals(q.Texture, texture));
        var centre = (quad.BottomLeft + quad.TopRight) / 2f;
        var edge = quad.BottomRight - quad.BottomLeft;
        Approx.Equal(new Vector2(crate.Position.X, crate.Position.Y), centre, 1e-3f);
        Approx.Angle(crate.Rotation, MathF.Atan2(edge.Y, edge.X) * Placement.Rad2Deg, 0.01f);
        Assert.True(MathF.Abs(crate.Rotation) > 20f, $"the paused turn should have turned the crate, at {crate.Rotation}");
    }

    [Fact]
    public void A_fully_frozen_body_is_not_turned()
    {
        var (h, crate, body) = HoldCrate(15f);
        body.IsFullyFrozen = true;
        h.DownAtScreen(1, SecondFinger(h, 0f));
        h.Step();
        h.MoveOnScreen(1, SecondFinger(h, 45f));
        h.Step(5);
        Assert.False(h.Touch.startRotating);
        Approx.Angle(15f, crate.Rotation, 1e-3f);

        // The release leaves the frozen body's rotation lock alone.
        h.Up(1);
        h.Up(0);
        h.Step(2);
        Assert.True(body.FreezeRotation);
    }

    [Fact]
    public void The_release_clears_a_rotation_lock_of_a_body_that_is_not_fully_frozen()
    {
        var (h, _, body) = HoldCrate(0f);
        body.FreezeRotation = true;
        h.Up(0);
        h.Step();
        Assert.False(body.FreezeRotation);
    }

    [Fact]
    public void A_body_picked_while_paused_has_no_joint_and_is_not_turned_after_time_resumes()
    {
        var h = new GameHarness();
        h.SetTimeScale(0f);
        var crate = h.Crate(Centre, 5f);
        h.Down(0, Centre);
        h.Step();
        h.SetTimeScale(1f);
        h.DownAtScreen(1, SecondFinger(h, 0f));
        h.Step();
        h.MoveOnScreen(1, SecondFinger(h, 30f));
        h.Step(5);
        Assert.False(h.Touch.startRotating);
        Approx.Angle(5f, crate.Rotation, 1e-2f);
    }

    [Theory]
    // Q or E, time scale, snapping, degrees turned after a second (90 a second of game or real time)
    [InlineData(Key.Q, 1f, false, 90f)]
    [InlineData(Key.E, 1f, false, -90f)]
    [InlineData(Key.Q, 0.5f, false, 45f)]
    [InlineData(Key.E, 0f, false, -90f)]
    [InlineData(Key.Q, 0f, true, 90f)]
    [InlineData(Key.Q, 1f, true, 90f)]
    public void Q_and_E_hold_the_turn_buttons_and_the_held_body_turns_a_quarter_turn_a_second(Key key, float timeScale, bool snapping, float turned)
    {
        var (h, crate, body) = HoldCrate(10.1f);
        h.SetTimeScale(timeScale);
        h.Handles.Hud.Interaction.SnapToggle.IsOn = snapping;
        h.Input.KeyDown(key);

        // Once under way (the first step of a press writes 0, and while time runs the body follows
        // its turn at the next physics step), a second of turning turns it by the rate.
        h.Step(10);
        float start = body.Rotation;
        h.Step(60);
        Approx.Angle(start + turned, body.Rotation, 1f);
        if (snapping)
        {
            Approx.Equal(0f, body.Rotation * 4f - MathF.Round(body.Rotation * 4f), 1e-3f);
        }

        // Let go of the key: the turn stops there, and the body keeps that angle while held.
        h.Input.KeyUp(key);
        h.Step();
        float stopped = body.Rotation;
        h.Step(30);
        Approx.Angle(stopped, body.Rotation, 0.05f);
        Assert.Same(crate, h.Touch.GOtarget);
    }

    [Fact]
    public void A_second_finger_on_a_turn_button_turns_the_held_body_through_the_button_not_by_the_finger_line()
    {
        var (h, _, body) = HoldCrate(0f);
        var left = h.Handles.Hud.Interaction.TurnLeft;
        h.DownAtScreen(1, GameHarness.ScreenOf(left.Object.GetComponent<Knockabout.Engine.UI.Button>()!));
        h.Step(10);
        float start = body.Rotation;
        h.Step(30);
        Assert.True(left.isRotating);
        Assert.False(h.Touch.isRotating);
        Approx.Angle(start + 45f, body.Rotation, 1f);

        h.Up(1);
        h.Step();
        Assert.False(left.isRotating);
        Assert.Equal(0f, h.Touch.rotationSpeed);
    }

    [Fact]
    public void Without_a_held_body_the_turn_buttons_turn_nothing()
    {
        var h = new GameHarness();
        var crate = h.Crate(Centre, 30f);
        h.Input.KeyDown(Key.E);
        h.Step(30);
        Assert.Equal(30f, crate.Rotation);
    }
}
