using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Content.Art;

namespace Knockabout.Game.Content.Props;

/// <summary>
/// Generated pixel art of the props, at <see cref="ArtBook.PixelsPerUnit"/> texture pixels per
/// world unit (so a 24-pixel crate is 1.5 m), and square spawn-menu icons fitted from them.
/// Pure functions of their arguments: the same pictures every run.
/// </summary>
public static class PropArt
{
    /// <summary>Side of a spawn-menu icon in texture pixels.</summary>
    public const int IconSize = 24;

    private static readonly Color32 Concrete = new(164, 162, 154);
    private static readonly Color32 ConcreteDark = new(126, 124, 118);
    private static readonly Color32 ConcreteLight = new(190, 188, 180);
    private static readonly Color32 Steel = new(96, 110, 128);
    private static readonly Color32 SteelDark = new(62, 72, 88);
    private static readonly Color32 SteelLight = new(150, 164, 180);
    private static readonly Color32 Rust = new(150, 92, 60);

    /// <summary>A plank of one board with grain lines and a nail at each end.</summary>
    public static Texture Plank(int width, int height, string name = "Plank")
    {
        var c = PixelCanvas.Create(width, height, name);
        c.Fill(Palette.Wood);
        c.Rect(0, height - 1, width, 1, Palette.WoodLight);
        for (int x = 3; x < width - 3; x += 7)
        {
            int y = 1 + (int)(PixelCanvas.Hash(x, 0, 21) * Math.Max(1, height - 2));
            c.Rect(x, y, 4, 1, Palette.WoodDark);
        }

        c.Grain(0.08f, 23);
        c.Outline(0, 0, width, height, Palette.Outline);
        c.Texture.SetPixel(2, height / 2, Palette.MetalLight);
        c.Texture.SetPixel(width - 3, height / 2, Palette.MetalLight);
        return c.Finish();
    }

    /// <summary>A crate of riveted steel plates with a cross brace.</summary>
    public static Texture MetalCrate(int size, string name = "Metal Crate")
    {
        var c = PixelCanvas.Create(size, size, name);
        c.Fill(Palette.Metal);
        int b = Math.Max(2, size / 8);
        c.Line(b, b, size - b - 1, size - b - 1, Palette.MetalDark);
        c.Line(b, size - b - 1, size - b - 1, b, Palette.MetalDark);
        c.Rect(0, 0, size, b, Palette.MetalDark);
        c.Rect(0, size - b, size, b, Palette.MetalLight);
        c.Rect(0, 0, b, size, Palette.MetalDark);
        c.Rect(size - b, 0, b, size, Palette.MetalDark);
        foreach (int x in new[] { b / 2, size - 1 - b / 2 })
        {
            foreach (int y in new[] { b / 2, size - 1 - b / 2 })
            {
                c.Texture.SetPixel(x, y, Palette.MetalLight);
            }
        }

        c.Grain(0.05f, 31);
        c.Outline(0, 0, size, size, Palette.Outline);
        return c.Finish();
    }

    /// <summary>An upright steel barrel: shaded like a cylinder, two hoops, corners cut.</summary>
    public static Texture Barrel(int width, int height, string name = "Barrel")
    {
        var c = PixelCanvas.Create(width, height, name);
        c.Fill(Color32.Clear);
        for (int x = 0; x < width; x++)
        {
            // Light from the upper left: brightest a third of the way across, darkest at the right edge.
            float t = (x + 0.5f) / width;
            float light = 1.15f - 0.55f * MathF.Abs(t - 0.33f) * 1.6f;
            c.Rect(x, 1, 1, height - 2, PixelCanvas.Scale(Palette.Metal, light));
        }

        c.Rect(1, 0, width - 2, 1, Palette.Outline);
        c.Rect(1, height - 1, width - 2, 1, Palette.Outline);
        c.Rect(0, 1, 1, height - 2, Palette.Outline);
        c.Rect(width - 1, 1, 1, height - 2, Palette.Outline);
        foreach (int y in new[] { height / 4, height - 1 - height / 4 })
        {
            c.Rect(1, y, width - 2, 1, Palette.MetalDark);
        }

        c.Rect(1, height - 2, width - 2, 1, Palette.MetalLight);
        c.Rect(width / 2, height / 2 - 1, 2, 2, Rust);
        return c.Finish();
    }

    /// <summary>A cast concrete block: speckled grey, a chipped corner and a hairline crack.</summary>
    public static Texture ConcreteBlock(int width, int height, string name = "Concrete Block")
    {
        var c = PixelCanvas.Create(width, height, name);
        c.Fill(Concrete);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float h = PixelCanvas.Hash(x, y, 41);
                if (h > 0.9f)
                {
                    c.Texture.SetPixel(x, y, ConcreteDark);
                }
                else if (h < 0.06f)
                {
                    c.Texture.SetPixel(x, y, ConcreteLight);
                }
            }
        }

        c.Rect(0, height - 1, width, 1, ConcreteLight);
        c.Rect(0, 0, width, 1, ConcreteDark);
        c.Line(width * 2 / 3, height - 1, width * 2 / 3 + 2, height / 2, ConcreteDark);
        c.Line(width * 2 / 3 + 2, height / 2, width * 2 / 3 + 1, height / 4, ConcreteDark);
        c.Outline(0, 0, width, height, Palette.Outline);
        c.Rect(width - 2, height - 2, 2, 2, Color32.Clear);
        c.Texture.SetPixel(width - 3, height - 2, Palette.Outline);
        c.Texture.SetPixel(width - 2, height - 3, Palette.Outline);
        return c.Finish();
    }

    /// <summary>A steel I-beam from the side: dark flanges, a lighter web with bolt holes.</summary>
    public static Texture SteelBeam(int width, int height, string name = "Steel Beam")
    {
        var c = PixelCanvas.Create(width, height, name);
        c.Fill(Steel);
        int flange = Math.Max(1, height / 4);
        c.Rect(0, 0, width, flange, SteelDark);
        c.Rect(0, height - flange, width, flange, SteelDark);
        c.Rect(0, height - flange, width, 1, SteelLight);
        for (int x = 5; x < width - 3; x += 8)
        {
            c.Texture.SetPixel(x, height / 2, SteelDark);
            c.Texture.SetPixel(x + 1, height / 2, SteelDark);
        }

        c.Grain(0.05f, 53);
        c.Outline(0, 0, width, height, Palette.Outline);
        return c.Finish();
    }

    /// <summary>A gyroscope: a steel wheel with spokes around a brass hub, its rim marked so its turning shows.</summary>
    public static Texture Gyroscope(int size, string name = "Gyroscope")
    {
        var c = PixelCanvas.Create(size, size, name);
        c.Fill(Color32.Clear);
        float r = size / 2f;
        c.Disc(r, r, r, SteelDark);
        c.Disc(r, r, r - 2f, Color32.Clear);
        c.Line(2, (int)r, size - 3, (int)r, Steel);
        c.Line((int)r, 2, (int)r, size - 3, Steel);
        c.Disc(r, r, 2f, new Color32(196, 160, 72));
        c.Rect((int)r - 1, size - 2, 2, 2, Rust);
        return c.Finish();
    }

    /// <summary>
    /// A square icon of <paramref name="size"/> pixels showing <paramref name="source"/> turned by
    /// <paramref name="degrees"/> (counter-clockwise) and shrunk or grown to fit with a pixel to
    /// spare, sampled nearest-pixel; transparent around it. Long thin props read better turned.
    /// </summary>
    public static Sprite Icon(Texture source, float degrees = 0f, int size = IconSize)
    {
        var c = PixelCanvas.Create(size, size, source.Name + " Icon");
        c.Fill(Color32.Clear);
        var (s, co) = MathF.SinCos(degrees * Placement.Deg2Rad);
        float w = source.Width, h = source.Height;
        float boxW = MathF.Abs(w * co) + MathF.Abs(h * s), boxH = MathF.Abs(w * s) + MathF.Abs(h * co);
        float k = (size - 2) / MathF.Max(boxW, boxH);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f - size / 2f) / k, v = (y + 0.5f - size / 2f) / k;
                // Turn the icon point back into the source picture.
                float sx = co * u + s * v + w / 2f, sy = -s * u + co * v + h / 2f;
                if (sx >= 0f && sy >= 0f && sx < w && sy < h)
                {
                    c.Texture.SetPixel(x, y, source.GetPixel((int)sx, (int)sy));
                }
            }
        }

        return new Sprite(c.Finish(), pixelsPerUnit: size, name: c.Texture.Name);
    }
}
