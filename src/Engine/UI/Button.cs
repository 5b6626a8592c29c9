using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.UI;

/// <summary>
/// A push button: a rectangle of its colour (or its <see cref="Sprite"/> tinted by it), darkened
/// while pressed. A click is a press that lands on the button and is released over it while the
/// button is still interactable; the <see cref="OnClick"/> listeners then run in order, in the
/// frame of the release, during the widget events (before the behaviours' per-frame calls).
/// Listeners bound to behaviours inside a copied subtree are re-bound to the copies. A negative
/// world x scale shows the sprite mirrored.
/// </summary>
public sealed class Button : Widget
{
    public readonly List<Action> OnClick = [];

    public Sprite? Sprite { get; set; }

    internal override bool HandlesPointer => true;

    /// <summary>Runs the click listeners as a click would (for keyboard shortcuts and tests).</summary>
    public void Click()
    {
        if (Interactable)
        {
            Clicked();
        }
    }

    private protected override void Clicked()
    {
        for (int i = 0; i < OnClick.Count; i++)
        {
            OnClick[i]?.Invoke();
        }
    }

    internal override void AppendDraw(UiDrawList list, UiRect rect)
    {
        var color = StateColor(Color);
        if (Sprite is { } s)
        {
            list.AddImage(rect, s.Texture, s.Rect, color, Object.LossyScale.X < 0f);
        }
        else
        {
            list.AddRect(rect, color);
        }
    }
}
