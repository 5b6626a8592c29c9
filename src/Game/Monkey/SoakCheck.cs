using Knockabout.Engine.Core;

namespace Knockabout.Game.Monkey;

/// <summary>
/// A fault the soak counts after every frame besides exceptions and non-finite values, written at
/// the end of the soak line as "name=count"; any count above 0 fails the soak. The world's bounds
/// add theirs ("out_of_bounds": objects that survive beyond them).
/// </summary>
/// <param name="Name">The key on the soak line (lower case, underscores).</param>
/// <param name="CountAfterFrame">How many faults of this kind the frame just run shows.</param>
public sealed record SoakCheck(string Name, Func<Scene, int> CountAfterFrame);
