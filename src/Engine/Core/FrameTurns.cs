namespace Knockabout.Engine.Core;

/// <summary>
/// One of the scene's per-frame turn lists, with a rest for each entry: an entry resting under a
/// root sits out its turns while that root's <see cref="SceneObject.SubtreeEpoch"/> stays where it
/// was when the rest began, so any change of structure in its own tree ends the rest. Each entry
/// keeps its place in <see cref="Component.TurnSlot"/> (a component is in one turn list at most),
/// so a rest is set or ended without a search. Lifecycle: one per list, owned by the scene;
/// entries stay in order and keep their rests through <see cref="Compact"/>.
/// <para>A rest may also hang on a condition (<see cref="IRestCondition"/>): the entry sits out a
/// turn only while its condition holds there, and the first turn in which it does not ends the
/// rest and is taken.</para>
/// <para>A frame's walk over the list may also note which entries took their turn
/// (<see cref="StartListing"/>, <see cref="Listed"/>, <see cref="EndListing"/>), and which sat out
/// theirs on a condition (listed as the complement <c>~i</c> of their index, as their condition is
/// asked again in each turn): while no rest begins or ends (<see cref="Changes"/> and the scene's
/// rest epoch stay), the next frames take those entries alone (<see cref="KnownTurns"/>) instead
/// of looking at every resting one again; a crowd at rest lists a thousand limbs that sit out
/// every frame.</para>
/// </summary>
internal sealed class FrameTurns<T> where T : Component
{
    private readonly List<T> items = [];

    // Parallel to items: the root under which each resting entry rests (null when it does not
    // rest) and that root's subtree epoch when the rest began.
    private SceneObject?[] restRoot = new SceneObject?[64];
    private long[] restedAt = new long[64];

    // Parallel to items: the condition a resting entry's rest also hangs on, or null.
    private IRestCondition?[] restWhile = new IRestCondition?[64];

    // The entries found taking their turn by the last walk that listed them, in order, and the
    // marks (Changes, rest epoch) under which that holds; -1: none known.
    private readonly List<int> turns = [];
    private int turnsChanges = -1;
    private long turnsEpoch = -1;
    private bool listing;

    public int Count => items.Count;

    /// <summary>Moves whenever an entry is added or dropped or its rest begins or ends here (a rest also ends when its root's epoch moves, which the scene's rest epoch tells).</summary>
    public int Changes { get; private set; }

    public T this[int i] => items[i];

    /// <summary>
    /// Whether the entry at <paramref name="i"/> sits out its turn in this frame. Asked at that
    /// turn: a rest whose condition no longer holds ends here (the entry takes the turn).
    /// </summary>
    public bool Rests(int i)
    {
        if (!RestLasts(i))
        {
            return false;
        }

        if (restWhile[i] is { } condition && !condition.Holds())
        {
            EndRest(i);
            return false;
        }

        return true;
    }

    /// <summary>
    /// <see cref="Rests"/> for an entry that the list given by <see cref="KnownTurns"/> holds as
    /// resting on a condition, asked while that list still holds (neither <see cref="Changes"/>
    /// nor the scene's rest epoch has moved since): no rest began or ended here and no root's
    /// epoch moved, so the rest lasts as it did and only its condition is asked.
    /// </summary>
    public bool RestsOnKnownCondition(int i)
    {
        if (restWhile[i] is not { } condition)
        {
            return Rests(i);
        }

        if (condition.Holds())
        {
            return true;
        }

        EndRest(i);
        return false;
    }

    /// <summary>Whether the entry at <paramref name="i"/> rests now: its rest has not ended (a conditional one as its condition was at its last turn).</summary>
    public bool RestLasts(int i) => restRoot[i] is { } root && restedAt[i] == root.SubtreeEpoch;

    /// <summary>Whether the entry at <paramref name="i"/> rests on a condition (asked again in each of its turns).</summary>
    public bool RestsOnCondition(int i) => restWhile[i] is not null && RestLasts(i);

    /// <summary>
    /// Hints the memory of the entry at <paramref name="listed"/> (see <see cref="CacheHint"/>),
    /// whose turn comes soon. A place beyond the list, or a complement <c>~i</c> (an entry resting
    /// on a condition, as <see cref="KnownTurns"/> lists it), hints nothing: such an entry only has
    /// its condition asked, and a settled crowd's conditions are asked every frame for nothing else,
    /// where a hint would cost more than it brings.
    /// </summary>
    public void HintTurn(int listed)
    {
        if ((uint)listed < (uint)items.Count)
        {
            CacheHint.Prefetch(items[listed]);
        }
    }

    /// <summary>Whether <paramref name="c"/> is listed here at <paramref name="slot"/>.</summary>
    public bool HoldsAt(T c, int slot) => slot >= 0 && slot < items.Count && ReferenceEquals(items[slot], c);

    public void Add(T c)
    {
        if (items.Count == restedAt.Length)
        {
            Array.Resize(ref restedAt, restedAt.Length * 2);
            Array.Resize(ref restRoot, restedAt.Length);
            Array.Resize(ref restWhile, restedAt.Length);
        }

        c.TurnSlot = items.Count;
        restRoot[items.Count] = null;
        restWhile[items.Count] = null;
        items.Add(c);
        Changes++;
    }

    /// <summary>Rests <paramref name="c"/> until its tree's structure changes or it is woken, and, with a <paramref name="condition"/>, until a turn in which that no longer holds.</summary>
    public void Rest(T c, IRestCondition? condition = null)
    {
        if (HoldsAt(c, c.TurnSlot))
        {
            var root = c.Object.Root;
            int slot = c.TurnSlot;
            if (!ReferenceEquals(restRoot[slot], root) || restedAt[slot] != root.SubtreeEpoch || !ReferenceEquals(restWhile[slot], condition))
            {
                restRoot[slot] = root;
                restedAt[slot] = root.SubtreeEpoch;
                restWhile[slot] = condition;
                Changes++;
            }
        }
    }

    public void Wake(T c)
    {
        if (HoldsAt(c, c.TurnSlot) && restRoot[c.TurnSlot] is not null)
        {
            EndRest(c.TurnSlot);
        }
    }

    private void EndRest(int slot)
    {
        restRoot[slot] = null;
        restWhile[slot] = null;
        Changes++;
    }

    /// <summary>
    /// The entries (indices, ascending; <c>~i</c> for one resting on a condition) that take their turn, or look at their condition, while the scene's rest epoch is
    /// <paramref name="restEpoch"/> and nothing changed here since the walk that listed them; null
    /// when unknown (the caller walks every entry, and may list them).
    /// </summary>
    public List<int>? KnownTurns(long restEpoch) =>
        turnsChanges == Changes && turnsEpoch == restEpoch ? turns : null;

    /// <summary>A walk over every entry begins, under the marks now: it notes each entry that takes its turn.</summary>
    public void StartListing()
    {
        turns.Clear();
        turnsChanges = -1;
        listing = true;
    }

    /// <summary>The walk found the entry at <paramref name="i"/> taking its turn, or (given as <c>~i</c>) sitting it out on a condition.</summary>
    public void Listed(int i)
    {
        if (listing)
        {
            turns.Add(i);
        }
    }

    /// <summary>
    /// The walk begun under <paramref name="changesAtStart"/> and <paramref name="epochAtStart"/>
    /// is over; its list holds only when no rest began or ended during it (the marks are the same
    /// at the end, <paramref name="epochNow"/>), for then every entry's rest was what it found.
    /// </summary>
    public void EndListing(int changesAtStart, long epochAtStart, long epochNow)
    {
        if (listing)
        {
            listing = false;
            if (Changes == changesAtStart && epochNow == epochAtStart)
            {
                turnsChanges = changesAtStart;
                turnsEpoch = epochAtStart;
            }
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
            restWhile[kept] = restWhile[i];
            items[kept] = c;
            c.TurnSlot = kept;
            kept++;
        }

        Array.Clear(restRoot, kept, items.Count - kept);
        Array.Clear(restWhile, kept, items.Count - kept);
        if (kept < items.Count)
        {
            Changes++;
        }

        items.RemoveRange(kept, items.Count - kept);
    }
}
