/*
 * Checks which animation events reach a receiver, how often and in what order, as an Animator's
 * play time advances. Setup puts an EventReceiver beside the Animator on the fixture's Body and
 * plays one clip; a test then runs a known number of frames and compares the names gathered in
 * Received. Some receivers act back on their animator through WhenEnd, so state changes made from
 * inside an event are covered too.
 */
using Knockabout.Engine.Animation;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Tests.Animation;

public class AnimationEventTests
{
    /// <summary>Events added out of order, one at the very start and one at the very end.</summary>
    private static AnimationClip Clip(bool loop) => new AnimationClip("events", 1f, loop)
        .AddEvent(0.5f, "Second")
        .AddEvent(0.2f, "First")
        .AddEvent(1f, "End")
        .AddEvent(0f, "Third");

    private static (AnimationFixture Fixture, EventReceiver Receiver) Setup(AnimationClip clip, float speed = 1f)
    {
        var f = new AnimationFixture();
        var receiver = f.Body.AddComponent<EventReceiver>();
        f.Playing(clip, speed);
        return (f, receiver);
    }

    /// <summary>
    /// Play time is frames times delta: 50 frames of 0.05 s make 2.5 s, so the third pass stops
    /// right on the event at 0.5, which still fires.
    /// </summary>
    public static TheoryData<bool, int, float, string[]> Crossings => new()
    {
        // A finished clip fires nothing more.
        { false, 60, AnimationFixture.Frame, ["Third", "First", "Second", "End"] },
        // Each pass fires its events again, the start-of-pass one included.
        { true, 50, AnimationFixture.Frame, ["Third", "First", "Second", "End", "Third", "First", "Second", "End", "Third", "First", "Second"] },
        // One long frame crosses several events: they come in time order.
        { false, 1, 0.1f, ["Third"] },
        { true, 3, 0.1f, ["Third", "First"] },
        { true, 14, 0.1f, ["Third", "First", "Second", "End", "Third", "First"] },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void Events_FireOncePerCrossing_InTimeOrder(bool loop, int frames, float delta, string[] expected)
    {
        var (f, receiver) = Setup(Clip(loop));

        f.Run(frames, delta);

        Assert.Equal(expected, receiver.Received);
    }

    [Fact]
    public void AFastStateCrossingWholePassesInOneFrame_FiresEachPassInOrder()
    {
        var (f, receiver) = Setup(Clip(loop: true), speed: 24f);

        f.Run(1, 0.1f); // 2.4 passes

        // Two whole passes give four names each; the remaining 0.4 covers only the events at 0 and
        // 0.2.
        Assert.Equal(["Third", "First", "Second", "End", "Third", "First", "Second", "End", "Third", "First"], receiver.Received);
    }

    [Fact]
    public void ReenteringAState_StartsItsEventsOver()
    {
        var (f, receiver) = Setup(new AnimationClip("once", 0.3f).AddEvent(0f, "Third").AddEvent(0.3f, "End"));
        var controller = f.Animator.Controller!;
        // The condition lets the test leave the only state by clearing On, so that setting it
        // again is a fresh entry.
        controller.States[0].Conditions = [AnimatorCondition.IsTrue("On")];
        f.Animator.SetBool("On", true);

        f.Run(10);
        f.Animator.SetBool("On", false);
        f.Run(2);
        f.Animator.SetBool("On", true);
        f.Run(10);

        Assert.Equal(["Third", "End", "Third", "End"], receiver.Received);
    }

    [Fact]
    public void ShotAnimationClearingItsOwnFlag_ReturnsToIdle()
    {
        var f = new AnimationFixture();
        var receiver = f.Body.AddComponent<EventReceiver>();
        receiver.WhenEnd = r => r.Object.GetComponent<Animator>()!.SetBool("Shoot", false);
        var controller = new AnimatorController();
        controller.AddState("Shoot", new AnimationClip("shot", 0.2f).AddEvent(0.2f, "End"), 1f, AnimatorCondition.IsTrue("Shoot"));
        controller.AddState("Idle", null);
        f.Animator.Controller = controller;

        f.Animator.SetBool("Shoot", true);
        // Three frames reach 0.15 s, short of End at 0.2 s. The fourth fires End, whose callback
        // clears the flag, and the fifth lets the animator pick Idle.
        f.Run(3);
        Assert.Equal("Shoot", f.Animator.CurrentStateName);
        f.Run(1);
        Assert.False(f.Animator.GetBool("Shoot"));
        f.Run(1);

        Assert.Equal("Idle", f.Animator.CurrentStateName);
        Assert.Equal(["End"], receiver.Received);
    }

    [Fact]
    public void AReceiverThatDestroysTheObject_StopsFurtherEventsThatFrame()
    {
        var (f, receiver) = Setup(new AnimationClip("c", 1f).AddEvent(0.01f, "End").AddEvent(0.02f, "First"));
        // Both events fall inside the single 0.05 s frame, so disabling the Animator during End
        // must hold back First, due 0.01 s later.
        receiver.WhenEnd = r => r.Object.GetComponent<Animator>()!.Enabled = false;

        f.Run(1);

        Assert.Equal(["End"], receiver.Received);
    }

    [Fact]
    public void AnEventNobodyAnswers_IsLoggedAsAnError()
    {
        var (f, _) = Setup(new AnimationClip("c", 1f).AddEvent(0.01f, "Nobody"));

        // The first frame crosses the event; the second must not add another error line.
        f.Run(2);

        Assert.Single(f.Scene.Log.Lines, l => l.Contains("Nobody", StringComparison.Ordinal) && l.StartsWith("Error", StringComparison.Ordinal));
    }

    [Fact]
    public void PausedScaledAnimator_FiresNothingMore_UnscaledKeepsFiring()
    {
        var (f, receiver) = Setup(Clip(loop: true));
        var uiObject = f.Scene.CreateObject("Panel");
        var uiReceiver = uiObject.AddComponent<EventReceiver>();
        var ui = uiObject.AddComponent<Animator>();
        ui.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        // The controller is shared, yet each animator keeps its own play time: after twelve frames
        // the unscaled one is at 0.6 s, the scaled one still at 0.05 s.
        ui.Controller = f.Animator.Controller;

        f.Run(1);
        f.Scene.Time.TimeScale = 0f;
        f.Run(11);

        Assert.Equal(["Third"], receiver.Received);
        Assert.Equal(["Third", "First", "Second"], uiReceiver.Received);
    }
}
