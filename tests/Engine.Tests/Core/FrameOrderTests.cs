/*
 * Fixes the order of phases inside Scene.Frame: input, widget actions, creation, steps, frame
 * calls, routines, late calls. The order tests let every participant write to one CallLog and
 * compare the whole list, so an extra or missing call fails as well as a misplaced one. The
 * remaining tests vary the frame time and TimeScale and check how many 0.02 s steps run and what
 * the frame calls see.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Input;
using Knockabout.Engine.Tests.Core.Support;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Tests.Core;

/// <summary>The order of one frame's phases and the number of physics steps owed by scaled time.</summary>
public class FrameOrderTests
{
    private const float Frame60 = 1f / 60f;

    [Fact]
    public void OneFrameRunsInputCreationStepsFrameRoutinesLateInThatOrder()
    {
        var scene = new Scene();
        var calls = new CallLog();
        scene.InputSource = new PollRecorder(calls);
        var r = scene.CreateObject("probe").AddComponent<Recorder>();
        r.Calls = calls;
        scene.Routines.Start(Resume(calls), r);

        // 0.04 s at a 0.02 s step owes two steps; the routine's 0.01 s wait is over by the routine phase.
        scene.Frame(0.04f);

        Assert.Equal(["input:poll", "r:create", "r:step", "r:step", "r:frame", "routine:resumed", "r:late"], calls.Entries);
    }

    [Fact]
    public void AWidgetActionComesBeforeTheCreationStepsSoItsSpawnJoinsTheSameFrame()
    {
        var scene = new Scene();
        var calls = new CallLog();
        var mouse = new ManualInputSource();
        // Wrapping the mouse logs the poll while its presses still reach the canvas.
        scene.InputSource = new PollRecorder(calls, mouse);
        var canvas = scene.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var button = scene.CreateObject("button", canvas).AddComponent<Button>();
        // The press at (150, 120) has to land on the button: position (100, 100) and size 100 by
        // 50 cover x 100 to 200 and y 100 to 150.
        button.Layout!.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(100, 50));
        button.OnPress.Add(_ =>
        {
            calls.Add("widget:press");
            var spawned = scene.CreateObject("spawned").AddComponent<Recorder>();
            spawned.Label = "spawned";
            spawned.Calls = calls;
        });
        var r = scene.CreateObject("r").AddComponent<Recorder>();
        r.Calls = calls;
        // A frame without time gets r created first, and clearing the log then keeps that out of
        // the expected list. The routine starts afterwards, so its 0.01 s wait ends within the
        // 0.02 s frame below.
        scene.Frame(0f);
        scene.Routines.Start(Resume(calls), r);
        calls.Clear();

        mouse.ButtonDown(0, new Vector2(150, 120));
        scene.Frame(0.02f);

        Assert.Equal(
            ["input:poll", "widget:press", "spawned:create", "r:step", "spawned:step", "r:frame", "spawned:frame", "routine:resumed", "r:late", "spawned:late"],
            calls.Entries);
    }

    [Fact]
    public void BehavioursKeepTheirOrderWithinEachPhase()
    {
        var scene = new Scene();
        var calls = new CallLog();
        foreach (var label in new[] { "a", "b", "c" })
        {
            var r = scene.CreateObject(label).AddComponent<Recorder>();
            r.Calls = calls;
            r.Label = label;
        }

        // Each phase finishes for a, b and c before the next begins; no behaviour runs through all
        // its calls in one go.
        scene.Frame(0.02f);

        Assert.Equal(
            ["a:create", "b:create", "c:create", "a:step", "b:step", "c:step", "a:frame", "b:frame", "c:frame", "a:late", "b:late", "c:late"],
            calls.Entries);
    }

    /// <summary>
    /// Steps are the scaled time divided by 0.02: 60 frames of 1/60 s make 1 s and 50 steps, or 25
    /// at half speed. Three frames of 0.01 s make 0.03 s, which owes one step and leaves 0.01 s
    /// over. The 5 s frame counts as 0.1 s and gives 5.
    /// </summary>
    [Theory]
    [InlineData(60, Frame60, 1f, 50)]
    [InlineData(60, Frame60, 0.5f, 25)]
    [InlineData(60, Frame60, 0f, 0)]
    [InlineData(60, Frame60, 2f, 100)]
    [InlineData(10, 0.02f, 1f, 10)]
    [InlineData(3, 0.01f, 1f, 1)]
    [InlineData(1, 5f, 1f, 5)] // a long frame is clamped to 0.1 s
    public void StepsOwedFollowScaledTime(int frames, float delta, float scale, int expectedSteps)
    {
        var scene = new Scene();
        scene.Time.TimeScale = scale;
        var r = scene.CreateObject("probe").AddComponent<Recorder>();

        for (int i = 0; i < frames; i++)
        {
            scene.Frame(delta);
        }

        Assert.Equal(expectedSteps, r.Steps);
        Assert.Equal(expectedSteps, scene.Time.StepCount);
        Assert.Equal(frames, r.Frames);
    }

    [Fact]
    public void PausedFramesStillRunPerFrameCallsWithZeroFrameTime()
    {
        var scene = new Scene();
        scene.Time.TimeScale = 0f;
        // Starts at -1 so that a 0 can only come from the hook having run.
        float seen = -1f;
        var r = scene.CreateObject("probe").AddComponent<Recorder>();
        r.WhenFrame = self => seen = self.Scene.Time.DeltaTime;

        scene.Frame(Frame60);

        Assert.Equal(1, r.Frames);
        Assert.Equal(0f, seen);
        Assert.Equal(Frame60, scene.Time.UnscaledDeltaTime, 6);
    }

    /// <summary>
    /// The line after the yield runs only when the scene resumes the routine, so its log entry
    /// marks the routine phase.
    /// </summary>
    private static IEnumerable<Wait> Resume(CallLog calls)
    {
        yield return Wait.ForSeconds(0.01f);
        calls.Add("routine:resumed");
    }
}
