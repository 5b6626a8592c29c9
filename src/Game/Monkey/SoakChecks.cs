using Knockabout.Game.World;

namespace Knockabout.Game.Monkey;

/// <summary>The game's own soak checks, added to every soak (the app's and the tests').</summary>
public static class SoakChecks
{
    /// <summary>
    /// Bodies that survive a frame beyond the world's bounds (<see cref="WorldBounds.CountOutside"/>):
    /// the bounds remove what leaves them within the frame, so any is a body lost for good.
    /// </summary>
    public static readonly SoakCheck OutOfBounds = new("out_of_bounds", s => s.FindFirst<WorldBounds>()?.CountOutside() ?? 0);

    public static List<SoakCheck> ForGame() => [OutOfBounds];
}
