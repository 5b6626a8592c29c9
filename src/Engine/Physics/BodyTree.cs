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
    /// the order they joined. The list is mostly in order already (new bodies join at its end), so
    /// only the part from the first body out of order on is sorted, then merged with the part
    /// before it through <paramref name="scratch"/>: the order is total (no two bodies share a
    /// serial), so this is the order a sort of the whole list gives.
    /// </summary>
    internal static void SortParentsFirst(List<Body> bodies, List<Body> scratch)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            int depth = 0;
            for (var p = bodies[i].Object.Parent; p is not null; p = p.Parent)
            {
                depth++;
            }

            bodies[i].Depth = depth;
        }

        int n = bodies.Count;
        int start = 1;
        while (start < n && DepthOrder(bodies[start - 1], bodies[start]) < 0)
        {
            start++;
        }

        if (start >= n)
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
}
