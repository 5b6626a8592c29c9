namespace Knockabout.Game.Vocabulary;

/// <summary>Animator parameter names written by the game.</summary>
public static class AnimatorParameters
{
    /// <summary>Float: half the sum of the two feet's speeds.</summary>
    public const string Velocity = "Velocity";

    /// <summary>Float: the current time scale, every frame.</summary>
    public const string TimeScale = "TimeScale";

    /// <summary>Bool: a firearm is firing its animation.</summary>
    public const string Shoot = "Shoot";

    /// <summary>Bool: a sliding panel's toggle state.</summary>
    public const string Toggle = "Toggle";
}
