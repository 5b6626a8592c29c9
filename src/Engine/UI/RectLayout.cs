using System.Numerics;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.UI;

/// <summary>
/// The layout rectangle of a widget object, relative to its parent's rectangle (or the canvas).
/// <list type="bullet">
/// <item><see cref="AnchorMin"/>/<see cref="AnchorMax"/>: normalised points (0..1) of the parent's
/// rectangle that the corners follow; equal anchors pin a point, different ones stretch.</item>
/// <item><see cref="Pivot"/>: the normalised point of this rectangle that is the object's position
/// (and the point it scales and turns about).</item>
/// <item><see cref="AnchoredPosition"/>: the pivot's offset, in canvas units, from the anchor
/// reference point (the anchors' point interpolated by the pivot).</item>
/// <item><see cref="SizeDelta"/>: the size beyond the anchors' span: size = parent size x
/// (AnchorMax - AnchorMin) + SizeDelta. <see cref="OffsetMin"/>/<see cref="OffsetMax"/> are the edge
/// offsets from the anchors, derived from those two; setting one moves only that edge.</item>
/// <item>Scale and rotation are the object's local scale (x, y) and rotation; sibling order is the
/// object's <see cref="SceneObject.SiblingIndex"/> (later siblings draw on top, are hit first).</item>
/// </list>
/// The object's local position is kept at reference point + anchored position. The anchored
/// position is kept when the anchors, pivot or parent size change (a window resize moves a
/// corner-anchored panel with its corner). Moving the object directly (its <c>Position</c> or
/// <c>LocalPosition</c>, re-parenting that keeps the world placement, copying to a position)
/// is taken as the new anchored position. A new layout starts at its anchors (anchored position 0);
/// a copy keeps its source's anchored position under its new parent.
/// A rectangle on the canvas object itself is the canvas: the screen in canvas units, pivot at the lower left.
/// </summary>
public sealed class RectLayout : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchored;
    private Vector2 sizeDelta = new(100f, 100f);

    // The local position last written by the layout; a different one means someone moved the object.
    private Vector2 placed = new(float.NaN, float.NaN);

    // The scene's marks when the layout was last brought in line (see InLine): every layout
    // setting, placement, change of structure and the screen size it read. While none has moved,
    // bringing it in line again would change nothing. A copy starts unknown.
    [NotCopied]
    private long inLineLayouts = -1;

    [NotCopied]
    private ulong inLinePlacements;

    [NotCopied]
    private long inLineStructure;

    [NotCopied]
    private Vector2 inLineScreen;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => SetAndPlace(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => SetAndPlace(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => IsCanvas ? Vector2.Zero : pivot;
        set => SetAndPlace(ref pivot, value);
    }

    /// <summary>Offset of the pivot from the anchor reference point, canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return anchored;
        }
        set
        {
            Sync();
            if (Finite(value))
            {
                NoteLayoutChange(anchored, value);
                anchored = value;
                Sync();
            }
        }
    }

    /// <summary>Size beyond the anchors' span, canvas units. For the canvas's own rectangle: its size.</summary>
    public Vector2 SizeDelta
    {
        get => IsCanvas ? CanvasSize : sizeDelta;
        set
        {
            if (Finite(value))
            {
                NoteLayoutChange(sizeDelta, value);
                sizeDelta = value;
            }
        }
    }

    /// <summary>Lower-left edge offset from the lower-left anchor, canvas units.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            if (!Finite(value))
            {
                return;
            }

            var change = value - OffsetMin;
            NoteLayoutChange(sizeDelta, sizeDelta - change);
            sizeDelta -= change;
            AnchoredPosition = anchored + change * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper-right edge offset from the upper-right anchor, canvas units.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            if (!Finite(value))
            {
                return;
            }

            var change = value - OffsetMax;
            NoteLayoutChange(sizeDelta, sizeDelta + change);
            sizeDelta += change;
            AnchoredPosition = anchored + change * pivot;
        }
    }

    /// <summary>The rectangle's size in canvas units (before the object's scale); never negative.</summary>
    public Vector2 Size
    {
        get
        {
            if (IsCanvas)
            {
                return CanvasSize;
            }

            var s = ParentSize() * (anchorMax - anchorMin) + sizeDelta;
            return Vector2.Max(s, Vector2.Zero);
        }
    }

    /// <summary>The rectangle in the object's own space: the pivot is the origin (canvas units, before scale).</summary>
    public UiRect Rect
    {
        get
        {
            var size = Size;
            var min = -Pivot * size;
            return new UiRect(min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>
    /// The rectangle on the screen in pixels (lower-left origin): the corners taken through the
    /// parents' placements and the canvas scale; a turned rectangle gives its bounding box.
    /// </summary>
    public UiRect GetScreenRect()
    {
        SyncChain();
        return ScreenRectOf(Rect);
    }

    private UiRect ScreenRectOf(UiRect r)
    {
        // The four corners as the placement's TransformPoint takes them, its turn worked out once.
        var p = Object.WorldPlacement;
        var turn = MathF.SinCos(p.Rotation * Placement.Deg2Rad);
        var a = Corner(p, turn, r.X, r.Y);
        var b = Corner(p, turn, r.X + r.Width, r.Y);
        var c = Corner(p, turn, r.X, r.Y + r.Height);
        var d = Corner(p, turn, r.X + r.Width, r.Y + r.Height);
        var min = new Vector2(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)));
        var max = new Vector2(MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
        return UiRect.FromMinMax(min, max);
    }

    /// <summary><see cref="Placement.TransformPoint"/> of (<paramref name="x"/>, <paramref name="y"/>, 0) with the placement's sine and cosine given.</summary>
    private static Vector2 Corner(in Placement p, (float Sin, float Cos) turn, float x, float y)
    {
        var (s, c) = turn;
        float sx = x * p.Scale.X, sy = y * p.Scale.Y;
        return new Vector2(p.Position.X + c * sx - s * sy, p.Position.Y + s * sx + c * sy);
    }

    /// <summary>
    /// For taking the screen rectangles of many children of <paramref name="parent"/>: brings the
    /// layouts from <paramref name="parent"/> up in line (as each child's <see cref="GetScreenRect"/>
    /// would first) and returns the size the children lay out in, with the lower-left corner of that
    /// area in the parent's space in <paramref name="childMin"/> (canvas units). Both hold until a
    /// layout above the children changes; hand them to <see cref="GetScreenRectUnder"/>.
    /// </summary>
    public static Vector2 SyncForChildren(SceneObject parent, out Vector2 childMin)
    {
        for (var o = parent; o is not null; o = o.Parent)
        {
            o.GetComponent<RectLayout>()?.Sync();
        }

        var layout = parent.GetComponent<RectLayout>();
        if (layout is not null)
        {
            var size = layout.Size;
            childMin = -layout.Pivot * size;
            return size;
        }

        childMin = Vector2.Zero;
        var canvas = parent.GetComponent<Canvas>();
        return canvas is not null && canvas.IsRoot ? canvas.Size : Vector2.Zero;
    }

    /// <summary>
    /// <see cref="GetScreenRect"/> for a child of the object given to <see cref="SyncForChildren"/>,
    /// with the two values it gave: the same rectangle, without walking up the parents again.
    /// </summary>
    public UiRect GetScreenRectUnder(Vector2 parentSize, Vector2 parentMin) => ScreenRectOfSize(SyncIn(parentSize, parentMin));

    /// <summary>The screen rectangle (as <see cref="GetScreenRect"/>) of a layout just brought in line whose size is <paramref name="size"/>.</summary>
    internal UiRect ScreenRectOfSize(Vector2 size)
    {
        var min = -Pivot * size;
        return ScreenRectOf(new UiRect(min.X, min.Y, size.X, size.Y));
    }

    /// <summary>Sets the anchors, pivot, anchored position and size at once.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = pivot;
        SizeDelta = sizeDelta;
        AnchoredPosition = anchoredPosition;
    }

    private bool IsCanvas
    {
        get
        {
            var owner = Object;
            return owner.Parent is null && owner.GetComponent<Canvas>() is not null;
        }
    }

    private Vector2 CanvasSize => Object.GetComponent<Canvas>()?.Size ?? Vector2.Zero;

    private RectLayout? ParentLayout => Object.Parent?.GetComponent<RectLayout>();

    private Vector2 ParentSize()
    {
        var parent = Object.Parent;
        if (parent is null)
        {
            return Vector2.Zero;
        }

        var layout = parent.GetComponent<RectLayout>();
        if (layout is not null)
        {
            return layout.Size;
        }

        var canvas = parent.GetComponent<Canvas>();
        return canvas is not null && canvas.IsRoot ? canvas.Size : Vector2.Zero;
    }

    /// <summary>The anchor reference point in the parent's space (the parent's pivot is its origin).</summary>
    private Vector2 ReferencePoint()
    {
        var parent = Object.Parent;
        if (parent is null)
        {
            return Vector2.Zero;
        }

        var size = ParentSize();
        var parentLayout = ParentLayout;
        var parentMin = parentLayout is null ? Vector2.Zero : -parentLayout.Pivot * size;
        var anchorPoint = Vector2.Lerp(anchorMin, anchorMax, pivot);
        return parentMin + size * anchorPoint;
    }

    /// <summary>Brings the object's local position in line with the anchored position (see the type's summary).</summary>
    internal void Sync()
    {
        var scene = Object.Scene;
        if (InLine(scene))
        {
            return;
        }

        if (!IsCanvas)
        {
            Place(ReferencePoint());
        }

        NoteInLine(scene);
    }

    /// <summary>Whether nothing the placing reads has changed since the layout was last brought in line.</summary>
    private bool InLine(Scene scene) =>
        inLineLayouts == scene.Ui.LayoutVersion && inLinePlacements == scene.PlacementChanges
        && inLineStructure == scene.RestEpoch && inLineScreen == scene.ScreenSize;

    /// <summary>The layout is in line now: the marks are taken after its own placing, which counts as done.</summary>
    private void NoteInLine(Scene scene)
    {
        inLineLayouts = scene.Ui.LayoutVersion;
        inLinePlacements = scene.PlacementChanges;
        inLineStructure = scene.RestEpoch;
        inLineScreen = scene.ScreenSize;
    }

    /// <summary>
    /// <see cref="Sync"/> for the top-down pass, which knows the parent's size and the parent's
    /// rectangle's lower-left corner in its own space (zero without a parent layout) instead of
    /// asking up the chain for them. Returns this layout's size, for its children.
    /// </summary>
    internal Vector2 SyncIn(Vector2 parentSize, Vector2 parentMin)
    {
        if (IsCanvas)
        {
            return CanvasSize;
        }

        // The parent's size and corner handed down are those the parent's own layout gives, so in
        // line by the marks, the place worked out from them is the one already taken.
        var scene = Object.Scene;
        if (!InLine(scene))
        {
            Place(parentMin + parentSize * Vector2.Lerp(anchorMin, anchorMax, pivot));
            NoteInLine(scene);
        }

        return Vector2.Max(parentSize * (anchorMax - anchorMin) + sizeDelta, Vector2.Zero);
    }

    private void Place(Vector2 reference)
    {
        var owner = Object;
        var local = owner.LocalPosition;
        var current = new Vector2(local.X, local.Y);
        if (!float.IsNaN(placed.X) && current != placed && Finite(current))
        {
            anchored = current - reference;
        }

        var want = reference + anchored;
        if (!Finite(want))
        {
            return;
        }

        placed = want;
        if (want != current)
        {
            owner.LocalPosition = new Vector3(want, local.Z);
        }
    }

    private void SyncChain()
    {
        for (var o = Object.Parent; o is not null; o = o.Parent)
        {
            o.GetComponent<RectLayout>()?.Sync();
        }

        Sync();
    }

    private void SetAndPlace(ref Vector2 field, Vector2 value)
    {
        if (!Finite(value))
        {
            return;
        }

        Sync();
        NoteLayoutChange(field, value);
        field = value;
        Sync();
    }

    // Every new setting of the layout counts, whether or not it moves the object: a new size or
    // pivot changes the rectangle the hit test meets. Setting what is there already (panels and
    // rows lay themselves out every frame) changes nothing the hit test reads.
    private void NoteLayoutChange(Vector2 before, Vector2 after)
    {
        if (before != after)
        {
            Owner?.Scene.Ui.NoteLayoutChanged();
        }
    }

    private static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    protected internal override void OnAttach()
    {
        if (float.IsNaN(placed.X))
        {
            var local = Object.LocalPosition;
            placed = new Vector2(local.X, local.Y);
        }
    }

    protected internal override void OnEnterWorld() => Sync();
}
