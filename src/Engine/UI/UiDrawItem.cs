using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.UI;

/// <summary>
/// One widget drawing step. <see cref="Rect"/> is in screen pixels with the origin at the lower
/// left (the window layer flips y). <see cref="Texture"/> and <see cref="Source"/> are set for
/// images (source in texture pixels, lower-left origin); <see cref="Text"/>, <see cref="FontSize"/>
/// (pixels, already scaled by the canvas) and <see cref="Alignment"/> for text. <see cref="FlipX"/>
/// draws an image mirrored left-right (its widget's world x scale is negative).
/// </summary>
public readonly record struct UiDrawItem(
    UiDrawKind Kind,
    UiRect Rect,
    ColorF Color,
    Texture? Texture = null,
    PixelRect Source = default,
    string? Text = null,
    float FontSize = 0f,
    TextAlignment Alignment = TextAlignment.MiddleCenter,
    bool FlipX = false);
