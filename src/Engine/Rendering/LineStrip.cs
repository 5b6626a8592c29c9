using System.Numerics;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// A polyline drawn as a ribbon through <see cref="PositionCount"/> points (ropes, rods, springs,
/// previews). Points are world positions while <see cref="UseWorldSpace"/> is on (the default),
/// otherwise local positions in the object's space. The width (world units) runs from
/// <see cref="StartWidth"/> at the first point to <see cref="EndWidth"/> at the last, and so does
/// the colour; both are spread by length along the line. With a <see cref="Material"/> its texture
/// is laid along the line by <see cref="TextureMode"/> and the material's repeat. Drawn in the
/// sorted list by its object's world z and <see cref="SortingOrder"/>, like a sprite. At least two
/// points are needed to show anything. Indices outside 0..count-1 are ignored on write and read
/// as zero; point values that are not finite are stored as zero.
/// </summary>
public sealed class LineStrip : Component
{
    public const int MaxPositions = 65536;

    private Vector3[] positions = new Vector3[4];
    private int positionCount = 2;
    private float startWidth = 0.1f;
    private float endWidth = 0.1f;

    /// <summary>How many points the line has (0..<see cref="MaxPositions"/>); growing adds points at the origin.</summary>
    public int PositionCount
    {
        get => positionCount;
        set
        {
            int n = Math.Clamp(value, 0, MaxPositions);
            EnsureCapacity(n);
            if (n > positionCount)
            {
                Array.Clear(positions, positionCount, n - positionCount);
            }

            positionCount = n;
        }
    }

    /// <summary>Points are world positions (true, default) or local to the object (false).</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Width at the first point in world units, 0 or more.</summary>
    public float StartWidth
    {
        get => startWidth;
        set => startWidth = SafeWidth(value, startWidth);
    }

    /// <summary>Width at the last point in world units, 0 or more.</summary>
    public float EndWidth
    {
        get => endWidth;
        set => endWidth = SafeWidth(value, endWidth);
    }

    /// <summary>Sets both widths; reads the start width.</summary>
    public float Width
    {
        get => startWidth;
        set
        {
            StartWidth = value;
            EndWidth = value;
        }
    }

    public ColorF StartColor { get; set; } = ColorF.White;

    public ColorF EndColor { get; set; } = ColorF.White;

    /// <summary>Sets both colours; reads the start colour.</summary>
    public ColorF Color
    {
        get => StartColor;
        set
        {
            StartColor = value;
            EndColor = value;
        }
    }

    /// <summary>Texture, repeat and colour of the ribbon; null draws it in plain colour.</summary>
    public Material? Material { get; set; }

    public LineTextureMode TextureMode { get; set; } = LineTextureMode.Tile;

    public int SortingOrder { get; set; }

    /// <summary>The points in use (valid until the next change of the strip).</summary>
    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, positionCount);

    public Vector3 GetPosition(int index) => (uint)index < (uint)positionCount ? positions[index] : Vector3.Zero;

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index < (uint)positionCount)
        {
            positions[index] = Safe(position);
        }
    }

    /// <summary>Replaces every point: the count becomes the number given (pass a slice to use part of a buffer).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        int n = Math.Min(points.Length, MaxPositions);
        EnsureCapacity(n);
        for (int i = 0; i < n; i++)
        {
            positions[i] = Safe(points[i]);
        }

        positionCount = n;
    }

    /// <summary>Replaces every point from a list; the count becomes the list's length.</summary>
    public void SetPositions(IReadOnlyList<Vector3> points)
    {
        if (points is List<Vector3> list)
        {
            SetPositions(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list));
            return;
        }

        int n = points is null ? 0 : Math.Min(points.Count, MaxPositions);
        EnsureCapacity(n);
        for (int i = 0; i < n; i++)
        {
            positions[i] = Safe(points![i]);
        }

        positionCount = n;
    }

    /// <summary>Copies the points in use into <paramref name="into"/> (as many as fit); returns the count copied.</summary>
    public int GetPositions(Span<Vector3> into)
    {
        int n = Math.Min(into.Length, positionCount);
        positions.AsSpan(0, n).CopyTo(into);
        return n;
    }

    private void EnsureCapacity(int n)
    {
        if (n > positions.Length)
        {
            Array.Resize(ref positions, Math.Max(n, positions.Length * 2));
        }
    }

    private static float SafeWidth(float value, float old) => float.IsNaN(value) ? old : Math.Clamp(value, 0f, 1e4f);

    private static Vector3 Safe(Vector3 v) =>
        new(float.IsFinite(v.X) ? v.X : 0f, float.IsFinite(v.Y) ? v.Y : 0f, float.IsFinite(v.Z) ? v.Z : 0f);
}
