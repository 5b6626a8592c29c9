namespace Knockabout.Engine.Rendering;

/// <summary>
/// The frame's draw model, built by <see cref="RenderCollector.Collect"/> and read by the window
/// layer: the <see cref="Camera"/> view, and <see cref="Items"/> in draw order (back to front)
/// that point into <see cref="Quads"/> (sprites, particles) and <see cref="Lines"/> with their
/// <see cref="LineVertices"/> and <see cref="LinePoints"/>. All positions are world units.
/// Lifecycle: keep one list and collect into it every frame; its buffers grow to the largest
/// frame and are then reused, so a steady scene allocates nothing. The spans are valid until the
/// next collection.
/// </summary>
public sealed class RenderList
{
    private DrawItem[] items = new DrawItem[64];
    private Quad[] quads = new Quad[64];
    private LineDraw[] lines = new LineDraw[16];
    private LineVertex[] lineVertices = new LineVertex[64];
    private LinePoint[] linePoints = new LinePoint[32];
    private int itemCount;
    private int quadCount;
    private int lineCount;
    private int lineVertexCount;
    private int linePointCount;

    /// <summary>Leave out what lies wholly outside the camera's view (default on).</summary>
    public bool CullToView { get; set; } = true;

    public CameraView Camera { get; internal set; }

    public ReadOnlySpan<DrawItem> Items => items.AsSpan(0, itemCount);

    public ReadOnlySpan<Quad> Quads => quads.AsSpan(0, quadCount);

    public ReadOnlySpan<LineDraw> Lines => lines.AsSpan(0, lineCount);

    public ReadOnlySpan<LineVertex> LineVertices => lineVertices.AsSpan(0, lineVertexCount);

    public ReadOnlySpan<LinePoint> LinePoints => linePoints.AsSpan(0, linePointCount);

    /// <summary>The quads of one item (empty for a line).</summary>
    public ReadOnlySpan<Quad> QuadsOf(in DrawItem item) =>
        item.Kind == DrawKind.Quads ? quads.AsSpan(item.Start, item.Count) : [];

    /// <summary>The ribbon vertices of one item (empty for quads).</summary>
    public ReadOnlySpan<LineVertex> VerticesOf(in DrawItem item) =>
        item.Kind == DrawKind.Line ? lineVertices.AsSpan(item.Start, item.Count) : [];

    public void Clear()
    {
        itemCount = 0;
        quadCount = 0;
        lineCount = 0;
        lineVertexCount = 0;
        linePointCount = 0;
        Camera = default;
    }

    internal int QuadCount => quadCount;

    internal int LinePointCount => linePointCount;

    internal int LineVertexCount => lineVertexCount;

    internal void AddQuad(in Quad q) => Push(ref quads, ref quadCount, q);

    internal void AddLinePoint(in LinePoint p) => Push(ref linePoints, ref linePointCount, p);

    internal void AddLineVertex(in LineVertex v) => Push(ref lineVertices, ref lineVertexCount, v);

    internal ref LinePoint LinePointAt(int index) => ref linePoints[index];

    /// <summary>Drops quads, points or vertices added after the given counts (a culled entry).</summary>
    internal void Truncate(int quadsTo, int pointsTo, int verticesTo)
    {
        quadCount = quadsTo;
        linePointCount = pointsTo;
        lineVertexCount = verticesTo;
    }

    internal void AddQuadsItem(int start, int count, float z, int sortingOrder) =>
        Push(ref items, ref itemCount, new DrawItem(DrawKind.Quads, -1, start, count, z, sortingOrder, itemCount));

    internal void AddLineItem(in LineDraw line, float z, int sortingOrder)
    {
        Push(ref items, ref itemCount, new DrawItem(DrawKind.Line, lineCount, line.VertexStart, line.VertexCount, z, sortingOrder, itemCount));
        Push(ref lines, ref lineCount, line);
    }

    internal void SortItems() => items.AsSpan(0, itemCount).Sort(static (a, b) =>
    {
        int c = b.Z.CompareTo(a.Z);
        if (c != 0)
        {
            return c;
        }

        c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    });

    private static void Push<T>(ref T[] buffer, ref int count, in T value)
    {
        if (count == buffer.Length)
        {
            Array.Resize(ref buffer, buffer.Length * 2);
        }

        buffer[count++] = value;
    }
}
