using Knockabout.Engine.Core;

namespace Knockabout.Bench;

/// <summary>One whole game frame of 1/60 s per call, for the scenes that time whole frames.</summary>
internal sealed class FrameStepper(Scene scene) : IStepper
{
    public void Step() => scene.Frame(FrameRun.FrameSeconds);
}
