namespace Knockabout.Engine.Rendering;

/// <summary>
/// Screenshots asked for by the scene and taken by the host that draws it (<c>scene.Screenshots</c>).
/// Lifecycle: a host able to save the screen sets <see cref="HasTaker"/>; a behaviour asks with
/// <see cref="Request"/> (refused while no taker is there, so a headless run writes nothing); the
/// host takes the pending path with <see cref="TakePending"/> after drawing a frame, saves it and
/// reports with <see cref="Report"/>; the asker polls <see cref="Results"/> and reads the last
/// result. One request waits at a time: a second before the first is taken replaces it.
/// </summary>
public sealed class ScreenshotDesk
{
    /// <summary>Whether a host saves requested screenshots (false headless, or when the host was told not to).</summary>
    public bool HasTaker { get; set; }

    /// <summary>The path waiting to be saved, or null.</summary>
    public string? Pending { get; private set; }

    /// <summary>How many results have been reported; grows by one per <see cref="Report"/>.</summary>
    public int Results { get; private set; }

    /// <summary>The path of the last reported screenshot, or null before the first.</summary>
    public string? LastPath { get; private set; }

    /// <summary>Whether the last reported screenshot was written.</summary>
    public bool LastSaved { get; private set; }

    /// <summary>Asks for the next drawn frame to be saved at <paramref name="path"/>; false (and nothing queued) without a taker or with an empty path.</summary>
    public bool Request(string path)
    {
        if (!HasTaker || string.IsNullOrWhiteSpace(path))
        {
            return false;
        }

        Pending = path;
        return true;
    }

    /// <summary>The host takes the waiting path (null when none waits); it is no longer pending.</summary>
    public string? TakePending()
    {
        string? path = Pending;
        Pending = null;
        return path;
    }

    /// <summary>The host says how saving <paramref name="path"/> went.</summary>
    public void Report(string path, bool saved)
    {
        LastPath = path;
        LastSaved = saved;
        Results++;
    }
}
