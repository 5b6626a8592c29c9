namespace Knockabout.Game.Vocabulary;

/// <summary>Input axis names.</summary>
public static class InputAxes
{
    /// <summary>The scroll wheel; positive is forward.</summary>
    public const string MouseScrollWheel = "Mouse ScrollWheel";
}
