namespace Knockabout.Game.Vocabulary;

/// <summary>Messages sent by name to every behaviour of an object.</summary>
public static class MessageNames
{
    /// <summary>The activation message: hands grab or drop, firearms fire once, explosives arm, gyroscopes lock.</summary>
    public const string Active = "Active";
    public const string ContextMenuOpen = "ContextMenuOpen";
    public const string SelectZoneOpen = "SelectZoneOpen";
}
