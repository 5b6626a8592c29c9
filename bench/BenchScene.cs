namespace Knockabout.Bench;

/// <summary>
/// A benchmark scene: the same bodies, shapes, densities, friction, iterations and sleep settings
/// built once through the engine (scene, objects, components) and once on the raw physics library.
/// Each build is fresh; only the stepping is timed.
/// </summary>
internal abstract class BenchScene
{
    public abstract string Name { get; }

    /// <summary>Physics steps per timed run.</summary>
    public abstract int Steps { get; }

    public abstract IStepper BuildEngine();

    /// <summary>The raw-library counterpart, or null when the scene has none.</summary>
    public abstract IStepper? BuildRaw();
}
