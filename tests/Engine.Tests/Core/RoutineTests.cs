/*
 * Tests the scene's routine scheduler through starting, waiting, resuming, stopping and the loss
 * of an owner. A routine is an iterator of Wait values: Start runs it to its first yield, and
 * later scene.Frame calls resume it once its wait is over. Most tests start the Steps iterator,
 * which writes numbered entries into a CallLog, then run frames by hand and compare the whole log,
 * so order and count are checked together.
 */
using Knockabout.Engine.Core;
using Knockabout.Engine.Tests.Core.Support;

namespace Knockabout.Engine.Tests.Core;

/// <summary>Routines: scaled and real waits, the order in which due routines resume, and their end.</summary>
public class RoutineTests
{
    // 1/16 s frames and quarter-second waits are exact in binary, so frame counts are exact too.
    private const float Sixteenth = 0.0625f;

    [Fact]
    public void ARoutineRunsUpToItsFirstWaitAtOnce()
    {
        var scene = new Scene();
        var calls = new CallLog();

        scene.Routines.Start(Steps(calls, "a", Wait.ForSeconds(1f)));

        Assert.Equal(["a:0"], calls.Entries);
        Assert.Equal(1, scene.Routines.Count);
    }

    [Theory]
    [InlineData(false, 1f, 4)]
    [InlineData(false, 0.5f, 8)] // slow motion stretches a scaled wait
    [InlineData(false, 0f, -1)] // paused: a scaled wait stands still
    [InlineData(true, 1f, 4)]
    [InlineData(true, 0.5f, 4)] // a real wait ignores the time scale
    [InlineData(true, 0f, 4)]
    public void WaitsRunOnTheirOwnClock(bool realTime, float scale, int framesToResume)
    {
        var scene = new Scene();
        scene.Time.TimeScale = scale;
        var calls = new CallLog();
        scene.Routines.Start(Steps(calls, "r", new Wait(0.25f, realTime)));

        // Stays -1 if the routine never resumes, which is what the paused row expects; the limit
        // of 40 frames ends the loop there. At scale 1 the wait takes 0.25 / 0.0625 = 4 frames,
        // and at 0.5 each frame adds 0.03125, which makes 8.
        int resumedAt = -1;
        for (int frame = 1; frame <= 40 && resumedAt < 0; frame++)
        {
            scene.Frame(Sixteenth);
            // Start has already written "r:0", so a second entry means that the wait has ended.
            if (calls.Entries.Count == 2)
            {
                resumedAt = frame;
            }
        }

        Assert.Equal(framesToResume, resumedAt);
    }

    [Fact]
    public void AWaitEndsOnTheFrameItsTimeHasPassedDespiteFloatRoundOff()
    {
        var scene = new Scene();
        var calls = new CallLog();
        scene.Routines.Start(Steps(calls, "r", Wait.ForSeconds(0.1f)));
        scene.Routines.Start(Steps(calls, "q", Wait.ForRealSeconds(0.1f)));

        // Five frames of 0.02 add up to 0.1 on paper, but float sums can fall a little short.
        // Without some tolerance the waits could slip to a sixth frame.
        for (int i = 0; i < 5; i++)
        {
            scene.Frame(0.02f);
        }

        Assert.Equal(["r:0", "q:0", "r:1", "q:1"], calls.Entries);
    }

    [Fact]
    public void DueRoutinesResumeInExpiryOrderThenStartOrder()
    {
        var scene = new Scene();
        // Raises the limit above the half-second frame used below, so that all four waits can run
        // out within one frame.
        scene.Time.MaxFrameDelta = 1f;
        var calls = new CallLog();
        scene.Routines.Start(Steps(calls, "a", Wait.ForSeconds(0.25f)));
        scene.Routines.Start(Steps(calls, "b", Wait.ForSeconds(0.125f)));
        scene.Routines.Start(Steps(calls, "c", Wait.ForSeconds(0.125f)));
        scene.Routines.Start(Steps(calls, "d", Wait.ForRealSeconds(0.0625f)));
        // Drops the four ":0" entries written by Start, leaving only the resumes to compare.
        calls.Clear();

        scene.Frame(0.5f);

        // The waits expire at 0.0625 (d), 0.125 (b and c) and 0.25 (a). The tie goes to b, which
        // started first, and real and scaled waits share one order.
        Assert.Equal(["d:1", "b:1", "c:1", "a:1"], calls.Entries);
    }

    [Fact]
    public void NextFrameResumesInTheNextFramesRoutinePhaseOnly()
    {
        var scene = new Scene();
        var calls = new CallLog();
        var r = scene.CreateObject("o").AddComponent<Recorder>();
        r.Calls = calls;
        r.WhenFrame = self =>
        {
            // Recorder counts the frame before it runs this action, so 1 means the first frame and
            // the routine is started only once.
            if (self.Frames == 1)
            {
                self.Scene.Routines.Start(Steps(calls, "n", Wait.NextFrame, Wait.NextFrame), self);
            }
        };

        // Zero-length frames still count as frames.
        for (int i = 0; i < 4; i++)
        {
            scene.Frame(0f);
        }

        // Start writes "n:0" inside the frame hook. The routine must not resume in that same
        // frame; "n:1" comes in the second, after the frame hook and before the late hook. The
        // fourth frame shows only the hooks, as the routine has ended.
        Assert.Equal(
            ["r:create", "r:frame", "n:0", "r:late", "r:frame", "n:1", "r:late", "r:frame", "n:2", "r:late", "r:frame", "r:late"],
            calls.Entries);
    }

    public static TheoryData<string> OwnerExits => ["deactivated", "parent deactivated", "disabled", "destroyed", "hidden and shown again"];

    [Theory]
    [MemberData(nameof(OwnerExits))]
    public void ARoutineEndsWhenItsOwnerLeavesTheWorld(string exit)
    {
        var scene = new Scene();
        var calls = new CallLog();
        var parent = scene.CreateObject("parent");
        var o = scene.CreateObject("o", parent);
        var owner = o.AddComponent<Recorder>();
        // The creation call comes during the first frame, so one is run before the behaviour is
        // made an owner.
        scene.Frame(0f);
        var routine = scene.Routines.Start(Steps(calls, "r", Wait.ForSeconds(0.0625f), Wait.ForSeconds(0.0625f)), owner);

        switch (exit)
        {
            case "deactivated":
                o.SetActive(false);
                break;
            case "parent deactivated":
                parent.SetActive(false);
                break;
            case "disabled":
                owner.Enabled = false;
                break;
            case "destroyed":
                scene.Destroy(o);
                // Carries out the pending destruction now, so the owner is gone before the frames
                // below run.
                scene.FlushDestruction();
                break;
            // The owner is active again by the next frame, so the routine has to end at the moment
            // of hiding; a check made only on resuming would miss it.
            default:
                o.SetActive(false);
                o.SetActive(true);
                break;
        }

        for (int i = 0; i < 4; i++)
        {
            scene.Frame(Sixteenth);
        }

        // Four frames would be enough for both waits, so a routine that survived would have
        // written "r:1" and "r:2".
        Assert.Equal(["r:0"], calls.Entries);
        Assert.False(routine.IsRunning);
        Assert.Equal(0, scene.Routines.Count);
    }

    [Fact]
    public void AStoppedRoutineNeverResumes()
    {
        var scene = new Scene();
        var calls = new CallLog();
        var routine = scene.Routines.Start(Steps(calls, "r", Wait.ForSeconds(0.0625f)));

        scene.Routines.Stop(routine);
        // Stopping null must be accepted and do nothing.
        scene.Routines.Stop(null);
        scene.Frame(Sixteenth);

        Assert.Equal(["r:0"], calls.Entries);
        Assert.False(routine.IsRunning);
        Assert.Equal(0, scene.Routines.Count);
    }

    [Fact]
    public void ARoutineThatStopsItselfLeavesNothingWaiting()
    {
        var scene = new Scene();
        var calls = new CallLog();
        // Declared before Start because the iterator captures it. It is assigned only when Start
        // returns, so the iterator must yield once before it reads the variable.
        Routine? self = null;
        self = scene.Routines.Start(StopsItself());
        scene.Frame(Sixteenth);

        Assert.Equal(["stopping"], calls.Entries);
        Assert.False(self.IsRunning);
        Assert.Equal(0, scene.Routines.Count);
        scene.Frame(Sixteenth);
        Assert.Equal(["stopping"], calls.Entries);

        IEnumerable<Wait> StopsItself()
        {
            yield return Wait.NextFrame;
            calls.Add("stopping");
            // The iterator is still running here and goes on to its next yield. The scheduler must
            // drop that wait instead of queueing it, or "after stop" would be written a frame
            // later.
            scene.Routines.Stop(self);
            yield return Wait.NextFrame;
            calls.Add("after stop");
        }
    }

    [Fact]
    public void ADelayRunsItsActionOnceAfterTheWait()
    {
        var scene = new Scene();
        int runs = 0;
        // The wait lasts two frames (2 * 0.0625). One frame must not run the action, and the four
        // after it leave room for a wrong second run to show.
        var routine = scene.Routines.Delay(Wait.ForSeconds(0.125f), () => runs++);

        scene.Frame(Sixteenth);
        Assert.Equal(0, runs);
        for (int i = 0; i < 4; i++)
        {
            scene.Frame(Sixteenth);
        }

        Assert.Equal(1, runs);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void AWaitOfNaNOrLessThanZeroResumesNextFrame()
    {
        var scene = new Scene();
        var calls = new CallLog();
        // NaN fails every ordered comparison, so a plain "time reached" test would never let such
        // a wait end. Each of the two waits must take exactly one frame.
        scene.Routines.Start(Steps(calls, "r", Wait.ForSeconds(float.NaN), Wait.ForRealSeconds(-3f)));

        scene.Frame(Sixteenth);
        scene.Frame(Sixteenth);

        Assert.Equal(["r:0", "r:1", "r:2"], calls.Entries);
    }

    /// <summary>Writes "label:0" before the first wait and "label:n" after the n-th.</summary>
    private static IEnumerable<Wait> Steps(CallLog calls, string label, params Wait[] waits)
    {
        // Writes before each yield, so n waits give n + 1 entries, the last one just before the
        // iterator ends.
        for (int i = 0; i < waits.Length; i++)
        {
            calls.Add($"{label}:{i}");
            yield return waits[i];
        }

        calls.Add($"{label}:{waits.Length}");
    }
}
