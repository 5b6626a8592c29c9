using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Input;

namespace Knockabout.Engine.UI;

/// <summary>
/// The scene's widgets (<c>scene.Ui</c>): canvases, the hit test, widget events and the draw list.
/// <list type="bullet">
/// <item>Order: canvases by ascending <see cref="Canvas.SortingOrder"/> (ties in root order), each
/// drawn depth first: an object before its children, siblings in sibling order, an object's
/// widgets in component order. Later means on top; the hit test answers top-most first.</item>
/// <item>Events (<see cref="ProcessEvents"/>, once per frame right after the input poll): the
/// first touch (touch 0 of the list; the left mouse button is finger 0) beginning over a widget
/// presses the top-most raycast target's handler: that widget, or the nearest widget above it in
/// the hierarchy that takes presses (controls, or widgets with pointer listeners). A
/// non-interactable handler, or none, swallows the press. The pressed widget then gets a drag in
/// every frame the touch moves, and a release when it ends or is cancelled; an ended touch over
/// the pressed widget (still active and interactable) also clicks it. A secondary press (the right
/// button alone, <see cref="InputState.SecondaryPress"/>) presses nothing. A pressed widget that is
/// deactivated still gets its release; one that is destroyed gets nothing more.</item>
/// <item>Hover (after the events): the widget a press at the pointer would reach, while it is
/// interactable, is hovered (<see cref="Widget.IsHovered"/>, <see cref="HoveredWidget"/>);
/// during a press only the pressed widget can be, while the pointer is on it.</item>
/// </list>
/// Lives as long as its scene. Steady-state frames do not allocate.
/// </summary>
public sealed class UiSystem
{
    private readonly Scene scene;
    private readonly List<Canvas> canvases = [];
    private readonly List<Canvas> ordered = [];
    private readonly List<Widget> hits = [];
    private Widget? pressed;
    private Widget? hovered;
    private int pressedFinger = -1;

    // Moves at every setting of a layout, a canvas or a widget's hit flag (see NoteLayoutChanged).
    private long layoutVersion;

    // The last hover pass: the top-most widget it hit and the marks it ran under. While the pointer,
    // the screen, the structure, every placement and every layout setting stay as they were after
    // it, another pass would lay out nothing new and hit the same widgets.
    private Widget? hoverTop;
    private bool hoverKnown;
    private Vector2 hoverPointer;
    private Vector2 hoverScreen;
    private long hoverStructure;
    private ulong hoverPlacements;
    private long hoverLayouts;

    internal UiSystem(Scene scene) => this.scene = scene;

    internal Scene Scene => scene;

    /// <summary>The widget held by the current press, or null.</summary>
    public Widget? PressedWidget => pressed;

    /// <summary>The widget under the pointer that a press would reach (see the hover rule), or null.</summary>
    public Widget? HoveredWidget => hovered;

    /// <summary>Every canvas in the world (top-level or not), in no particular order.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>
    /// Adds to <paramref name="results"/> every active raycast-target widget whose screen rectangle
    /// contains <paramref name="screenPoint"/> (pixels, lower-left origin), top-most first. The
    /// list is not cleared first.
    /// Only the part of a widget inside the window (<see cref="Scene.ScreenSize"/>) can be hit: a
    /// point off the window hits nothing, so a panel slid past the edge keeps no live buttons there.
    /// An unusable screen size (zero, negative or not finite) clips nothing.
    /// </summary>
    public void RaycastAll(Vector2 screenPoint, List<Widget> results)
    {
        if (results is null || !float.IsFinite(screenPoint.X) || !float.IsFinite(screenPoint.Y)
            || !IsOnScreen(screenPoint))
        {
            return;
        }

        int start = results.Count;
        OrderCanvases();
        foreach (var c in ordered)
        {
            CollectHits(c.Object, screenPoint, results, Vector2.Zero, Vector2.Zero);
        }

        results.Reverse(start, results.Count - start);
    }

    /// <summary>True when at least one raycast-target widget's on-screen part lies under the point.</summary>
    public bool IsOverWidget(Vector2 screenPoint)
    {
        hits.Clear();
        RaycastAll(screenPoint, hits);
        bool any = hits.Count > 0;
        hits.Clear();
        return any;
    }

    /// <summary>
    /// True when <paramref name="point"/> lies in the window. A widget's visible part is its rect
    /// clipped to the window, so testing the point against the window is that clip.
    /// </summary>
    private bool IsOnScreen(Vector2 point)
    {
        var size = scene.ScreenSize;
        if (!float.IsFinite(size.X) || !float.IsFinite(size.Y) || size.X <= 0f || size.Y <= 0f)
        {
            return true;
        }

        return new UiRect(0f, 0f, size.X, size.Y).Contains(point);
    }

    /// <summary>Refills <paramref name="list"/> with this frame's widgets in draw order and the finger dots.</summary>
    public void BuildDrawList(UiDrawList list)
    {
        list.Clear();
        OrderCanvases();
        foreach (var c in ordered)
        {
            c.ApplyPlacement();
            AppendDraw(c.Object, list);
        }

        float h = scene.ScreenSize.Y;
        float k = float.IsFinite(h) && h > 0f ? h / 720f : 1f;
        list.FingerDotRadiusPixels = list.FingerDotRadius * k;
        var dots = scene.Input.FingerDots;
        for (int i = 0; i < dots.Count; i++)
        {
            list.AddDot(dots[i]);
        }
    }

    /// <summary>Lays out the canvases and turns this frame's first touch into widget events.</summary>
    internal void ProcessEvents()
    {
        OrderCanvases();
        var input = scene.Input;
        var pointer = input.PointerPosition;
        if (pressed is null && !PressBegins(input) && float.IsFinite(pointer.X) && float.IsFinite(pointer.Y) && IsOnScreen(pointer))
        {
            hits.Clear();
            if (HoverHolds(pointer))
            {
                // The handler is looked for again: who listens to presses is no layout setting.
                if (hoverTop is not null)
                {
                    hits.Add(hoverTop);
                }
            }
            else
            {
                // No press to handle in between: the hover's hit test lays the canvases out on its
                // way down (the same top-down pass), so the widget tree is walked once, not twice.
                foreach (var c in ordered)
                {
                    c.ApplyPlacement();
                    CollectHits(c.Object, pointer, hits, Vector2.Zero, Vector2.Zero);
                }

                hits.Reverse();
                NoteHover(pointer);
            }

            SetHovered(HandlerOfHits() is { Interactable: true } handler ? handler : null);
            return;
        }

        hoverKnown = false;

        foreach (var c in ordered)
        {
            c.ApplyPlacement();
            SyncLayouts(c.Object, Vector2.Zero, Vector2.Zero);
        }

        if (pressed is not null)
        {
            ContinuePress(input);
        }
        else
        {
            BeginPress(input);
        }

        UpdateHover(input.PointerPosition);
    }

    /// <summary>A layout, a canvas or a widget's hit flag was set: the next hover pass walks the widgets again.</summary>
    internal void NoteLayoutChanged() => layoutVersion++;

    /// <summary>Moves at every new setting of a layout, a canvas or a widget's hit flag, anywhere in the scene.</summary>
    internal long LayoutVersion => layoutVersion;

    /// <summary>The marks now: while they stay equal, every layout's screen rectangle stays as it was (see <see cref="LayoutMarks"/>).</summary>
    public LayoutMarks Marks => new(layoutVersion, scene.PlacementChanges, scene.RestEpoch, scene.ScreenSize);

    /// <summary>Whether the last hover pass still stands for one at <paramref name="pointer"/> now (see <see cref="hoverTop"/>).</summary>
    private bool HoverHolds(Vector2 pointer) =>
        hoverKnown && pointer == hoverPointer && scene.ScreenSize == hoverScreen && scene.RestEpoch == hoverStructure
        && scene.PlacementChanges == hoverPlacements && layoutVersion == hoverLayouts;

    /// <summary>Keeps the hover pass just run (its hits top-most first) and its marks, taken after it: what it laid out itself counts as done.</summary>
    private void NoteHover(Vector2 pointer)
    {
        hoverTop = hits.Count > 0 ? hits[0] : null;
        hoverKnown = true;
        hoverPointer = pointer;
        hoverScreen = scene.ScreenSize;
        hoverStructure = scene.RestEpoch;
        hoverPlacements = scene.PlacementChanges;
        hoverLayouts = layoutVersion;
    }

    /// <summary>Whether this frame's first touch begins a press (over a widget or not).</summary>
    private static bool PressBegins(InputState input) =>
        // A right-click is the game's (menus, selection), not a press of the widget under it.
        input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began && !input.SecondaryPress;

    private void BeginPress(InputState input)
    {
        if (!PressBegins(input))
        {
            return;
        }

        var first = input.GetTouch(0);
        var handler = FindHandler(first.Position);
        if (handler is null || !handler.Interactable)
        {
            return;
        }

        pressed = handler;
        pressedFinger = first.FingerId;
        try
        {
            handler.PointerDown(first.Position);
        }
        catch (Exception e)
        {
            scene.Faults.Report(handler, "press", e);
        }
    }

    private void UpdateHover(Vector2 pointer)
    {
        Widget? now = null;
        if (float.IsFinite(pointer.X) && float.IsFinite(pointer.Y))
        {
            if (pressed is not null)
            {
                now = pressed.InWorld && pressed.GetScreenRect().Contains(pointer) ? pressed : null;
            }
            else if (FindHandler(pointer) is { Interactable: true } handler)
            {
                now = handler;
            }
        }

        SetHovered(now);
    }

    private void SetHovered(Widget? now)
    {
        if (ReferenceEquals(now, hovered))
        {
            return;
        }

        if (Component.Exists(hovered))
        {
            hovered.SetHovered(false);
        }

        hovered = now;
        hovered?.SetHovered(true);
    }

    private void ContinuePress(InputState input)
    {
        var w = pressed!;
        if (!Component.Exists(w) || w.IsDestroyPending)
        {
            EndPress();
            return;
        }

        Touch touch = Touch.None;
        for (int i = 0; i < input.TouchCount; i++)
        {
            if (input.GetTouch(i).FingerId == pressedFinger)
            {
                touch = input.GetTouch(i);
                break;
            }
        }

        switch (touch.Phase)
        {
            case TouchPhase.Moved:
                if (w.InWorld)
                {
                    try
                    {
                        w.PointerDrag(touch.Position);
                    }
                    catch (Exception e)
                    {
                        scene.Faults.Report(w, "drag", e);
                    }
                }

                break;
            case TouchPhase.Began:
            case TouchPhase.Stationary:
                break;
            case TouchPhase.Ended:
            {
                EndPress();
                bool click = w.InWorld && w.Interactable && w.GetScreenRect().Contains(touch.Position);
                Release(w, touch.Position, click);
                break;
            }

            default:
                // Cancelled, or the finger vanished without an end: release where it was last seen.
                EndPress();
                Release(w, touch.FingerId >= 0 ? touch.Position : input.PointerPosition, click: false);
                break;
        }
    }

    private void Release(Widget w, Vector2 position, bool click)
    {
        try
        {
            w.PointerUp(position, click);
        }
        catch (Exception e)
        {
            scene.Faults.Report(w, click ? "click" : "release", e);
        }
    }

    private void EndPress()
    {
        pressed?.ForgetPress();
        pressed = null;
        pressedFinger = -1;
    }

    private Widget? FindHandler(Vector2 point)
    {
        hits.Clear();
        RaycastAll(point, hits);
        return HandlerOfHits();
    }

    /// <summary>The handler a press on the top-most of <see cref="hits"/> reaches (see the type's summary), or null; clears the hits.</summary>
    private Widget? HandlerOfHits()
    {
        if (hits.Count == 0)
        {
            return null;
        }

        var top = hits[0];
        hits.Clear();
        for (var o = top.Object; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Widget w && w.InWorld && w.HandlesPointer)
                {
                    return w;
                }
            }

            if (o.GetComponent<Canvas>() is not null && o.Parent is null)
            {
                break;
            }
        }

        return null;
    }

    /// <summary>Top-level canvases in the world, sorted by sorting order, then root order.</summary>
    private void OrderCanvases()
    {
        ordered.Clear();
        foreach (var c in canvases)
        {
            if (c.InWorld && c.IsRoot)
            {
                ordered.Add(c);
            }
        }

        // Insertion sort: stable, few items, no comparer allocation.
        for (int i = 1; i < ordered.Count; i++)
        {
            var item = ordered[i];
            int j = i - 1;
            while (j >= 0 && Before(item, ordered[j]))
            {
                ordered[j + 1] = ordered[j];
                j--;
            }

            ordered[j + 1] = item;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder < b.SortingOrder : a.Object.SiblingIndex < b.Object.SiblingIndex;

    /// <summary>Lays out <paramref name="o"/> and its subtree, parents first, handing each its parent's size and corner.</summary>
    private static void SyncLayouts(SceneObject o, Vector2 parentSize, Vector2 parentMin)
    {
        if (!o.ActiveSelf)
        {
            return;
        }

        var size = LayOut(o, o.GetComponent<RectLayout>(), parentSize, parentMin, out var min);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SyncLayouts(children[i], size, min);
        }
    }

    /// <summary>
    /// Lays out <paramref name="o"/> (its <paramref name="layout"/>, when it has one) in its
    /// parent's area; returns the size its children lay out in, with that area's lower-left corner
    /// in the object's space in <paramref name="min"/> (canvas units).
    /// </summary>
    private static Vector2 LayOut(SceneObject o, RectLayout? layout, Vector2 parentSize, Vector2 parentMin, out Vector2 min)
    {
        if (layout is not null)
        {
            var size = layout.SyncIn(parentSize, parentMin);
            min = -layout.Pivot * size;
            return size;
        }

        min = Vector2.Zero;
        return o.GetComponent<Canvas>() is { IsRoot: true } canvas ? canvas.Size : Vector2.Zero;
    }

    /// <summary>
    /// Adds the hit widgets of <paramref name="o"/>'s subtree, laying each object out on the way
    /// down as <see cref="SyncLayouts"/> does: a widget's screen rectangle is then the one its
    /// <see cref="Widget.GetScreenRect"/> gives, without each widget walking up its parents again.
    /// </summary>
    private static void CollectHits(SceneObject o, Vector2 point, List<Widget> results, Vector2 parentSize, Vector2 parentMin)
    {
        if (!o.ActiveSelf)
        {
            return;
        }

        var layout = o.GetComponent<RectLayout>();
        var size = LayOut(o, layout, parentSize, parentMin, out var min);
        var components = o.Components;
        bool rectKnown = false;
        UiRect rect = default;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Widget w && w.InWorld && w.RaycastTarget)
            {
                if (!rectKnown)
                {
                    // Every widget of the object has the object's rectangle.
                    rect = layout is null ? default : layout.ScreenRectOfSize(size);
                    rectKnown = true;
                }

                if (rect.Contains(point))
                {
                    results.Add(w);
                }
            }
        }

        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectHits(children[i], point, results, size, min);
        }
    }

    private static void AppendDraw(SceneObject o, UiDrawList list)
    {
        if (!o.ActiveSelf)
        {
            return;
        }

        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Widget w && w.InWorld)
            {
                w.AppendDraw(list, w.GetScreenRect());
            }
        }

        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            AppendDraw(children[i], list);
        }
    }
}
