namespace Knockabout.Engine.Raylib;

/// <summary>How the window host runs a scene.</summary>
public sealed record HostOptions
{
    public string Title { get; init; } = "Knockabout";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>The window cannot be made narrower than this (pixels).</summary>
    public int MinWidth { get; init; } = 800;

    /// <summary>The window cannot be made lower than this (pixels).</summary>
    public int MinHeight { get; init; } = 450;

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public long? Frames { get; init; }

    /// <summary>Save the last frame here as a PNG before quitting.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Feed every frame exactly this many seconds instead of the measured frame time, so a
    /// scripted scenario replays the same way whatever the machine's speed. Null: real time.
    /// </summary>
    public float? FixedFrameSeconds { get; init; }

    /// <summary>
    /// Whether screenshots the scene asks for are saved; false answers every ask with a refusal,
    /// so random play pressing the screenshot key leaves no files behind.
    /// </summary>
    public bool TakesRequestedScreenshots { get; init; } = true;

    /// <summary>Called after each whole frame (drawn, and its destruction run); a soak counts there.</summary>
    public Action? AfterFrame { get; init; }
}
