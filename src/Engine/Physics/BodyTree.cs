using Knockabout.Engine.Core;

namespace Knockabout.Engine.Physics;

/// <summary>How bodies sit in the scene tree: the body each collider rides on, and the parents-first order of the write-back.</summary>
internal static class BodyTree
{
    private static readonly Comparison<Body> DepthOrder = static (a, b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Serial.CompareTo(b.Serial);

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

    /// <summary>Sorts <paramref name="bodies"/> by their objects' depth in the tree, shallower first, then in the order they joined.</summary>
    internal static void SortParentsFirst(List<Body> bodies)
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

        bodies.Sort(DepthOrder);
    }
}
