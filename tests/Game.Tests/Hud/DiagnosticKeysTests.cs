/*
 * Checks the two diagnostic keys by tapping them into a fresh GameHarness and stepping frames,
 * then reading the HUD and the scene's screenshot queue. A tap takes effect only when a frame is
 * stepped, so a Step stands between each tap and its assertions. For a successful request the test
 * itself plays the drawing host: it takes the pending path, reports an outcome, and steps once
 * more so that the message can change.
 */
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Game.Tests.Support;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Hud;

/// <summary>F3 shows the performance readout over the HUD; F12 asks the drawing host for a screenshot and says how it went.</summary>
public class DiagnosticKeysTests
{
    [Fact]
    public void F3_shows_live_figures_and_hides_them_again()
    {
        var game = new GameHarness();
        var overlay = game.Handles.Hud.Performance;
        game.Step(5);
        Assert.False(overlay.Object.ActiveInHierarchy);

        game.Input.KeyTap(Key.F3);
        game.Step(40);
        Assert.True(overlay.Object.ActiveInHierarchy);
        var text = string.Join(" | ", overlay.Text);
        // The harness runs 60 frames a second, so the readout must settle at exactly that figure.
        Assert.Contains("FPS 60", text);
        Assert.Contains($"/ {game.Scene.Physics.BodyCount}", text);
        Assert.Contains($"joints {game.Scene.Physics.JointCount}", text);
        Assert.Contains("B/frame", text);

        game.Input.KeyTap(Key.F3);
        game.Step();
        Assert.False(overlay.Object.ActiveInHierarchy);
    }

    [Fact]
    public void F12_without_a_drawing_host_says_so_and_queues_nothing()
    {
        var game = new GameHarness();
        game.Input.KeyTap(Key.F12);
        game.Step();

        var message = game.Handles.Hud.Screenshots.message!;
        Assert.True(message.Object.ActiveInHierarchy);
        Assert.Equal(HintTexts.ScreenshotUnavailable, message.Text);
        Assert.Null(game.Scene.Screenshots.Pending);
        // Seconds become frames at 60 a second; the two extra frames carry the count past the
        // moment of hiding.
        game.Step((int)(ScreenshotTakerSeconds * 60) + 2);
        Assert.False(message.Object.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(true, HintTexts.ScreenshotSaved)]
    [InlineData(false, HintTexts.ScreenshotFailed)]
    public void F12_asks_for_a_dated_file_in_the_current_folder_and_reports_the_outcome(bool saved, string prefix)
    {
        var game = new GameHarness();
        game.Scene.Screenshots.HasTaker = true;
        game.Input.KeyTap(Key.F12);
        game.Step();

        string? path = game.Scene.Screenshots.TakePending();
        Assert.NotNull(path);
        // The pattern is anchored at both ends, so a folder in front of the name would fail; a
        // numeric suffix after the time is allowed.
        Assert.Matches(@"^knockabout-\d{4}-\d\d-\d\d_\d\d-\d\d-\d\d(-\d+)?\.png$", path);
        game.Scene.Screenshots.Report(path, saved);
        game.Step();
        Assert.Equal(prefix + path, game.Handles.Hud.Screenshots.message!.Text);
    }

    private const float ScreenshotTakerSeconds = Knockabout.Game.Panels.ScreenshotTaker.ShowSeconds;
}
