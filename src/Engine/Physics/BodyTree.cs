using Knockabout.Engine.Core;

namespace Knockabout.Engine.Physics;

/// <summary>How bodies sit in the scene tree: the body each collider rides on, and the parents-first order of the write-back.</summary>
internal static class BodyTree
{
    private static readonly Comparison<Body> DepthOrder = static (a, b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Serial.CompareTo(b.Serial);

    private static readonly IComparer<Body> DepthComparer = Comparer<Body>.Create(DepthOrder);

    /// <summary>Moves each of <paramref name="colliders"/> whose nearest body changed onto it (or makes it static).</summary>
    internal static void BindColliders(List<Collider> colliders, PhysicsWorld world)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var body = NearestBody(c.Object);
            if (!ReferenceEquals(body, c.AttachedBodyRaw) || (body is null && !c.HasStaticHandle))
            {
                c.AttachTo(body, world);
            }
        }
    }

    /// <summary>The first body in the world on <paramref name="o"/> or up its parents (null: none, the collider is static).</summary>
    internal static Body? NearestBody(SceneObject o)
    {
        for (var x = o; x is not null; x = x.Parent)
        {
            var components = x.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Body b && b.InWorld && b.Handle is not null)
                {
                    return b;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Sorts <paramref name="bodies"/> by their objects' depth in the tree, shallower first, then in
    /// the order they joined. New bodies join at the list's end, so each depth usually holds its
    /// bodies in joining order already: then one stable pass that deals the list out by depth
    /// through <paramref name="scratch"/> is the whole sort (a crowd joining at once is out of order
    /// from its second body on). When a move in the tree broke that order, only the part from the
    /// first body out of order on is sorted, then merged with the part before it: the order is
    /// total (no two bodies share a serial), so either way is the order a sort of the whole list gives.
    /// </summary>
    internal static void SortParentsFirst(List<Body> bodies, List<Body> scratch)
    {
        int maxDepth = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            int depth = 0;
            for (var p = bodies[i].Object.Parent; p is not null; p = p.Parent)
            {
                depth++;
            }

            bodies[i].Depth = depth;
            maxDepth = Math.Max(maxDepth, depth);
        }

        int n = bodies.Count;
        int start = 1;
        while (start < n && DepthOrder(bodies[start - 1], bodies[start]) < 0)
        {
            start++;
        }

        if (start >= n || (maxDepth < DealtDepths && TryDealByDepth(bodies, scratch, maxDepth)))
        {
            return;
        }

        bodies.Sort(start, n - start, DepthComparer);

        // Merged from the back: the sorted rest waits in the scratch list while the front moves up.
        scratch.Clear();
        for (int i = start; i < n; i++)
        {
            scratch.Add(bodies[i]);
        }

        int front = start - 1, rest = scratch.Count - 1, write = n - 1;
        while (rest >= 0)
        {
            bodies[write--] = front >= 0 && DepthOrder(bodies[front], scratch[rest]) > 0 ? bodies[front--] : scratch[rest--];
        }

        scratch.Clear();
    }

    // Depths up to which the pass by depth counts its bodies on the stack.
    private const int DealtDepths = 64;

    /// <summary>
    /// Deals <paramref name="bodies"/> out by depth, keeping their order within a depth; false, with
    /// the list as it was, when a depth would not come out in joining order.
    /// </summary>
    private static bool TryDealByDepth(List<Body> bodies, List<Body> scratch, int maxDepth)
    {
        int n = bodies.Count;
        Span<int> next = stackalloc int[maxDepth + 2];
        Span<int> lastSerial = stackalloc int[maxDepth + 1];
        next.Clear();
        lastSerial.Fill(int.MinValue);
        for (int i = 0; i < n; i++)
        {
            var b = bodies[i];
            if (b.Serial <= lastSerial[b.Depth])
            {
                return false;
            }

            lastSerial[b.Depth] = b.Serial;
            next[b.Depth + 1]++;
        }

        for (int d = 1; d <= maxDepth + 1; d++)
        {
            next[d] += next[d - 1];
        }

        scratch.Clear();
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(scratch, n);
        var dealt = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(scratch);
        for (int i = 0; i < n; i++)
        {
            var b = bodies[i];
            dealt[next[b.Depth]++] = b;
        }

        dealt.CopyTo(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(bodies));
        scratch.Clear();
        return true;
    }
}
