using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.UI;

/// <summary>
/// A picture or a flat colour filling its rectangle: the <see cref="Sprite"/>'s texture area
/// stretched over the rectangle and tinted by the colour, or, without a sprite, the colour alone.
/// A fully transparent colour draws nothing (but is still hit when it is a raycast target).
/// A negative world x scale (a mirrored widget or ancestor) shows the picture mirrored.
/// </summary>
public sealed class Image : Widget
{
    public Sprite? Sprite { get; set; }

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
