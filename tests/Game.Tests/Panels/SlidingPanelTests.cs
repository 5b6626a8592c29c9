/*
 * Checks how a panel slides between the position it was placed at and that position plus an
 * offset, and covers two small helpers, a label with two texts and a component that destroys its
 * object on request. Each test builds a Fixture, which holds its own scene with one panel, an
 * animator and the slide component wired together. Toggle, Open and Close only choose a target;
 * the panel moves toward it as Step advances frames. The tests therefore compare the target right
 * after a call and the position after some frames.
 */
using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Core;
using Knockabout.Engine.UI;
using Knockabout.Game.Content.Hud;
using Knockabout.Game.Interaction;
using Knockabout.Game.Panels;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Panels;

/// <summary>Sliding panels (easing in real time, Open, Close and Toggle pairs), toggle labels and removal after an animation.</summary>
public sealed class SlidingPanelTests
{
    private static readonly Vector2 Closed = new(40, -30);
    /// <summary>
    /// Added to Closed this gives an open position of (40, 70), so the way to cover is 100 units,
    /// straight along Y.
    /// </summary>
    private static readonly Vector2 Offset = new(0, 100);

    private sealed class Fixture
    {
        public Fixture(float speed = 1f)
        {
            Scene = new Scene { ScreenSize = new Vector2(1280, 720) };
            var ui = new UiFactory(Scene);
            var canvas = ui.Canvas("Canvas");
            var panel = ui.Panel("Panel", canvas, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Closed, new Vector2(200, 80)).Object;
            Rect = panel.GetComponent<RectLayout>()!;
            Animator = panel.AddComponent<Animator>();
            Slide = panel.AddComponent<UISmoothSlide>();
            Slide.panelRect = Rect;
            Slide.targetPos = Offset;
            Slide.speed = speed;
            Slide.animator = Animator;
            // Runs one frame once the fields are set, so a test starts with a panel that has
            // already been through a frame while wired to its rect and animator.
            Step();
        }

        public Scene Scene { get; }

        public RectLayout Rect { get; }

        public Animator Animator { get; }

        public UISmoothSlide Slide { get; }

        public Vector2 At => Rect.AnchoredPosition;

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                Scene.Frame(1f / 60f);
            }
        }
    }

    [Fact]
    public void A_fresh_panel_is_closed_where_it_was_placed_and_Toggle_pairs_open_and_close_it_telling_the_animator()
    {
        var f = new Fixture();
        Assert.Equal(Closed, f.Slide.startPos);
        Assert.True(f.Slide.IsClosed);

        f.Slide.Toggle();
        Assert.Equal(Closed + Offset, f.Slide.target);
        Assert.True(f.Animator.GetBool(AnimatorParameters.Toggle));

        f.Slide.Toggle();
        Assert.Equal(Closed, f.Slide.target);
        Assert.False(f.Animator.GetBool(AnimatorParameters.Toggle));

        f.Slide.Toggle();
        Assert.True(f.Slide.IsOpen);
        Assert.True(f.Animator.GetBool(AnimatorParameters.Toggle));
    }

    [Fact]
    public void Toggle_while_sliding_open_closes_and_Open_or_Close_move_only_the_target()
    {
        var f = new Fixture();
        f.Slide.Toggle();
        // At speed 1 a frame covers 0.02 of the remaining way, so three frames cover about 6 of
        // the 100 units and the panel is still sliding at the second Toggle.
        f.Step(3);
        Assert.NotEqual(f.Slide.target, f.At);
        f.Slide.Toggle();
        Assert.True(f.Slide.IsClosed);

        f.Slide.Open();
        // A repeated Open must not add the offset again: the target stays (40, 70) and does not
        // become (40, 170).
        f.Slide.Open();
        Assert.Equal(Closed + Offset, f.Slide.target);

        // Open left the toggle flag alone: the next Toggle closes the open panel yet sends true.
        f.Slide.Toggle();
        Assert.True(f.Slide.IsClosed);
        Assert.True(f.Animator.GetBool(AnimatorParameters.Toggle));
    }

    [Fact]
    public void Close_on_a_closed_panel_changes_nothing()
    {
        var f = new Fixture();
        f.Slide.Close();
        f.Step(5);
        Assert.Equal(Closed, f.At);
        Assert.False(f.Animator.GetBool(AnimatorParameters.Toggle));
    }

    /// <summary>
    /// The share is speed x 0.02, capped at 1: speed 10 gives 0.2, speed 50 arrives in one frame,
    /// and speed 80 would give 1.6 but must not overshoot. The rows with time scale 0 expect the
    /// same motion while paused.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.02f)]
    [InlineData(1f, 0f, 0.02f)]
    [InlineData(10f, 1f, 0.2f)]
    [InlineData(50f, 1f, 1f)]
    [InlineData(80f, 0f, 1f)]
    public void Each_frame_the_panel_covers_speed_x_the_real_time_step_of_the_remaining_way_also_while_paused(float speed, float timeScale, float share)
    {
        var f = new Fixture(speed);
        f.Scene.Time.TimeScale = timeScale;
        f.Slide.Open();
        var p = f.At;
        for (int i = 0; i < 3; i++)
        {
            f.Step();
            // Steps a separate model beside the panel. With share 0.2, Y goes from -30 to -10,
            // then 6, then 18.8, each step being a fifth of what is left.
            p += (f.Slide.target - p) * share;
            Approx.Equal(p, f.At, 1e-3f);
        }
    }

    [Fact]
    public void The_easing_stops_within_0001_of_the_target_without_a_final_snap()
    {
        var f = new Fixture(5f);
        f.Slide.Open();
        // Speed 5 leaves 0.9 of the distance each frame, so 100 units shrink to 0.001 after about
        // 110 frames; 400 leaves ample room.
        f.Step(400);
        var settled = f.At;
        Assert.True(Vector2.Distance(settled, f.Slide.target) <= 0.001f);
        f.Step(10);
        Assert.Equal(settled, f.At);
    }

    [Fact]
    public void A_toggle_label_shows_the_off_text_until_its_flag_is_set()
    {
        var f = new Fixture();
        var label = new UiFactory(f.Scene).Label("Label", f.Rect.Object, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 20), "?");
        var text = label.Object.AddComponent<ToggleText>();
        text.tex = label;
        text.textOn = "On";
        text.textOff = "Off";
        f.Step();
        Assert.Equal("Off", label.Text);
        text.toggle = true;
        f.Step();
        Assert.Equal("On", label.Text);
        // An empty text is a valid choice: the label goes blank and does not fall back to the off
        // text.
        text.textOn = "";
        f.Step();
        Assert.Equal("", label.Text);
    }

    [Fact]
    public void Remove_after_an_animation_destroys_its_object_at_the_end_of_the_frame()
    {
        var f = new Fixture();
        var remove = f.Rect.Object.AddComponent<RemoveAfterAnimation>();
        remove.Remove();
        // Remove only requests the destruction, so the object outlives the call until the frame
        // has run.
        Assert.False(f.Rect.Object.IsDestroyed);
        f.Step();
        Assert.True(f.Rect.Object.IsDestroyed);
    }
}
