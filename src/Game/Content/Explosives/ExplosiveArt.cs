using Knockabout.Engine.Rendering;
using Knockabout.Game.Content.Art;

namespace Knockabout.Game.Content.Explosives;

/// <summary>
/// Generated pixel art of the explosives at <see cref="ArtBook.PixelsPerUnit"/>: the grenade with
/// and without its pin, the round bomb with its fuse, the demolition charge. Pure functions.
/// </summary>
public static class ExplosiveArt
{
    public static readonly Color32 Olive = new(92, 112, 60);
    public static readonly Color32 OliveLight = new(128, 150, 84);
    public static readonly Color32 Iron = new(52, 56, 64);
    public static readonly Color32 IronLight = new(96, 104, 116);
    public static readonly Color32 ChargeRed = new(176, 48, 40);
    public static readonly Color32 Fuse = new(220, 200, 150);

    /// <summary>A pineapple grenade, 7 x 10 px; armed, its pin ring is gone.</summary>
    public static Texture Grenade(bool armed)
    {
        var c = PixelCanvas.Create(7, 10, armed ? "Grenade Armed" : "Grenade");
        c.Fill(Color32.Clear);
        c.Disc(3.5f, 3.5f, 3.5f, Olive);
        for (int y = 1; y < 7; y += 2)
        {
            c.Rect(1, y, 5, 1, OliveLight);
        }

        c.Rect(2, 7, 3, 2, IronLight);
        c.Rect(4, 9, 3, 1, IronLight);
        if (!armed)
        {
            c.Outline(5, 5, 2, 3, Palette.MetalLight);
        }

        return c.Finish();
    }

    /// <summary>A round black bomb, 12 x 14 px, with its fuse on top.</summary>
    public static Texture Bomb()
    {
        var c = PixelCanvas.Create(12, 14, "Bomb");
        c.Fill(Color32.Clear);
        c.Disc(6f, 6f, 6f, Iron);
        c.Disc(4f, 8f, 1.5f, IronLight);
        c.Rect(5, 11, 2, 1, IronLight);
        c.Rect(6, 12, 1, 2, Fuse);
        return c.Finish();
    }

    /// <summary>A demolition charge, 12 x 6 px: red sticks banded with tape and a small timer.</summary>
    public static Texture Charge()
    {
        var c = PixelCanvas.Create(12, 6, "Charge");
        c.Fill(ChargeRed);
        c.Rect(0, 2, 12, 1, PixelCanvas.Scale(ChargeRed, 0.7f));
        c.Rect(3, 0, 1, 6, Iron);
        c.Rect(8, 0, 1, 6, Iron);
        c.Rect(4, 3, 4, 3, Iron);
        c.Rect(5, 4, 2, 1, new Color32(120, 220, 110));
        c.Outline(0, 0, 12, 6, Palette.Outline);
        return c.Finish();
    }
}
