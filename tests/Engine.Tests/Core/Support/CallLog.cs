namespace Knockabout.Engine.Tests.Core.Support;

/// <summary>
/// A shared list of call records ("label:hook") that several behaviours write into, so a test
/// can read the order in which the scene called them. A plain class, so a scene copy shares it
/// instead of giving the copy its own list.
/// </summary>
public sealed class CallLog
{
    public List<string> Entries { get; } = [];

    public void Add(string entry) => Entries.Add(entry);

    /// <summary>The entries that start with "label:", hook names only.</summary>
    public List<string> Of(string label) =>
        Entries.Where(e => e.StartsWith(label + ":", StringComparison.Ordinal)).Select(e => e[(label.Length + 1)..]).ToList();

    public void Clear() => Entries.Clear();
}
