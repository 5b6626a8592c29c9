using Knockabout.Engine.Core;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Game.Content;

namespace Knockabout.Game.Tests.Replay;

/// <summary>
/// The fixed replay scenario: the game scene built exactly as the app builds it headless (seed 1,
/// 1280x720, demo props), driven for <see cref="Frames"/> frames of 1/60 s by replay-scenario.txt:
/// props and humans dragged out of the spawn menu, a drag, a two-finger turn, a pose while
/// paused, slow motion, a pinch, cancelled and lifted fingers, the clear buttons, and a selection
/// drawn with the right button and copied as a group from the context menu. The same run
/// from the command line prints the same hash line (the script's header says how).
/// </summary>
public static class ReplayScenario
{
    public const int Frames = 3000;

    public const int Seed = 1;

    public static string ScriptPath => Path.Combine(AppContext.BaseDirectory, "Replay", "replay-scenario.txt");

    /// <summary>
    /// Runs the scenario in a new scene (with frame rests refused, or the physics world's sleep
    /// audit on, on request) and returns that scene after the last frame.
    /// </summary>
    public static Scene Run(bool restsAllowed = true, bool auditsSleep = false)
    {
        var scene = new Scene(Seed) { FrameRestsAllowed = restsAllowed };
        GameScene.Build(scene, new GameSceneOptions());
        scene.Physics.AuditsSleepSignal = auditsSleep;
        scene.InputSource = ScriptedInputSource.FromFile(ScriptPath);
        for (int i = 0; i < Frames; i++)
        {
            scene.Frame(1f / 60f);
        }

        return scene;
    }

    /// <summary>The "state_hash=... frame=..." line the app's hash option prints for this run.</summary>
    public static string HashLine(bool restsAllowed = true) => SceneSnapshot.HashLine(Run(restsAllowed));
}
