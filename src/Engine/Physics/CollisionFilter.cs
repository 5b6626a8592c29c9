using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Knockabout.Engine.Physics;

/// <summary>
/// Which colliders of one physics world may touch: the layer matrix (layers 0..30, all meeting by
/// default) and the pairs ignored. Owned by its <see cref="PhysicsWorld"/>, which offers the public
/// operations; lives as long as the world.
/// <para>An ignored pair is kept one of two ways: one by one, as a key in a set, or as two members
/// of one group ignored all among itself (<see cref="IgnoreAmong"/>: a ragdoll's parts), which every
/// member marks with the group's number (<see cref="Collider.IgnoreGroup"/>) instead of a key for
/// each of its pairs; a pair of a group switched back on is kept as an exception. A pair is ignored
/// while its key is kept, or while both sides are in one group and the pair is no exception.</para>
/// </summary>
internal sealed class CollisionFilter
{
    private const int LayerCount = 31;

    private readonly int[] layerMasks = new int[LayerCount];
    private readonly HashSet<long> ignoredPairs = new(PairKeyComparer.Instance);

    // Pairs of one group that collide again (see the type's summary); almost always empty.
    private readonly HashSet<long> groupExceptions = new(PairKeyComparer.Instance);
    private int lastGroup;
    private readonly IReadOnlyList<Collider> colliders;
    private readonly PhysicsWorld world;
    private int nextColliderId;

    /// <param name="colliders">The world's registered colliders, refiltered when their layer's row changes.</param>
    internal CollisionFilter(PhysicsWorld world, IReadOnlyList<Collider> colliders)
    {
        this.world = world;
        this.colliders = colliders;
        Array.Fill(layerMasks, PhysicsWorld.AllLayers);
    }

    /// <summary>Moves (up, never down) whenever a pair may have become ignored: a changed value means a pair may have been ignored since.</summary>
    internal int IgnoresAdded { get; private set; }

    internal void SetLayerCollision(int a, int b, bool collide)
    {
        if ((uint)a >= LayerCount || (uint)b >= LayerCount || GetLayerCollision(a, b) == collide)
        {
            return;
        }

        if (collide)
        {
            layerMasks[a] |= 1 << b;
            layerMasks[b] |= 1 << a;
        }
        else
        {
            layerMasks[a] &= ~(1 << b);
            layerMasks[b] &= ~(1 << a);
        }

        for (int i = 0; i < colliders.Count; i++)
        {
            int layer = colliders[i].Object.Layer;
            if (layer == a || layer == b)
            {
                colliders[i].ApplyFilter(world);
            }
        }
    }

    internal bool GetLayerCollision(int a, int b) =>
        (uint)a < LayerCount && (uint)b < LayerCount && (layerMasks[a] & (1 << b)) != 0;

    /// <summary>The mask of layers that meet <paramref name="layer"/> (clamped to 0..30).</summary>
    internal int LayerMask(int layer) => layerMasks[Math.Clamp(layer, 0, LayerCount - 1)];

    internal void IgnoreCollision(Collider? a, Collider? b, bool ignore)
    {
        if (a is null || b is null || ReferenceEquals(a, b))
        {
            return;
        }

        long key = PairKey(a, b);
        bool before = Ignoring(a, b, key);
        if (before == ignore)
        {
            return;
        }

        if (ignore)
        {
            // Both in one group: the pair was an exception and stops being one; else it gets its key.
            if (!(SameGroup(a, b) && groupExceptions.Remove(key)))
            {
                ignoredPairs.Add(key);
                a.IgnoredWith.Add(b);
                b.IgnoredWith.Add(a);
            }

            IgnoresAdded++;
        }
        else
        {
            if (ignoredPairs.Remove(key))
            {
                a.IgnoredWith.Remove(b);
                b.IgnoredWith.Remove(a);
            }

            if (SameGroup(a, b))
            {
                groupExceptions.Add(key);
            }
        }

        Refilter(a, b);
    }

    /// <summary>
    /// Switches collisions off between every two of <paramref name="group"/> (nulls and repeats are
    /// skipped). Ends as many one-by-one ignores would, but each collider is looked at again once
    /// rather than once per pair: a ragdoll's parts make a hundred pairs.
    /// </summary>
    internal void IgnoreAmong(IReadOnlyList<Collider?> group)
    {
        bool any = GroupIsNew(group) ? JoinNewGroup(group) : IgnorePairs(group);
        if (!any)
        {
            return;
        }

        IgnoresAdded++;

        // The one-by-one rule looks at a pair from its moving side; in a group every collider on a
        // moving body is looked at, which covers every pair with a moving side, and a collider on a
        // static body is still stirred (there is nothing to look at between two static ones).
        for (int i = 0; i < group.Count; i++)
        {
            var c = group[i];
            if (c is null)
            {
                continue;
            }

            if (c.HasShapes && !c.OnStaticBody)
            {
                c.Refilter();
            }
            else
            {
                c.StirIsland();
            }
        }
    }

    /// <summary>Whether none of <paramref name="group"/> is in a group yet and it holds two colliders at least.</summary>
    private static bool GroupIsNew(IReadOnlyList<Collider?> group)
    {
        Collider? first = null;
        bool two = false;
        for (int i = 0; i < group.Count; i++)
        {
            var c = group[i];
            if (c is null)
            {
                continue;
            }

            if (c.IgnoreGroup != 0)
            {
                return false;
            }

            two |= first is not null && !ReferenceEquals(first, c);
            first ??= c;
        }

        return two;
    }

    /// <summary>Makes <paramref name="group"/> one new group; true when any of its pairs was not ignored before.</summary>
    private bool JoinNewGroup(IReadOnlyList<Collider?> group)
    {
        // Asked before the numbers go on, while every pair still answers as it did.
        bool any = ignoredPairs.Count == 0 || AnyPairNotKept(group);
        int number = ++lastGroup;
        for (int i = 0; i < group.Count; i++)
        {
            if (group[i] is { } c)
            {
                c.IgnoreGroup = number;
            }
        }

        return any;
    }

    private bool AnyPairNotKept(IReadOnlyList<Collider?> group)
    {
        for (int i = 0; i < group.Count; i++)
        {
            var a = group[i];
            for (int j = i + 1; a is not null && j < group.Count; j++)
            {
                var b = group[j];
                if (b is not null && !ReferenceEquals(a, b) && !ignoredPairs.Contains(PairKey(a, b)))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Ignores each pair of <paramref name="group"/> one by one (some are in a group already); true when any was not ignored.</summary>
    private bool IgnorePairs(IReadOnlyList<Collider?> group)
    {
        bool any = false;
        for (int i = 0; i < group.Count; i++)
        {
            var a = group[i];
            for (int j = i + 1; a is not null && j < group.Count; j++)
            {
                var b = group[j];
                if (b is null || ReferenceEquals(a, b))
                {
                    continue;
                }

                long key = PairKey(a, b);
                if (Ignoring(a, b, key))
                {
                    continue;
                }

                if (!(SameGroup(a, b) && groupExceptions.Remove(key)))
                {
                    ignoredPairs.Add(key);
                    a.IgnoredWith.Add(b);
                    b.IgnoredWith.Add(a);
                }

                any = true;
            }
        }

        return any;
    }

    /// <summary>
    /// Has the library look at the pair again. One side is enough: a contact between the two sits
    /// on both bodies' contact lists, and re-pairing from one side's boxes finds the other; without
    /// shapes on both sides there is no contact to look at, and a new one is filtered when made.
    /// The side looked at is the one on a moving body: the ground touches everything, and
    /// refiltering it re-paired the whole floor for every bullet that entered it.
    /// </summary>
    private static void Refilter(Collider a, Collider b)
    {
        if (a.HasShapes && b.HasShapes)
        {
            var (looked, other) = a.OnStaticBody && !b.OnStaticBody ? (b, a) : (a, b);
            looked.Refilter();
            other.StirIsland();
            return;
        }

        a.StirIsland();
        b.StirIsland();
    }

    internal bool IsIgnoring(Collider? a, Collider? b) =>
        a is not null && b is not null && !ReferenceEquals(a, b) && (SameGroup(a, b) || ignoredPairs.Count > 0) && Ignoring(a, b, PairKey(a, b));

    private static bool SameGroup(Collider a, Collider b) => a.IgnoreGroup != 0 && a.IgnoreGroup == b.IgnoreGroup;

    /// <summary>Whether the pair of two different colliders <paramref name="a"/> and <paramref name="b"/>, of key <paramref name="key"/>, is ignored.</summary>
    private bool Ignoring(Collider a, Collider b, long key) =>
        (SameGroup(a, b) && (groupExceptions.Count == 0 || !groupExceptions.Contains(key))) || ignoredPairs.Contains(key);

    /// <summary>Whether <paramref name="collider"/> has anything to forget once destroyed (see <see cref="ForgetDestroyed"/>).</summary>
    internal static bool Remembers(Collider collider) => collider.IgnoredWith.Count > 0 || collider.IgnoreGroup != 0;

    /// <summary>A destroyed collider never returns: its ignored pairs are forgotten (a bullet leaves many), and it leaves its group.</summary>
    internal void ForgetDestroyed(Collider collider)
    {
        var partners = collider.IgnoredWith;
        for (int i = 0; i < partners.Count; i++)
        {
            ignoredPairs.Remove(PairKey(collider, partners[i]));
            partners[i].IgnoredWith.Remove(collider);
        }

        partners.Clear();
        if (collider.IgnoreGroup != 0 && groupExceptions.Count > 0)
        {
            long id = collider.Id;
            groupExceptions.RemoveWhere(k => k >> 32 == id || (k & 0xFFFFFFFFL) == id);
        }

        collider.IgnoreGroup = 0;
    }

    /// <summary>Gives a collider its lasting id on first sight (ids start at 1).</summary>
    internal long EnsureId(Collider c)
    {
        if (c.Id == 0)
        {
            c.AssignId(++nextColliderId);
        }

        return c.Id;
    }

    /// <summary>The library's contact filter.</summary>
    internal bool ShouldCollide(AFixture fa, AFixture fb)
    {
        // Trigger areas are tracked by the facade itself (the library's sensor test allocates every step).
        if (fa.IsSensor || fb.IsSensor || DormantIslands.Keeps(fa.Body, fb.Body))
        {
            return false;
        }

        if (fa.Tag is not Collider a || fb.Tag is not Collider b || ReferenceEquals(a, b))
        {
            return true;
        }

        if (SameGroup(a, b))
        {
            return groupExceptions.Count != 0 && groupExceptions.Contains(PairKey(a, b)) && !ignoredPairs.Contains(PairKey(a, b));
        }

        return ignoredPairs.Count == 0 || !ignoredPairs.Contains(PairKey(a, b));
    }

    private long PairKey(Collider a, Collider b)
    {
        // Ids are given out once and kept, so a pair keeps its key when its colliders leave and return.
        long x = EnsureId(a), y = EnsureId(b);
        return x < y ? (x << 32) | y : (y << 32) | x;
    }
}
