namespace Knockabout.Engine.Core;

/// <summary>
/// One of the scene's per-frame turn lists, with a rest for each entry: an entry resting under a
/// root sits out its turns while that root's <see cref="SceneObject.SubtreeEpoch"/> stays where it
/// was when the rest began, so any change of structure in its own tree ends the rest. Each entry
/// keeps its place in <see cref="Component.TurnSlot"/> (a component is in one turn list at most),
/// so a rest is set or ended without a search. Lifecycle: one per list, owned by the scene;
/// entries stay in order and keep their rests through <see cref="Compact"/>.
/// </summary>
internal sealed class FrameTurns<T> where T : Component
{
    private readonly List<T> items = [];

    // Parallel to items: the root under which each resting entry rests (null when it does not
    // rest) and that root's subtree epoch when the rest began.
    private SceneObject?[] restRoot = new SceneObject?[64];
    private long[] restedAt = new long[64];

    public int Count => items.Count;

    public T this[int i] => items[i];

    /// <summary>Whether the entry at <paramref name="i"/> sits out its turn in this frame.</summary>
    public bool Rests(int i) => restRoot[i] is { } root && restedAt[i] == root.SubtreeEpoch;

    /// <summary>Whether <paramref name="c"/> is listed here at <paramref name="slot"/>.</summary>
    public bool HoldsAt(T c, int slot) => slot >= 0 && slot < items.Count && ReferenceEquals(items[slot], c);

    public void Add(T c)
    {
        if (items.Count == restedAt.Length)
        {
            Array.Resize(ref restedAt, restedAt.Length * 2);
            Array.Resize(ref restRoot, restedAt.Length);
        }

        c.TurnSlot = items.Count;
        restRoot[items.Count] = null;
        items.Add(c);
    }

    public void Rest(T c)
    {
        if (HoldsAt(c, c.TurnSlot))
        {
            var root = c.Object.Root;
            restRoot[c.TurnSlot] = root;
            restedAt[c.TurnSlot] = root.SubtreeEpoch;
        }
    }

    public void Wake(T c)
    {
        if (HoldsAt(c, c.TurnSlot))
        {
            restRoot[c.TurnSlot] = null;
        }
    }

    /// <summary>Drops the entries that left the world, keeping each rest with its entry.</summary>
    public void Compact()
    {
        int kept = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            if (!c.InWorld)
            {
                c.InFrameLists = false;
                c.TurnSlot = -1;
                continue;
            }

            restedAt[kept] = restedAt[i];
            restRoot[kept] = restRoot[i];
            items[kept] = c;
            c.TurnSlot = kept;
            kept++;
        }

        Array.Clear(restRoot, kept, items.Count - kept);
        items.RemoveRange(kept, items.Count - kept);
    }
}
