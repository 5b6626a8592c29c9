using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.UI;

/// <summary>
/// A line (or lines) of text in its rectangle. <see cref="FontSize"/> is in canvas units, so the
/// pixel size follows the canvas scale and the object's scale (24 units are 24 px at 720p and 36 px
/// at 1080p). Not a raycast target by default, so labels over the world do not block touches.
/// The window layer measures and places the text by <see cref="Alignment"/>.
/// </summary>
public sealed class TextLabel : Widget
{
    public TextLabel() => RaycastTarget = false;

    public string Text { get; set; } = "";

    /// <summary>Text height in canvas units; not positive draws nothing.</summary>
    public float FontSize { get; set; } = 24f;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>The font size in screen pixels this frame.</summary>
    public float FontSizePixels => FontSize * MathF.Abs(Object.LossyScale.Y);

    internal override void AppendDraw(UiDrawList list, UiRect rect)
    {
        if (Text is { Length: > 0 } text)
        {
            list.AddText(rect, text, FontSizePixels, StateColor(Color), Alignment);
        }
    }
}
