using nkast.Aether.Physics2D.Collision.Shapes;
using AVertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Knockabout.Engine.Physics;

/// <summary>
/// Library polygons of four corners, kept by their exact corners (bit for bit, in order) and density,
/// so a box whose outline in its body's frame was built before skips the library's outline setup: a
/// copy of the points, a convex hull, the normals and the mass, all worked out from those numbers
/// alone. The library copies a shape into each fixture it makes, so one kept polygon serves every box
/// of that outline (a crowd of ragdolls has a few dozen). Per thread; a kept polygon must only ever be
/// handed to the library to copy, never changed. Lifecycle: made on a thread's first box; forgets
/// everything once it holds <see cref="Capacity"/> outlines (a box resized every frame makes a new one
/// each time).
/// </summary>
internal sealed class QuadShapeBook
{
    /// <summary>Most outlines kept at once.</summary>
    public const int Capacity = 256;

    [ThreadStatic]
    private static QuadShapeBook? current;

    private readonly Dictionary<(long, long, long, long, int), PolygonShape> shapes = new();

    /// <summary>This thread's book.</summary>
    public static QuadShapeBook Current => current ??= new QuadShapeBook();

    /// <summary>How many outlines are kept now.</summary>
    public int Count => shapes.Count;

    /// <summary>The polygon of <paramref name="corners"/> (four usable points, already in their final order) at <paramref name="density"/>.</summary>
    public PolygonShape Get(AVertices corners, float density)
    {
        var key = (Pack(corners, 0), Pack(corners, 1), Pack(corners, 2), Pack(corners, 3), BitConverter.SingleToInt32Bits(density));
        if (!shapes.TryGetValue(key, out var polygon))
        {
            if (shapes.Count >= Capacity)
            {
                shapes.Clear();
            }

            polygon = new PolygonShape(corners, density);
            shapes.Add(key, polygon);
        }

        return polygon;
    }

    private static long Pack(AVertices corners, int i) =>
        ((long)BitConverter.SingleToInt32Bits(corners[i].X) << 32) | (uint)BitConverter.SingleToInt32Bits(corners[i].Y);
}
