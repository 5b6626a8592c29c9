namespace Knockabout.Engine.Diagnostics;

/// <summary>
/// Checks, before a run starts, that a file the run means to write (at its end, or as it goes) can
/// be written there, so that a bad path is refused at once instead of after minutes of frames.
/// Missing folders on the way are created, as the writers would create them; an existing file is
/// opened for writing and left as it was; a new one is created and removed again.
/// </summary>
public static class OutputPath
{
    /// <summary>Null when <paramref name="path"/> can be written, otherwise why not (a short phrase).</summary>
    public static string? Problem(string? path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return "the path is empty";
        }

        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "it is not a usable path";
        }

        if (Directory.Exists(full))
        {
            return "it is a folder";
        }

        try
        {
            if (Path.GetDirectoryName(full) is { } dir)
            {
                Directory.CreateDirectory(dir);
            }

            if (File.Exists(full))
            {
                using (new FileStream(full, FileMode.Open, FileAccess.Write))
                {
                }
            }
            else
            {
                using (new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
                {
                }
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"it cannot be written ({e.Message})";
        }
    }
}
