namespace Knockabout.Engine.Rendering;

/// <summary>
/// An area of a texture in whole pixels: <see cref="X"/>, <see cref="Y"/> is its lower-left pixel
/// (x right, y up from the texture's bottom row, like <see cref="Texture.GetPixel"/>), and
/// <see cref="Width"/>, <see cref="Height"/> its size in pixels.
/// </summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    /// <summary>
    /// This area cut to the texture's bounds, at least one pixel wide and high, so a bad area
    /// (negative, zero or outside) still names real pixels.
    /// </summary>
    public PixelRect ClampTo(int textureWidth, int textureHeight)
    {
        int x0 = Math.Clamp(X, 0, Math.Max(0, textureWidth - 1));
        int y0 = Math.Clamp(Y, 0, Math.Max(0, textureHeight - 1));
        long x1 = Math.Clamp((long)X + Math.Max(Width, 0), x0 + 1, Math.Max(textureWidth, 1));
        long y1 = Math.Clamp((long)Y + Math.Max(Height, 0), y0 + 1, Math.Max(textureHeight, 1));
        return new PixelRect(x0, y0, (int)(x1 - x0), (int)(y1 - y0));
    }
}
