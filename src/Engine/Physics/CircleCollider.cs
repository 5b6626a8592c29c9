using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Knockabout.Engine.Physics;

/// <summary>
/// A circle of <see cref="Radius"/> (metres, local; default 0.5) centred at <see cref="Offset"/>.
/// Under a non-uniform scale the radius follows the larger absolute axis scale. A zero, negative or
/// non-finite radius gives no shape. See <see cref="Collider"/> for the lifecycle.
/// </summary>
public sealed class CircleCollider : Collider
{
    [ThreadStatic]
    private static CircleShape? scratch;

    private float radius = 0.5f;
    private Vector2 offset;

    public float Radius
    {
        get => radius;
        set => SetShape(ref radius, value);
    }

    public Vector2 Offset
    {
        get => offset;
        set => SetShape(ref offset, value);
    }

    internal override void BuildShapes(in ShapeFrame frame, float density, List<Shape> output)
    {
        var s = frame.AbsScale;
        float r = radius * MathF.Max(s.X, s.Y);
        if (!(r > 1e-4f) || !float.IsFinite(r) || !AetherMath.IsFinite(offset))
        {
            return;
        }

        var center = frame.Point(offset);
        if (!AetherMath.IsFinite(center))
        {
            return;
        }

        // The library copies a built shape into its fixture (or a spare fixture takes its values),
        // so one scratch circle per thread serves every rebuild; each rebuild reads it before the next.
        var circle = scratch ??= new CircleShape(r, density);
        circle.Radius = r;
        circle.Density = density;
        circle.Position = center;
        output.Add(circle);
    }
}
