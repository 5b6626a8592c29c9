namespace Knockabout.Game.Vocabulary;

/// <summary>The short texts the HUD shows to explain itself.</summary>
public static class HintTexts
{
    /// <summary>Shown beside a spawn button that was clicked instead of dragged out.</summary>
    public const string DragIntoWorld = "Drag into the world";

    /// <summary>The copy slot's name before anything was copied.</summary>
    public const string EmptyCopySlot = "Copy slot (empty)";

    /// <summary>The copy slot's name once it holds a copy.</summary>
    public const string CopiedObjects = "Copied objects";
}
