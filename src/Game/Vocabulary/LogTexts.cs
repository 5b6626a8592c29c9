namespace Knockabout.Game.Vocabulary;

/// <summary>The plain texts the game writes to the debug log.</summary>
public static class LogTexts
{
    /// <summary>A context menu opened while nothing lay under the pointer.</summary>
    public const string Null = "null";

    /// <summary>The spawn menu has no buttons this frame.</summary>
    public const string NoButtons = "No buttons";
}
