using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Knockabout.Engine.Physics;

/// <summary>
/// A simple polygon outline of local points (metres, either winding; at least 3 points), shifted by
/// <see cref="Offset"/>. Concave or many-cornered outlines are split into convex pieces; a collapsed
/// outline gives no shape. Assign a new array (or call <see cref="SetPoints"/>) to change it: edits
/// inside the array are not noticed. See <see cref="Collider"/> for the lifecycle.
/// </summary>
public sealed class PolygonCollider : Collider
{
    private Vector2[] points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];
    private Vector2 offset;

    public IReadOnlyList<Vector2> Points => points;

    public Vector2 Offset
    {
        get => offset;
        set => SetShape(ref offset, value);
    }

    /// <summary>Replaces the outline with a copy of <paramref name="newPoints"/> (null: empty).</summary>
    public void SetPoints(IReadOnlyList<Vector2>? newPoints)
    {
        points = newPoints is null ? [] : [.. newPoints];
        MarkShapeDirty();
    }

    internal override void BuildShapes(in ShapeFrame frame, float density, List<Shape> output)
    {
        if (points.Length < 3)
        {
            return;
        }

        var v = new AVertices(points.Length);
        foreach (var p in points)
        {
            v.Add(frame.Point(p + offset));
        }

        PolygonBuilder.AddOutline(v, density, output);
    }
}
