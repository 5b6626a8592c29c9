using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Knockabout.Engine.Physics;

/// <summary>Turns outlines into library polygons: winding fixed, degenerate input dropped, concave or large outlines split.</summary>
internal static class PolygonBuilder
{
    private const float MinArea = 1e-8f;

    /// <summary>Adds any simple outline: convex ones as one polygon, others split into convex pieces.</summary>
    public static void AddOutline(AVertices v, float density, List<Shape> output)
    {
        if (!IsUsable(v))
        {
            return;
        }

        if (!v.IsCounterClockWise())
        {
            v.Reverse();
        }

        if (v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && v.IsConvex())
        {
            output.Add(new PolygonShape(v, density));
            return;
        }

        var pieces = Triangulate.ConvexPartition(v, TriangulationAlgorithm.Earclip, true, 0.001f, false);
        foreach (var piece in pieces)
        {
            if (IsUsable(piece) && piece.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
            {
                if (!piece.IsCounterClockWise())
                {
                    piece.Reverse();
                }

                output.Add(new PolygonShape(piece, density));
            }
        }
    }

    /// <summary>At least three finite points enclosing more than a sliver of area.</summary>
    internal static bool IsUsable(AVertices v)
    {
        if (v.Count < 3)
        {
            return false;
        }

        for (int i = 0; i < v.Count; i++)
        {
            if (!AetherMath.IsFinite(v[i]))
            {
                return false;
            }
        }

        return MathF.Abs(v.GetSignedArea()) > MinArea;
    }
}
