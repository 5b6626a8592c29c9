using Knockabout.Game.Interaction;
using Knockabout.Game.Panels;
using Knockabout.Game.Tests.Support;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Panels;

/// <summary>The time control: the five target operations, the easing of the time scale and what shows it.</summary>
public sealed class SlowMotionTests
{
    private const float Slow = 0.2f;
    private const float Fast = 2f;

    /// <summary>Per-frame gain at scale 1, where the unscaled physics step is the 0.02 s step itself.</summary>
    private const float K = 0.999f * 0.02f;

    /// <summary>
    /// Per-frame gain at a time scale: the unscaled physics step is the real length of a step,
    /// 0.02 s / scale, so the easing grows as time slows (and is K again while paused).
    /// </summary>
    private static float Gain(float scale) => Math.Clamp(0.999f * (scale > 0f ? 0.02f / scale : 0.02f), 0f, 1f);

    public static TheoryData<string, float> Sequences => new()
    {
        { "", 1f },
        { "ToggleSlow", Slow },
        { "ToggleSlow ToggleSlow", 1f },
        { "Fast", Fast },
        { "Fast ToggleSlow", Slow },
        { "Pause", 0f },
        { "Pause Fast", 0f },
        { "Pause Play", 1f },
        { "Pause Toggle", 1f },
        { "Pause ToggleSlow", Slow },
        { "Toggle", 0f },
        { "ToggleSlow Toggle", 0f },
        { "ToggleSlow Toggle Toggle", 1f },
        { "Fast Play", 1f },
        { "Fast Toggle Fast", 0f },
    };

    private static void Run(SlowMotion time, string sequence)
    {
        foreach (var op in sequence.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (op)
            {
                case "ToggleSlow": time.ToggleSlow(); break;
                case "Fast": time.Fast(); break;
                case "Play": time.Play(); break;
                case "Pause": time.Pause(); break;
                case "Toggle": time.Toggle(); break;
                default: throw new ArgumentException(op);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Sequences))]
    public void The_target_operations_set_the_target_as_the_panel_buttons_expect(string sequence, float target)
    {
        var h = new GameHarness();
        var time = h.Handles.Hud.Time;
        Assert.Equal((Slow, Fast), (time.slowMotionScale, time.fastMotionScale));
        Run(time, sequence);
        Assert.Equal(target, time.Target);
    }

    [Fact]
    public void ToggleSlow_compares_exactly_so_a_target_near_slow_motion_counts_as_different()
    {
        var h = new GameHarness();
        var time = h.Handles.Hud.Time;
        time.slowMotionScale = 0.3f;
        time.ToggleSlow();
        time.slowMotionScale = 0.3000001f;
        time.ToggleSlow();
        Assert.Equal(0.3000001f, time.Target);
    }

    [Fact]
    public void The_time_scale_eases_toward_the_target_and_the_slider_shows_the_previous_frames_end()
    {
        var h = new GameHarness();
        var time = h.Handles.Hud.Time;
        var slider = h.Handles.Hud.TimeSlider;
        time.Pause();
        float t = 1f;
        for (int i = 0; i < 4; i++)
        {
            h.Step();
            Assert.Equal(t, slider.Value);
            t += (0f - t) * Gain(t);
            Approx.Equal(t, h.Scene.Time.TimeScale, 1e-6f);
        }

        // The pause arrives through the same easing and then snaps to 0: no more physics steps.
        // The gain grows as the scale shrinks, so the pause settles within a second of real time.
        for (int i = 4; i < 60 && h.Scene.Time.TimeScale != 0f; i++)
        {
            h.Step();
        }

        Assert.Equal(0f, h.Scene.Time.TimeScale);
        long steps = h.Scene.Time.StepCount;
        h.Step(30);
        Assert.Equal(steps, h.Scene.Time.StepCount);

        // Resuming starts moving at once, because the real-time step stays positive while paused.
        time.Play();
        h.Step();
        Approx.Equal(K, h.Scene.Time.TimeScale, 1e-6f);
    }

    [Theory]
    [InlineData(0.9995f, 1f, 1f)]
    [InlineData(0.998f, 1f, 0.998f + 0.002f * 0.999f * 0.02f / 0.998f)]
    [InlineData(0.2004f, Slow, Slow)]
    public void Within_0001_of_the_target_the_time_scale_lands_on_it_exactly(float scale, float target, float expected)
    {
        var h = new GameHarness();
        var time = h.Handles.Hud.Time;
        if (target == Slow)
        {
            time.ToggleSlow();
        }

        h.Scene.Time.TimeScale = scale;
        h.Step();
        Approx.Equal(expected, h.Scene.Time.TimeScale, 1e-7f);
        if (expected == target)
        {
            Assert.Equal(target, h.Scene.Time.TimeScale);
        }
    }

    [Fact]
    public void A_time_scale_set_elsewhere_lasts_one_frame_at_most()
    {
        var h = new GameHarness();
        h.Scene.Time.TimeScale = 0.5f;
        h.Step();
        Approx.Equal(0.5f + 0.5f * Gain(0.5f), h.Scene.Time.TimeScale, 1e-6f);
    }

    [Fact]
    public void The_time_panels_animator_gets_the_time_scale_and_shows_play_while_paused()
    {
        var h = new GameHarness();
        var feed = h.Scene.FindFirst<TimeMenuAnimation>()!;
        var time = h.Handles.Hud.Time;
        time.Pause();
        h.Step(3);
        Assert.Equal(h.Scene.Time.TimeScale, feed.animator!.GetFloat(AnimatorParameters.TimeScale));
        Assert.Equal("Running", feed.animator.CurrentStateName);

        while (h.Scene.Time.TimeScale != 0f)
        {
            h.Step();
        }

        h.Step(2);
        Assert.Equal(0f, feed.animator.GetFloat(AnimatorParameters.TimeScale));
        Assert.Equal("Paused", feed.animator.CurrentStateName);
    }
}
