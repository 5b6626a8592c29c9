using Knockabout.Engine.Core;

namespace Knockabout.Bench;

/// <summary>Steps an engine scene through its whole frame, one physics step per frame.</summary>
internal sealed class EngineStepper(Scene scene) : IStepper
{
    public Scene Scene { get; } = scene;

    public void Step() => Scene.Frame(Scene.Time.FixedStep);
}
