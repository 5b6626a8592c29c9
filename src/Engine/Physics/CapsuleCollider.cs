using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AVertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Knockabout.Engine.Physics;

/// <summary>
/// A capsule filling <see cref="Size"/> (metres, local; default 0.5 x 1): along
/// <see cref="Direction"/> the ends are half circles of the other side's width; a capsule whose
/// length does not exceed its width is a circle. Built from a rectangle and two circles. See
/// <see cref="Collider"/> for the lifecycle.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector2 size = new(0.5f, 1f);
    private Vector2 offset;
    private CapsuleDirection direction = CapsuleDirection.Vertical;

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

    public CapsuleDirection Direction
    {
        get => direction;
        set => SetShape(ref direction, value);
    }

    internal override void BuildShapes(in ShapeFrame frame, float density, List<Shape> output)
    {
        if (!(size.X > 0f && size.Y > 0f) || !AetherMath.IsFinite(size) || !AetherMath.IsFinite(offset))
        {
            return;
        }

        var s = frame.AbsScale;
        bool vertical = direction == CapsuleDirection.Vertical;
        float width = vertical ? size.X * s.X : size.Y * s.Y;
        float length = vertical ? size.Y * s.Y : size.X * s.X;
        float r = width * 0.5f;
        var center = frame.Point(offset);
        if (!(r > 1e-4f) || !float.IsFinite(r) || !AetherMath.IsFinite(center))
        {
            return;
        }

        float half = length * 0.5f - r;
        var axis = frame.Direction(vertical ? Vector2.UnitY : Vector2.UnitX);
        if (half <= 1e-4f || axis == AVector2.Zero)
        {
            output.Add(new CircleShape(MathF.Max(r, length * 0.5f), density) { Position = center });
            return;
        }

        var perp = new AVector2(-axis.Y, axis.X);
        var a = center + axis * half;
        var b = center - axis * half;
        var v = new AVertices(4) { b - perp * r, b + perp * r, a + perp * r, a - perp * r };
        PolygonBuilder.AddOutline(v, density, output);
        output.Add(new CircleShape(r, density) { Position = a });
        output.Add(new CircleShape(r, density) { Position = b });
    }
}
