namespace Knockabout.Game.Vocabulary;

/// <summary>Object names that lookups find exactly (active objects only).</summary>
public static class ObjectNames
{
    public const string ConstraintButton = "ConstraintButton";

    /// <summary>The static body that constraints pinned to empty space connect to.</summary>
    public const string WorldAnchor = "World Anchor";

    public const string Parent = "Parent";
    public const string Follow = "Follow";
    public const string Freeze = "Freeze";
    public const string Gravity = "Gravity";
    public const string NoCollide = "NoCollide";
    public const string CopyContainer = "CopyContainer";
    public const string PasteContainer = "PasteContainer";

    /// <summary>A copy of the copy container, as the scene's copy naming rule names it.</summary>
    public const string CopyContainerClone = "CopyContainer(Clone)";
}
