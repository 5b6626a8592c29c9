using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Knockabout.Engine.Physics;

/// <summary>
/// Which colliders of one physics world may touch: the layer matrix (layers 0..30, all meeting by
/// default) and the pairs ignored one by one. Owned by its <see cref="PhysicsWorld"/>, which offers
/// the public operations; lives as long as the world.
/// </summary>
internal sealed class CollisionFilter
{
    private const int LayerCount = 31;

    private readonly int[] layerMasks = new int[LayerCount];
    private readonly HashSet<long> ignoredPairs = new(PairKeyComparer.Instance);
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

    /// <summary>Counts the pairs ignored so far (never lowered): a changed value means a pair may have been ignored since.</summary>
    internal int IgnoresAdded { get; private set; }

    internal bool AnyIgnored => ignoredPairs.Count > 0;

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
        bool changed = ignore ? ignoredPairs.Add(key) : ignoredPairs.Remove(key);
        if (changed)
        {
            if (ignore)
            {
                IgnoresAdded++;
                a.IgnoredWith.Add(b);
                b.IgnoredWith.Add(a);
            }
            else
            {
                a.IgnoredWith.Remove(b);
                b.IgnoredWith.Remove(a);
            }

            Refilter(a, b);
        }
    }

    /// <summary>
    /// Switches collisions off between every two of <paramref name="group"/> (nulls and repeats are
    /// skipped). Ends as many one-by-one ignores would, but each collider is looked at again once
    /// rather than once per pair: a ragdoll's parts make a hundred pairs.
    /// </summary>
    internal void IgnoreAmong(IReadOnlyList<Collider?> group)
    {
        bool any = false;
        int n = group.Count;
        // Grown by doubling: the set sizes itself to exactly what it is asked for, so each ragdoll
        // of a crowd asking for its own pairs on top had it rehash every pair made before.
        int needed = ignoredPairs.Count + (n * (n - 1) / 2);
        if (needed > ignoredPairs.Capacity)
        {
            ignoredPairs.EnsureCapacity(Math.Max(needed, 2 * ignoredPairs.Capacity));
        }

        for (int i = 0; i < n; i++)
        {
            group[i]?.IgnoredWith.EnsureCapacity(group[i]!.IgnoredWith.Count + n - 1);
        }

        for (int i = 0; i < group.Count; i++)
        {
            var a = group[i];
            for (int j = i + 1; a is not null && j < group.Count; j++)
            {
                var b = group[j];
                if (b is null || ReferenceEquals(a, b) || !ignoredPairs.Add(PairKey(a, b)))
                {
                    continue;
                }

                IgnoresAdded++;
                a.IgnoredWith.Add(b);
                b.IgnoredWith.Add(a);
                any = true;
            }
        }

        if (!any)
        {
            return;
        }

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
        a is not null && b is not null && ignoredPairs.Count > 0 && ignoredPairs.Contains(PairKey(a, b));

    /// <summary>A destroyed collider never returns: its ignored pairs are forgotten (a bullet leaves many).</summary>
    internal void ForgetDestroyed(Collider collider)
    {
        var partners = collider.IgnoredWith;
        for (int i = 0; i < partners.Count; i++)
        {
            ignoredPairs.Remove(PairKey(collider, partners[i]));
            partners[i].IgnoredWith.Remove(collider);
        }

        partners.Clear();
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

        if (ignoredPairs.Count == 0)
        {
            return true;
        }

        return fa.Tag is not Collider a || fb.Tag is not Collider b || !ignoredPairs.Contains(PairKey(a, b));
    }

    private long PairKey(Collider a, Collider b)
    {
        // Ids are given out once and kept, so a pair keeps its key when its colliders leave and return.
        long x = EnsureId(a), y = EnsureId(b);
        return x < y ? (x << 32) | y : (y << 32) | x;
    }
}
