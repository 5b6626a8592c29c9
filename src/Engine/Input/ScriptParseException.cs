namespace Knockabout.Engine.Input;

/// <summary>An input script line that cannot be read; the message starts with "line N:" (1-based).</summary>
public sealed class ScriptParseException : FormatException
{
    public ScriptParseException(int line, string problem)
        : base($"line {line}: {problem}")
    {
        Line = line;
        Problem = problem;
    }

    public ScriptParseException()
    {
        Problem = "";
    }

    public ScriptParseException(string message)
        : base(message)
    {
        Problem = message;
    }

    public ScriptParseException(string message, Exception innerException)
        : base(message, innerException)
    {
        Problem = message;
    }

    /// <summary>The 1-based line number of the bad line (0 when unknown).</summary>
    public int Line { get; }

    /// <summary>What is wrong with it, without the line prefix.</summary>
    public string Problem { get; }
}
