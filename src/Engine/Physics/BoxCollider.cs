using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Knockabout.Engine.Physics;

/// <summary>
/// A rectangle of <see cref="Size"/> (metres, local; default 1 x 1) centred at <see cref="Offset"/>
/// in its object's local space. A size with a zero, negative or non-finite side gives no shape.
/// See <see cref="Collider"/> for the lifecycle.
/// </summary>
public sealed class BoxCollider : Collider
{
    // The library copies a built shape into its fixture, so one scratch outline per thread serves
    // every rebuild and boxes of one outline share one polygon (see QuadShapeBook): most of a
    // ragdoll's colliders are boxes, and each made both anew.
    [ThreadStatic]
    private static AVertices? scratchCorners;

    private Vector2 size = Vector2.One;
    private Vector2 offset;

    public Vector2 Size
    {
        get => size;
        set => SetShape(ref size, value);
    }

    public Vector2 Offset
    {
        get => offset;
        set => SetShape(ref offset, value);
    }

    internal override void BuildShapes(in ShapeFrame frame, float density, List<Shape> output)
    {
        if (!(size.X > 0f && size.Y > 0f) || !AetherMath.IsFinite(size) || !AetherMath.IsFinite(offset))
        {
            return;
        }

        float hx = size.X * 0.5f, hy = size.Y * 0.5f;
        var v = scratchCorners ??= new AVertices(4);
        v.Clear();
        v.Add(frame.Point(offset + new Vector2(-hx, -hy)));
        v.Add(frame.Point(offset + new Vector2(hx, -hy)));
        v.Add(frame.Point(offset + new Vector2(hx, hy)));
        v.Add(frame.Point(offset + new Vector2(-hx, hy)));
        if (frame.Mirrored)
        {
            v.Reverse();
        }

        if (!PolygonBuilder.IsUsable(v))
        {
            return;
        }

        output.Add(QuadShapeBook.Current.Get(v, density));
    }
}
