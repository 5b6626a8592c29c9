using nkast.Aether.Physics2D.Dynamics;

namespace Knockabout.Bench;

/// <summary>Steps a raw library world with the engine's solver settings.</summary>
internal sealed class RawStepper(World world) : IStepper
{
    private SolverIterations iterations = RawSetup.Iterations;

    public World World { get; } = world;

    public void Step() => World.Step(RawSetup.Step, ref iterations);
}
