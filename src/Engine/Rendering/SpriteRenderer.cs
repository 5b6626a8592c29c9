using Knockabout.Engine.Core;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Sprite"/> at its object's world placement (position, rotation, scale;
/// negative x scale mirrors), multiplied by the <see cref="Color"/> tint. Drawn while it is in
/// the world (object live and active, renderer enabled) and has a sprite. Draw order: larger
/// world z is farther and drawn first; at equal z the lower <see cref="SortingOrder"/> is drawn
/// first (so higher orders lie on top); ties keep creation order. Copies share the sprite.
/// </summary>
public sealed class SpriteRenderer : Component
{
    /// <summary>The image shown; null shows nothing.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Multiplies the image's pixels; white (the default) leaves them as they are.</summary>
    public ColorF Color { get; set; } = ColorF.White;

    public int SortingOrder { get; set; }

    /// <summary>Mirrors the image left-right about the pivot, in addition to any mirroring scale.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirrors the image upside down about the pivot.</summary>
    public bool FlipY { get; set; }
}
