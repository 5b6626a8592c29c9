using Knockabout.Engine.Rendering;
using Knockabout.Game.Content.Art;

namespace Knockabout.Game.Content.Melee;

/// <summary>
/// Generated pixel art of the blades, upright with the point down (the blade's own y axis runs
/// along its length, as the sticking joint expects), at <see cref="ArtBook.PixelsPerUnit"/>.
/// Each picture has a handle of <c>grip</c> pixels at the top; the rest is steel. Pure functions:
/// the same pictures every run.
/// </summary>
public static class BladeArt
{
    public static readonly Color32 Steel = new(200, 208, 216);
    public static readonly Color32 SteelEdge = new(236, 240, 244);
    public static readonly Color32 SteelDark = new(120, 128, 140);
    public static readonly Color32 Brass = new(196, 160, 72);

    /// <summary>A kitchen knife: 3 px wide, 12 px long, a 5 px wooden grip.</summary>
    public static Texture Knife() => Blade("Knife", width: 3, length: 12, grip: 5, guard: false);

    /// <summary>A sword: 5 px wide, 26 px long, a 6 px grip over a brass cross guard.</summary>
    public static Texture Sword() => Blade("Sword", width: 5, length: 26, grip: 6, guard: true);

    /// <summary>An axe: a 16 px wooden haft with a 7 x 6 px steel head at the bottom, edge down.</summary>
    public static Texture Axe()
    {
        const int W = 7, H = 22;
        var c = PixelCanvas.Create(W, H, "Axe");
        c.Fill(Color32.Clear);
        c.Rect(2, 4, 3, H - 4, Palette.Wood);
        c.Rect(2, 4, 1, H - 4, Palette.WoodLight);
        c.Rect(0, 0, W, 6, Steel);
        c.Rect(0, 0, W, 1, SteelEdge);
        c.Rect(0, 5, W, 1, SteelDark);
        c.Outline(0, 0, W, 6, Palette.Outline);
        return c.Finish();
    }

    private static Texture Blade(string name, int width, int length, int grip, bool guard)
    {
        var c = PixelCanvas.Create(width, length, name);
        c.Fill(Color32.Clear);
        int steel = length - grip;

        // The blade narrows to a point at the bottom row.
        for (int y = 0; y < steel; y++)
        {
            int inset = y < 2 ? (width - 1) / 2 - (y == 1 && width > 3 ? 1 : 0) : 0;
            c.Rect(inset, y, width - (2 * inset), 1, Steel);
            c.Texture.SetPixel(inset, y, SteelEdge);
        }

        c.Rect(width / 2, 2, 1, Math.Max(0, steel - 3), SteelDark);
        int gripWidth = Math.Min(width, 3);
        int gx = (width - gripWidth) / 2;
        c.Rect(gx, steel, gripWidth, grip, Palette.WoodDark);
        c.Rect(gx, steel, 1, grip, Palette.Wood);
        if (guard)
        {
            c.Rect(0, steel, width, 1, Brass);
        }

        return c.Finish();
    }
}
