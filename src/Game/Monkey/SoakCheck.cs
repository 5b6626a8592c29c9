using Knockabout.Engine.Core;

namespace Knockabout.Game.Monkey;

/// <summary>
/// A fault the soak counts after every frame besides exceptions and non-finite values, written at
/// the end of the soak line as "name=count"; any count above 0 fails the soak. The game's soaks
/// have the world's bounds' ("out_of_bounds": bodies that survive beyond them, <see cref="SoakChecks.OutOfBounds"/>).
/// </summary>
/// <param name="Name">The key on the soak line (lower case, underscores).</param>
/// <param name="CountAfterFrame">How many faults of this kind the frame just run shows.</param>
public sealed record SoakCheck(string Name, Func<Scene, int> CountAfterFrame);
