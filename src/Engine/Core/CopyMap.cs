namespace Knockabout.Engine.Core;

/// <summary>
/// Source-to-copy table of one copy operation: every object and component of the copied
/// subtree maps to its copy; anything else maps to itself (references outside stay shared).
/// <para>Lifecycle: valid only while the copy runs (during the components' copy hooks); the scene
/// clears it and uses it for its next copy.</para>
/// </summary>
public sealed class CopyMap
{
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object source, object copy) => map[source] = copy;

    /// <summary>Forgets every entry, for the next copy operation (the scene keeps one map between copies).</summary>
    internal void Clear() => map.Clear();

    /// <summary>The copy of <paramref name="source"/> when it lies inside the copied subtree, else the source itself.</summary>
    public T Remap<T>(T source) where T : class =>
        map.TryGetValue(source, out var copy) && copy is T t ? t : source;

    public object? RemapObject(object? source) =>
        source is not null && map.TryGetValue(source, out var copy) ? copy : source;

    public bool Contains(object source) => map.ContainsKey(source);
}
