using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Spawning;

/// <summary>
/// Scrolls a list by dragging: the buttons of the list bind their press and drag events to
/// <see cref="Press"/> and <see cref="Drag"/>, and the list's anchored position follows the
/// finger along one axis (x, or y when <see cref="vertical"/>), converted from screen pixels to
/// canvas units. A <c>ScrollClamp</c> on the list keeps it in its bounds.
/// </summary>
public sealed class DragScroll : Behaviour
{
    /// <summary>The list that moves.</summary>
    public RectLayout? content;

    public bool vertical;

    [NotCopied]
    private Vector2 last;

    public void Press(Vector2 screenPosition) => last = screenPosition;

    public void Drag(Vector2 screenPosition)
    {
        var moved = screenPosition - last;
        last = screenPosition;
        if (!Component.Exists(content) || content.Object.Parent is not { } parent)
        {
            return;
        }

        var scale = parent.LossyScale;
        float k = vertical ? scale.Y : scale.X;
        if (!(MathF.Abs(k) > 1e-6f))
        {
            return;
        }

        var step = vertical ? new Vector2(0f, moved.Y / k) : new Vector2(moved.X / k, 0f);
        content.AnchoredPosition += step;
    }
}
