using System.Numerics;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// An image to draw: an area (<see cref="Rect"/>, in pixels) of a <see cref="Texture"/>, a
/// <see cref="Pivot"/> (the point of the area that sits on the object's position, normalised
/// 0..1 from the area's lower-left corner; default the centre) and <see cref="PixelsPerUnit"/>
/// (how many texture pixels make one world unit; default 100, so a 100-pixel-wide image is one
/// unit wide). World size = rect size / pixels per unit. Immutable once made; the texture is
/// shared, so writing its pixels (and applying) changes every sprite made from it. Swap a
/// renderer's sprite to show another image.
/// </summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 100f;

    /// <summary>
    /// A sprite of <paramref name="rect"/> (default: the whole texture) of
    /// <paramref name="texture"/>. A missing texture becomes a 1x1 white one; the area is cut to
    /// the texture; a pivot that is not finite becomes the centre; pixels per unit that are not
    /// finite and positive become 100.
    /// </summary>
    public Sprite(Texture? texture, PixelRect? rect = null, Vector2? pivot = null, float pixelsPerUnit = DefaultPixelsPerUnit, string? name = null)
    {
        Texture = texture ?? Texture.Solid(1, 1, Color32.White, "white");
        Rect = (rect ?? new PixelRect(0, 0, Texture.Width, Texture.Height)).ClampTo(Texture.Width, Texture.Height);
        var p = pivot ?? new Vector2(0.5f, 0.5f);
        Pivot = float.IsFinite(p.X) && float.IsFinite(p.Y) ? p : new Vector2(0.5f, 0.5f);
        PixelsPerUnit = float.IsFinite(pixelsPerUnit) && pixelsPerUnit > 0f ? pixelsPerUnit : DefaultPixelsPerUnit;
        Name = name ?? Texture.Name;
    }

    public Texture Texture { get; }

    /// <summary>The texture area shown, in pixels (lower-left origin); always inside the texture.</summary>
    public PixelRect Rect { get; }

    /// <summary>Normalised point of the area at the object's position: (0, 0) lower left, (1, 1) upper right.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public string Name { get; }

    /// <summary>Size in world units (before the object's scale).</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Lower-left corner in the object's local space (world units, before scale).</summary>
    public Vector2 LocalMin => -Pivot * WorldSize;

    /// <summary>Upper-right corner in the object's local space (world units, before scale).</summary>
    public Vector2 LocalMax => (Vector2.One - Pivot) * WorldSize;

    public override string ToString() => $"Sprite '{Name}' {Rect}";
}
