namespace Knockabout.Engine.Core;

/// <summary>
/// The debug log: plain text lines kept in memory (the newest <see cref="Capacity"/>), readable by
/// tests, and echoed to <see cref="LineWritten"/> listeners (the app prints them).
/// </summary>
public sealed class Log
{
    public const int Capacity = 10_000;

    private readonly Queue<string> lines = new();

    public event Action<string>? LineWritten;

    public IReadOnlyCollection<string> Lines => lines;

    public void Write(string text)
    {
        if (lines.Count == Capacity)
        {
            lines.Dequeue();
        }

        lines.Enqueue(text);
        LineWritten?.Invoke(text);
    }

    /// <summary>An error line; prefixed so that tests and readers can tell it apart.</summary>
    public void Error(string text) => Write("Error: " + text);

    public bool Contains(string text) => lines.Contains(text);

    public void Clear() => lines.Clear();
}
