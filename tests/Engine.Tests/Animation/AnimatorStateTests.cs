/*
 * Checks how an animator chooses its state from named float and bool parameters, and how its state
 * clock runs. Tests build an AnimationFixture, give its animator a controller, set parameters and
 * call Run before they read the state. Locomotion supplies the ordered state list that several
 * tests share, while SetOtherThenGet and RunThenState are two of the ways the reader theory looks
 * at a float. Expected times follow from a fixture frame of 0.05 s, so four frames at normal speed
 * make 0.2 s.
 */
using Knockabout.Engine.Animation;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Tests.Animation;

public class AnimatorStateTests
{
    [Fact]
    public void Parameters_UnknownReadAsZero_SettingCreates_FloatsAndBoolsApart()
    {
        var animator = new AnimationFixture().Animator;

        Assert.Equal(0f, animator.GetFloat("Velocity"));
        Assert.False(animator.GetBool("Shoot"));

        animator.SetFloat("Velocity", 2.5f);
        animator.SetBool("Shoot", true);
        // NaN and a null name are both dropped without an exception: the 2.5 set before survives,
        // and reading the null name below gives 0.
        animator.SetFloat("Velocity", float.NaN);
        animator.SetFloat(null!, 1f);

        Assert.Equal(2.5f, animator.GetFloat("Velocity"));
        Assert.True(animator.GetBool("Shoot"));
        // "Velocity" was set only as a float and "Shoot" only as a bool, so each still reads as
        // unset in the other kind.
        Assert.False(animator.GetBool("Velocity"));
        Assert.Equal(0f, animator.GetFloat("Shoot"));
        Assert.Equal(0f, animator.GetFloat("velocity")); // names are case-sensitive
        Assert.Equal(0f, animator.GetFloat(null!));
    }

    [Fact]
    public void Setting_a_float_again_keeps_the_latest_value_whatever_names_and_signs_came_between()
    {
        var animator = new AnimationFixture().Animator;
        // An equal name built at run time is another string: a write through it must still count.
        string other = new("Velocity".ToCharArray());

        // The values go 1, 2, 1, with the 2 written through the other string instance. A setter
        // that remembered the last value per instance would take the third write for a repeat and
        // leave 2 behind.
        animator.SetFloat("Velocity", 1f);
        animator.SetFloat(other, 2f);
        animator.SetFloat("Velocity", 1f);
        Assert.Equal(1f, animator.GetFloat("Velocity"));

        animator.SetFloat("Velocity", 0f);
        // 0f == -0f is true, so a setter that skipped writes comparing equal would lose this one.
        // Only the sign tells the two zeros apart, hence IsNegative and not an equality check.
        animator.SetFloat("Velocity", -0f);
        Assert.True(float.IsNegative(animator.GetFloat("Velocity")));

        animator.SetFloat("Velocity", 4f);
        // The same 4 goes to a second name: if only the value were compared with the last write,
        // "Run" would never be stored and would read 0.
        animator.SetFloat("Run", 4f);
        animator.SetFloat("Velocity", 4f);
        Assert.Equal(4f, animator.GetFloat("Velocity"));
        Assert.Equal(4f, animator.GetFloat("Run"));
    }

    [Theory]
    [InlineData("get")]
    [InlineData("get by an equal name")]
    [InlineData("parameters")]
    [InlineData("copy")]
    [InlineData("another float set")]
    [InlineData("transition")]
    public void A_float_set_again_to_another_value_is_seen_by_every_reader(string reader)
    {
        // Feet feed their speed every frame: the second and later sets of the same name are the
        // ones that change it, and each reader must find the latest.
        var f = new AnimationFixture();
        f.Animator.Controller = Locomotion();
        f.Animator.SetFloat("Velocity", 0.5f);
        f.Animator.SetFloat("Velocity", 3f);

        // The default arm serves "transition", the one reader that needs frames to run and the
        // controller set above.
        float seen = reader switch
        {
            "get" => f.Animator.GetFloat("Velocity"),
            "get by an equal name" => f.Animator.GetFloat(new string("Velocity".ToCharArray())),
            "parameters" => f.Animator.FloatParameters["Velocity"],
            "copy" => f.Scene.Instantiate(f.Body).GetComponent<Animator>()!.GetFloat("Velocity"),
            "another float set" => SetOtherThenGet(f.Animator),
            _ => RunThenState(f),
        };

        Assert.Equal(3f, seen);
    }

    private static float SetOtherThenGet(Animator animator)
    {
        // Setting another name comes between the last write of "Velocity" and the read, so the 3
        // must have reached the dictionary without a GetFloat asking for it.
        animator.SetFloat("Run", 1f);
        return animator.FloatParameters["Velocity"];
    }

    // The locomotion controller runs above a speed of 2: the state tells which value it read.
    private static float RunThenState(AnimationFixture f)
    {
        // One frame is enough to choose a state. A stale 0.5 would select "Walk", which is
        // reported as 0.5 and fails the caller's check against 3.
        f.Run(1);
        return f.Animator.CurrentStateName == "Run" ? 3f : 0.5f;
    }

    [Fact]
    public void An_animator_given_its_controller_late_plays_from_that_frame_on()
    {
        var f = new AnimationFixture();
        // Set before there is a controller: the value has to be kept for the choice made later.
        f.Animator.SetFloat("Velocity", 3f);
        f.Run(5);
        Assert.Equal("", f.Animator.CurrentStateName);

        f.Animator.Controller = Locomotion();
        f.Run(2);
        Assert.Equal("Run", f.Animator.CurrentStateName);
        // Two frames and not seven: the five run without a controller add nothing to the state's
        // time.
        Assert.Equal(2 * AnimationFixture.Frame, f.Animator.StateTime, 1e-5f);
    }

    /// <summary>Conditioned states in priority order, the default listed first to show it is only a fallback.</summary>
    private static AnimatorController Locomotion()
    {
        // The order of the calls matters. A velocity of 3 meets the conditions of both "Run" and
        // "Walk", so "Run" has to be added first; "Shoot" stands before both and wins at any
        // speed. "Idle" has no conditions, which makes it the default wherever it is listed.
        var controller = new AnimatorController("locomotion");
        controller.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        controller.AddState("Shoot", new AnimationClip("shoot", 0.5f), 1f, AnimatorCondition.IsTrue("Shoot"));
        controller.AddState("Run", new AnimationClip("run", 1f, loop: true), 1f, AnimatorCondition.Greater("Velocity", 2f));
        controller.AddState("Walk", new AnimationClip("walk", 1f, loop: true), 1f,
            AnimatorCondition.Greater("Velocity", 0.1f), AnimatorCondition.IsFalse("Tired"));
        controller.AddState("Crawl", new AnimationClip("crawl", 1f, loop: true), 1f, AnimatorCondition.Less("Velocity", -0.1f));
        return controller;
    }

    [Theory]
    [InlineData(0f, false, false, "Idle")]
    [InlineData(0.1f, false, false, "Idle")] // strictly greater
    [InlineData(0.5f, false, false, "Walk")]
    [InlineData(0.5f, false, true, "Idle")] // one failing condition is enough
    [InlineData(3f, false, false, "Run")]
    [InlineData(3f, true, false, "Shoot")] // earlier in the list wins
    [InlineData(-1f, false, false, "Crawl")]
    public void CurrentState_IsTheFirstWhoseConditionsAllHold_ElseTheDefault(float velocity, bool shoot, bool tired, string expected)
    {
        var f = new AnimationFixture();
        f.Animator.Controller = Locomotion();
        f.Animator.SetFloat("Velocity", velocity);
        f.Animator.SetBool("Shoot", shoot);
        f.Animator.SetBool("Tired", tired);

        f.Run(1);

        Assert.Equal(expected, f.Animator.CurrentStateName);
        Assert.True(f.Animator.IsInState(expected));
    }

    [Fact]
    public void StateChange_RestartsTheNewStateFromZero_AndNoStateHoldsWithoutADefault()
    {
        var f = new AnimationFixture();
        // The two conditions are opposites, so one state holds at a time and no default is needed.
        var controller = new AnimatorController();
        controller.AddState("Open", new AnimationClip("open", 1f), 1f, AnimatorCondition.IsTrue("Toggle"));
        controller.AddState("Closed", new AnimationClip("closed", 1f), 1f, AnimatorCondition.IsFalse("Toggle"));
        f.Animator.Controller = controller;

        f.Run(4);
        Assert.Equal("Closed", f.Animator.CurrentStateName);
        Assert.Equal(0.2f, f.Animator.StateTime, 1e-5f);

        f.Animator.SetBool("Toggle", true);
        f.Run(2);
        Assert.Equal("Open", f.Animator.CurrentStateName);
        // Two frames since the switch give 0.1 s. Without the restart the 0.2 s spent in "Closed"
        // would be carried over, making 0.3 s.
        Assert.Equal(0.1f, f.Animator.StateTime, 1e-5f);
        Assert.Equal(0.1f, f.Animator.NormalizedTime, 1e-5f);

        var strict = new AnimatorController();
        // "Velocity" was never set here and reads as 0, which is not above 5. With no default to
        // fall back on, the animator has no state; the name is then empty and not null.
        strict.AddState("Fast", null, 1f, AnimatorCondition.Greater("Velocity", 5f));
        f.Animator.Controller = strict;
        f.Run(1);
        Assert.Null(f.Animator.CurrentState);
        Assert.Equal(string.Empty, f.Animator.CurrentStateName);
        Assert.Equal(0f, f.Animator.NormalizedTime);
    }

    [Fact]
    public void Copy_TakesParametersAndPlayback_ButKeepsItsOwnParameters()
    {
        var f = new AnimationFixture();
        f.Animator.Controller = Locomotion();
        f.Animator.SetFloat("Velocity", 0.5f);
        f.Run(3);

        // The copy is compared before another frame runs, so its state and time must have been
        // taken over from the original and not played anew.
        var copy = f.Scene.Instantiate(f.Body).GetComponent<Animator>()!;
        Assert.Same(f.Animator.Controller, copy.Controller);
        Assert.Equal(0.5f, copy.GetFloat("Velocity"));
        Assert.Equal("Walk", copy.CurrentStateName);
        Assert.Equal(f.Animator.StateTime, copy.StateTime);

        copy.SetFloat("Velocity", 3f);
        // The copy lives in the same scene, so this one frame advances both animators, each from
        // its own "Velocity".
        f.Run(1);
        Assert.Equal(0.5f, f.Animator.GetFloat("Velocity"));
        Assert.Equal("Walk", f.Animator.CurrentStateName);
        Assert.Equal("Run", copy.CurrentStateName);
    }

    [Fact]
    public void UnscaledAnimator_KeepsRunningWhilePaused_ScaledOneStops()
    {
        var f = new AnimationFixture();
        // The empty path moves the animator's own object. At 10 units a second, X is ten times the
        // state time, which lets the checks compare pose and clock.
        var clip = new AnimationClip("slide", 1f).AddLocalPosition("", (0f, new(0, 0, 0)), (1f, new(10, 0, 0)));
        f.Playing(clip);
        var panel = f.Scene.CreateObject("Panel");
        var ui = panel.AddComponent<Animator>();
        ui.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        // Both animators use one controller, yet their times part below: the playhead belongs to
        // the animator.
        ui.Controller = f.Animator.Controller;

        f.Run(2);
        f.Scene.Time.TimeScale = 0f;
        f.Run(4);

        // The scaled animator stops at its first two frames, 0.1 s, while the unscaled one counts
        // six, 0.3 s.
        Assert.Equal(0.1f, f.Animator.StateTime, 1e-5f);
        Assert.Equal(1f, f.Body.LocalPosition.X, 1e-4f);
        Assert.Equal(0.3f, ui.StateTime, 1e-5f);
        Assert.Equal(3f, panel.LocalPosition.X, 1e-4f);

        f.Scene.Time.TimeScale = 0.5f;
        f.Run(2);
        // Two frames at half scale add 0.05 s to the 0.1 s held during the pause.
        Assert.Equal(0.15f, f.Animator.StateTime, 1e-5f);
    }

    [Fact]
    public void PausedScaledAnimator_StillSwitchesStateAndShowsItsFirstPose()
    {
        var f = new AnimationFixture();
        var controller = new AnimatorController();
        // The arm stands at 90 at time 0 of "Open" and at 0 in "Closed", so its angle tells
        // whether the new state's first pose was applied although the clock stands still.
        controller.AddState("Open", new AnimationClip("open", 1f).AddLocalRotation("Arm", (0f, 90f), (1f, 0f)), 1f, AnimatorCondition.IsTrue("Toggle"));
        controller.AddState("Closed", new AnimationClip("closed", 1f).AddLocalRotation("Arm", (0f, 0f)));
        f.Animator.Controller = controller;
        f.Run(1);
        f.Scene.Time.TimeScale = 0f;

        f.Animator.SetBool("Toggle", true);
        f.Run(3);

        Assert.Equal("Open", f.Animator.CurrentStateName);
        Assert.Equal(0f, f.Animator.StateTime);
        Assert.Equal(90f, f.Arm.LocalRotation);
    }

    [Theory]
    [InlineData(2f, 1f, 0.4f)]
    [InlineData(1f, 0.5f, 0.1f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(float.NaN, 1f, 0f)] // a NaN state speed counts as 0
    public void Speeds_OfStateAndAnimatorMultiply(float stateSpeed, float animatorSpeed, float expectedTime)
    {
        // Four frames are 0.2 s, multiplied by both speeds: 0.2 * 2 * 1 = 0.4 and 0.2 * 1 * 0.5 =
        // 0.1. The 5 s clip is long enough that its end plays no part.
        var f = new AnimationFixture().Playing(new AnimationClip("c", 5f), stateSpeed);
        f.Animator.Speed = animatorSpeed;

        f.Run(4);

        Assert.Equal(expectedTime, f.Animator.StateTime, 1e-5f);
    }
}
