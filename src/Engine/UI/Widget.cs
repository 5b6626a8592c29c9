using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.UI;

/// <summary>
/// Base of the widgets (<see cref="Image"/>, <see cref="Button"/>, <see cref="Slider"/>,
/// <see cref="Toggle"/>, <see cref="TextLabel"/>): components on objects below a <see cref="Canvas"/>,
/// laid out by the object's <see cref="RectLayout"/> (added with the widget when missing).
/// <list type="bullet">
/// <item><see cref="RaycastTarget"/>: the hit test finds it (and it blocks the world under it).</item>
/// <item><see cref="Interactable"/>: it takes presses; a non-interactable widget is drawn with
/// <see cref="DisabledTint"/> and swallows presses that land on it.</item>
/// <item>States shown by tints: <see cref="PressedTint"/> while pressed, <see cref="HoverTint"/>
/// while the pointer is over it (<see cref="IsHovered"/>, kept by the UI system).</item>
/// <item>Pointer listeners (<see cref="OnPress"/>, <see cref="OnDrag"/>, <see cref="OnRelease"/>) get
/// the pointer's screen position in pixels. They are lists so that a scene copy re-binds listeners
/// that point at behaviours inside the copied subtree.</item>
/// </list>
/// Only active, enabled widgets under a top-level canvas are drawn, hit or pressed.
/// </summary>
public abstract class Widget : Component
{
    public readonly List<Action<Vector2>> OnPress = [];
    public readonly List<Action<Vector2>> OnDrag = [];
    public readonly List<Action<Vector2>> OnRelease = [];

    [NotCopied]
    private bool pressed;

    [NotCopied]
    private bool hovered;

    private bool raycastTarget = true;

    /// <summary>Whether the hit test meets this widget (under the pointer, in its rectangle).</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set
        {
            if (raycastTarget != value)
            {
                raycastTarget = value;
                Owner?.Scene.Ui.NoteLayoutChanged();
            }
        }
    }

    public bool Interactable { get; set; } = true;

    /// <summary>The widget's main colour (its fill, image tint or text colour).</summary>
    public ColorF Color { get; set; } = ColorF.White;

    /// <summary>Multiplies the colour while the widget is pressed.</summary>
    public ColorF PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    /// <summary>Multiplies the colour while the widget is not interactable.</summary>
    public ColorF DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);

    /// <summary>Multiplies the colour while the pointer is over the widget (and it is not pressed); channels above 1 lighten.</summary>
    public ColorF HoverTint { get; set; } = new(1.3f, 1.3f, 1.3f, 1f);

    /// <summary>True from the press that landed on this widget until that touch ends.</summary>
    public bool IsPressed => pressed;

    /// <summary>
    /// True while the pointer is over this widget and it is the one a press there would reach
    /// (during a press: only the pressed widget, while the pointer is on it). Updated once a frame
    /// with the widget events.
    /// </summary>
    public bool IsHovered => hovered;

    public RectLayout? Layout => Object.GetComponent<RectLayout>();

    /// <summary>The widget's rectangle in screen pixels (lower-left origin); empty without a layout.</summary>
    public UiRect GetScreenRect() => Layout?.GetScreenRect() ?? default;

    /// <summary>Takes part in presses: controls always, other widgets when they have pointer listeners.</summary>
    internal virtual bool HandlesPointer => OnPress.Count > 0 || OnDrag.Count > 0 || OnRelease.Count > 0;

    /// <summary>The colour with the pressed and disabled tints applied.</summary>
    protected ColorF StateColor(ColorF color)
    {
        if (!Interactable)
        {
            return color * DisabledTint;
        }

        return pressed ? color * PressedTint : hovered ? color * HoverTint : color;
    }

    internal void PointerDown(Vector2 position)
    {
        pressed = true;
        Invoke(OnPress, position);
        Pressed(position);
    }

    internal void PointerDrag(Vector2 position)
    {
        Invoke(OnDrag, position);
        Dragged(position);
    }

    internal void PointerUp(Vector2 position, bool click)
    {
        pressed = false;
        Invoke(OnRelease, position);
        if (click)
        {
            Clicked();
        }
    }

    internal void ForgetPress() => pressed = false;

    internal void SetHovered(bool value) => hovered = value;

    /// <summary>The press landed on this widget (after the press listeners).</summary>
    private protected virtual void Pressed(Vector2 position)
    {
    }

    /// <summary>The pressing touch moved (after the drag listeners).</summary>
    private protected virtual void Dragged(Vector2 position)
    {
    }

    /// <summary>The press was released over this widget, which is still interactable.</summary>
    private protected virtual void Clicked()
    {
    }

    /// <summary>Adds this widget's drawing to the list; <paramref name="rect"/> is its screen rectangle.</summary>
    internal abstract void AppendDraw(UiDrawList list, UiRect rect);

    protected internal override void OnAttach()
    {
        if (Object.GetComponent<RectLayout>() is null)
        {
            Object.AddComponent<RectLayout>();
        }
    }

    protected internal override void OnLeaveWorld()
    {
        pressed = false;
        hovered = false;
    }

    private static void Invoke(List<Action<Vector2>> listeners, Vector2 position)
    {
        // By index: a listener may add or remove listeners.
        for (int i = 0; i < listeners.Count; i++)
        {
            listeners[i]?.Invoke(position);
        }
    }
}
