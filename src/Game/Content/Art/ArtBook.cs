using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Content.Art;

/// <summary>
/// Generates the game's pixel-art images at start-up. Every image is drawn at
/// <see cref="PixelsPerUnit"/> texture pixels per world unit, so sizes in world units read
/// directly off the pixel counts. Pure functions of their arguments: the same art every run.
/// </summary>
public static class ArtBook
{
    /// <summary>Texture pixels per world unit for every sprite of the world.</summary>
    public const float PixelsPerUnit = 16f;

    public static Sprite ToSprite(Texture texture) => new(texture, pixelsPerUnit: PixelsPerUnit, name: texture.Name);

    /// <summary>A wooden crate: a frame of dark boards, planks and a diagonal brace.</summary>
    public static Texture Crate(int size, string name = "Crate")
    {
        var c = PixelCanvas.Create(size, size, name);
        c.Fill(Palette.Wood);
        for (int y = 0; y < size; y += 4)
        {
            c.Rect(0, y, size, 1, Palette.WoodDark);
        }

        int b = Math.Max(2, size / 8);
        c.Rect(0, 0, size, b, Palette.WoodLight);
        c.Rect(0, size - b, size, b, Palette.WoodLight);
        c.Rect(0, 0, b, size, Palette.WoodLight);
        c.Rect(size - b, 0, b, size, Palette.WoodLight);
        c.Line(b, b, size - b - 1, size - b - 1, Palette.WoodLight);
        c.Line(b, b + 1, size - b - 2, size - b - 1, Palette.WoodLight);
        c.Grain(0.08f, 1);
        c.Outline(0, 0, size, size, Palette.Outline);
        return c.Finish();
    }

    /// <summary>A rubber ball with a highlight; transparent outside the disc.</summary>
    public static Texture Ball(int size, string name = "Ball")
    {
        var c = PixelCanvas.Create(size, size, name);
        c.Fill(Color32.Clear);
        float r = size / 2f;
        c.Disc(r, r, r, Palette.Outline);
        c.Disc(r, r, r - 1, Palette.Rubber);
        c.Rect(1, size / 2, size - 2, 1, PixelCanvas.Scale(Palette.Rubber, 0.8f));
        c.Disc(r * 0.72f, r * 1.3f, r * 0.3f, Palette.RubberLight);
        return c.Finish();
    }

    /// <summary>Ground: a grass edge on top of soil with stones.</summary>
    public static Texture Ground(int width, int height, string name = "Ground")
    {
        var c = PixelCanvas.Create(width, height, name);
        c.Fill(Palette.Soil);
        Speckle(c, 7, Palette.Stone, 0.93f, Palette.SoilDark, 0.12f);

        for (int x = 0; x < width; x++)
        {
            int blades = 3 + (int)(PixelCanvas.Hash(x, 0, 3) * 3);
            c.Rect(x, height - blades, 1, blades, Palette.Grass);
            c.Texture.SetPixel(x, height - 1, PixelCanvas.Hash(x, 1, 5) > 0.5f ? Palette.GrassLight : Palette.Grass);
        }

        return c.Finish();
    }

    /// <summary>
    /// The earth under the ground: darker soil with stones, no grass, meant to repeat both ways
    /// (its specks are noise, so repeats show no seam).
    /// </summary>
    public static Texture Earth(int width, int height, string name = "Earth")
    {
        var c = PixelCanvas.Create(width, height, name);
        c.Fill(Palette.SoilDark);
        Speckle(c, 13, Palette.StoneDark, 0.95f, Palette.Soil, 0.15f);
        return c.Finish();
    }

    /// <summary>
    /// Scatters 3x2-pixel flecks of two colours over the canvas by a hash of each cell (0..1):
    /// cells above <paramref name="stoneAbove"/> become <paramref name="stone"/>, cells below
    /// <paramref name="spotBelow"/> <paramref name="spot"/>.
    /// </summary>
    private static void Speckle(PixelCanvas c, int salt, Color32 stone, float stoneAbove, Color32 spot, float spotBelow)
    {
        for (int y = 0; y < c.Height; y++)
        {
            for (int x = 0; x < c.Width; x++)
            {
                float h = PixelCanvas.Hash(x / 3, y / 2, salt);
                if (h > stoneAbove)
                {
                    c.Texture.SetPixel(x, y, stone);
                }
                else if (h < spotBelow)
                {
                    c.Texture.SetPixel(x, y, spot);
                }
            }
        }
    }

    /// <summary>A wall of stone bricks in offset rows.</summary>
    public static Texture Wall(int width, int height, string name = "Wall")
    {
        var c = PixelCanvas.Create(width, height, name);
        c.Fill(Palette.StoneDark);
        for (int row = 0; row * 6 < height; row++)
        {
            int offset = row % 2 == 0 ? 0 : 5;
            for (int x = -offset; x < width; x += 10)
            {
                c.Rect(x + 1, row * 6 + 1, 9, 5, Palette.Stone);
            }
        }

        c.Grain(0.1f, 11);
        return c.Finish();
    }

    /// <summary>The sky: a vertical gradient, meant to be stretched behind everything.</summary>
    public static Texture Sky(string name = "Sky")
    {
        var c = PixelCanvas.Create(8, 64, name);
        for (int y = 0; y < 64; y++)
        {
            c.Rect(0, y, 8, 1, PixelCanvas.Mix(Palette.SkyBottom, Palette.SkyTop, y / 63f));
        }

        return c.Finish();
    }

    /// <summary>A strip of rolling hills, transparent above the ridge line; lighter colours read as farther away.</summary>
    public static Texture Hills(int width, int height, Color32 colour, int salt, string name = "Hills")
    {
        var c = PixelCanvas.Create(width, height, name);
        c.Fill(Color32.Clear);
        for (int x = 0; x < width; x++)
        {
            float t = x / (float)width * MathF.Tau;
            float ridge = 0.55f + 0.18f * MathF.Sin(t * 2 + salt) + 0.12f * MathF.Sin(t * 5 + salt * 2) + 0.05f * MathF.Sin(t * 11);
            int top = Math.Clamp((int)(ridge * height), 1, height);
            c.Rect(x, 0, 1, top, colour);
            c.Texture.SetPixel(x, top - 1, PixelCanvas.Scale(colour, 1.08f));
        }

        return c.Finish();
    }
}
