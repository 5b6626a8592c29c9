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

    /// <summary>Shown after F12, before the saved file's name.</summary>
    public const string ScreenshotSaved = "Screenshot saved: ";

    /// <summary>Shown after F12 when the file could not be written, before its name.</summary>
    public const string ScreenshotFailed = "Screenshot not saved: ";

    /// <summary>Shown after F12 when nothing draws the scene (headless) or screenshots are off (random play).</summary>
    public const string ScreenshotUnavailable = "Screenshots are off here";
}
