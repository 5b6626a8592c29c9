/*
 * Draws shapes and shading straight into one texture, which the canvas holds and hands back.
 * Callers create a canvas, fill it, draw in back-to-front order since later shapes cover earlier
 * ones, and call Finish last. Shading passes through Hash and Scale, with ToByte bounding each
 * computed channel.
 */
using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Content.Art;

/// <summary>
/// Drawing helpers for generating pixel art into a <see cref="Texture"/> (x right, y up from the
/// bottom row). Shading noise is a hash of the pixel position, so every image is the same on every run.
/// </summary>
public sealed class PixelCanvas(Texture texture)
{
    public Texture Texture { get; } = texture;

    public int Width => Texture.Width;

    public int Height => Texture.Height;

    public static PixelCanvas Create(int width, int height, string name) => new(new Texture(width, height, name));

    public void Fill(Color32 color) => Texture.Fill(color);

    /// <summary>
    /// Covers x to x + w - 1 and y to y + h - 1; a zero or negative size draws nothing. Coordinates
    /// are not clipped here.
    /// </summary>
    public void Rect(int x, int y, int w, int h, Color32 color)
    {
        for (int j = y; j < y + h; j++)
        {
            for (int i = x; i < x + w; i++)
            {
                Texture.SetPixel(i, j, color);
            }
        }
    }

    public void Outline(int x, int y, int w, int h, Color32 color)
    {
        Rect(x, y, w, 1, color);
        Rect(x, y + h - 1, w, 1, color);
        Rect(x, y, 1, h, color);
        Rect(x + w - 1, y, 1, h, color);
    }

    public void Line(int x0, int y0, int x1, int y1, Color32 color)
    {
        int dx = Math.Abs(x1 - x0), dy = -Math.Abs(y1 - y0);
        // err tracks the drift from the ideal line, with dy kept negative. From (6,6) to (9,1), dx
        // is 3, dy is -5 and err is -2, so e2 is -4 and both tests pass: the first step is
        // diagonal, to (7,5).
        int sx = x0 < x1 ? 1 : -1, sy = y0 < y1 ? 1 : -1, err = dx + dy;
        while (true)
        {
            Texture.SetPixel(x0, y0, color);
            if (x0 == x1 && y0 == y1)
            {
                break;
            }

            int e2 = 2 * err;
            if (e2 >= dy)
            {
                err += dy;
                x0 += sx;
            }

            if (e2 <= dx)
            {
                err += dx;
                y0 += sy;
            }
        }
    }

    public void Disc(float cx, float cy, float radius, Color32 color)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                // Distance is measured from the pixel's centre, so a centre of 8 on a 16-pixel
                // canvas is symmetrical.
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                if (dx * dx + dy * dy <= radius * radius)
                {
                    Texture.SetPixel(x, y, color);
                }
            }
        }
    }

    /// <summary>Darkens or lightens every opaque pixel a little by a fixed hash, for texture.</summary>
    public void Grain(float amount, int salt)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var c = Texture.GetPixel(x, y);
                if (c.A == 0)
                {
                    continue;
                }

                // Maps the hash to a factor from 1 - amount up to 1 + amount: with amount 0.1, a
                // hash of 0.75 gives 1.05.
                float k = 1f + (Hash(x, y, salt) - 0.5f) * 2f * amount;
                Texture.SetPixel(x, y, Scale(c, k));
            }
        }
    }

    public static Color32 Scale(Color32 c, float k) =>
        new(ToByte(c.R * k), ToByte(c.G * k), ToByte(c.B * k), c.A);

    /// <summary>
    /// t is not clamped, only the resulting channels are; 0 gives a and 1 gives b.
    /// </summary>
    public static Color32 Mix(Color32 a, Color32 b, float t) =>
        new(ToByte(a.R + (b.R - a.R) * t), ToByte(a.G + (b.G - a.G) * t), ToByte(a.B + (b.B - a.B) * t), ToByte(a.A + (b.A - a.A) * t));

    /// <summary>A value in [0, 1) fixed by the position and salt.</summary>
    public static float Hash(int x, int y, int salt)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + salt * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            // Keeping 24 bits lets a float hold the value exactly, so the quotient stays below 1.
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    public Texture Finish()
    {
        Texture.Apply();
        return Texture;
    }

    /// <summary>
    /// Clamping comes before the cast because 300 would otherwise wrap to 44.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
}
