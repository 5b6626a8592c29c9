using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Physics;

namespace Knockabout.Game.Tests.Replay;

/// <summary>
/// The replay hash of the fixed scenario pins the whole game's behaviour: a refactoring that is
/// meant to change nothing must leave it as recorded here.
/// </summary>
public sealed class ReplayHashTests
{
    /// <summary>
    /// The recorded line. Change it only when a change of behaviour is intended, and say so in the
    /// commit: run the scenario (see replay-scenario.txt's header) and paste the printed line here.
    /// </summary>
    public const string RecordedLine = "state_hash=4e75c3dd94f3eba3 frame=3000";

    [Fact]
    public void The_fixed_scenario_ends_in_the_recorded_state()
    {
        string line = ReplayScenario.HashLine();
        Assert.True(
            line == RecordedLine,
            $"The fixed replay scenario now ends in {line}, recorded was {RecordedLine}. If the game's behaviour was "
            + "meant to stay the same, something changed it: compare --dump snapshots of the scenario before and after "
            + "the change. If the change is intended, set ReplayHashTests.RecordedLine to the new line and say why in the commit.");
    }

    /// <summary>Frame steps that rest must change nothing: with every rest refused the scenario ends the same.</summary>
    [Fact]
    public void With_frame_rests_refused_the_scenario_ends_in_the_recorded_state_too()
    {
        Assert.Equal(RecordedLine, ReplayScenario.HashLine(restsAllowed: false));
    }

    /// <summary>
    /// The sleep watchers answer from their last look while the physics world's count of sleep
    /// changes stands: through the whole scenario no sleep flag may change behind it, and looking
    /// changes nothing.
    /// </summary>
    [Fact]
    public void With_the_sleep_audit_on_no_flag_changes_behind_the_count_and_the_scenario_ends_the_same()
    {
        var scene = ReplayScenario.Run(auditsSleep: true);
        Assert.Equal(0, scene.Physics.SleepSignalMisses);
        Assert.Equal(RecordedLine, SceneSnapshot.HashLine(scene));
    }

    [Fact]
    public void Running_the_scenario_twice_in_one_process_gives_the_same_hash()
    {
        Assert.Equal(ReplayScenario.HashLine(), ReplayScenario.HashLine());
    }
}
