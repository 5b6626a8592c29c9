namespace Knockabout.Game.Monkey;

/// <summary>
/// The game's own soak checks, added to every soak (the app's and the tests'). None yet: the
/// world's bounds add "out_of_bounds" here, counting objects that survive beyond them.
/// </summary>
public static class SoakChecks
{
    public static List<SoakCheck> ForGame() => [];
}
