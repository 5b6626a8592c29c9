using System.Numerics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Content.Art;

namespace Knockabout.Game.Content.Firearms;

/// <summary>
/// Generated pixel art of the firearms and their effects, at <see cref="ArtBook.PixelsPerUnit"/>
/// texture pixels per world unit, barrels pointing along +x. Pure functions of their arguments:
/// the same pictures every run.
/// </summary>
public static class FirearmArt
{
    public static readonly Color32 Gunmetal = new(70, 74, 86);
    public static readonly Color32 GunmetalLight = new(118, 124, 140);
    public static readonly Color32 GunmetalDark = new(40, 42, 50);
    public static readonly Color32 Grip = new(92, 62, 44);
    public static readonly Color32 Brass = new(222, 176, 74);
    public static readonly Color32 FlashCore = new(255, 250, 210);
    public static readonly Color32 FlashMid = new(255, 210, 90);
    public static readonly Color32 FlashEdge = new(240, 120, 40);

    /// <summary>A pistol, 12 x 7 pixels: slide and barrel on top, the grip below its back half.</summary>
    public static Texture Pistol(string name = "Pistol")
    {
        var c = PixelCanvas.Create(12, 7, name);
        c.Fill(Color32.Clear);
        c.Rect(0, 4, 12, 3, Gunmetal);
        c.Rect(0, 6, 12, 1, GunmetalLight);
        c.Rect(1, 0, 4, 4, Grip);
        c.Rect(2, 1, 1, 2, PixelCanvas.Scale(Grip, 0.75f));
        c.Rect(5, 2, 3, 1, GunmetalDark);
        c.Rect(7, 3, 1, 1, GunmetalDark);
        c.Texture.SetPixel(10, 6, GunmetalDark);
        c.Texture.SetPixel(1, 6, GunmetalDark);
        return c.Finish();
    }

    /// <summary>An automatic rifle, 26 x 8 pixels: wooden stock, receiver, curved magazine, long barrel.</summary>
    public static Texture Rifle(string name = "Automatic Rifle")
    {
        var c = PixelCanvas.Create(26, 8, name);
        c.Fill(Color32.Clear);
        c.Rect(0, 2, 7, 4, Palette.Wood);
        c.Rect(0, 5, 7, 1, Palette.WoodLight);
        c.Rect(0, 2, 1, 4, Palette.WoodDark);
        c.Rect(7, 3, 11, 4, Gunmetal);
        c.Rect(7, 6, 11, 1, GunmetalLight);
        c.Rect(18, 4, 8, 2, GunmetalDark);
        c.Rect(18, 5, 8, 1, Gunmetal);
        c.Rect(14, 3, 4, 1, Palette.Wood);
        c.Rect(11, 0, 3, 3, GunmetalDark);
        c.Rect(10, 0, 1, 1, GunmetalDark);
        c.Rect(8, 1, 2, 2, Grip);
        c.Texture.SetPixel(24, 6, GunmetalDark);
        c.Grain(0.05f, 41);
        return c.Finish();
    }

    /// <summary>A heavy rifle, 34 x 9 pixels: long stock, scope on top, a thick long barrel with a muzzle brake.</summary>
    public static Texture HeavyRifle(string name = "Heavy Rifle")
    {
        var c = PixelCanvas.Create(34, 9, name);
        c.Fill(Color32.Clear);
        c.Rect(0, 1, 8, 4, Palette.WoodDark);
        c.Rect(0, 4, 8, 1, Palette.Wood);
        c.Rect(8, 2, 13, 4, Gunmetal);
        c.Rect(8, 5, 13, 1, GunmetalLight);
        c.Rect(21, 3, 11, 2, GunmetalDark);
        c.Rect(32, 2, 2, 4, Gunmetal);
        c.Rect(10, 7, 8, 2, GunmetalDark);
        c.Rect(11, 8, 6, 1, GunmetalLight);
        c.Rect(13, 6, 2, 1, GunmetalDark);
        c.Rect(11, 0, 3, 2, Grip);
        c.Texture.SetPixel(17, 1, GunmetalDark);
        return c.Finish();
    }

    /// <summary>
    /// One of the muzzle flashes, 9 x 7 pixels, its base on the left edge: a bright core, tongues of
    /// flame of a length and spread that <paramref name="variant"/> picks.
    /// </summary>
    public static Texture MuzzleFlash(int variant)
    {
        var c = PixelCanvas.Create(9, 7, $"Muzzle Flash {variant}");
        c.Fill(Color32.Clear);
        int reach = 5 + (variant % 3) * 2;
        float spread = 1.5f + (variant % 2);
        c.Disc(1.5f, 3f, spread + 0.8f, FlashEdge);
        c.Rect(0, 2, Math.Min(9, reach), 3, FlashEdge);
        c.Rect(0, 3, Math.Min(9, reach + 1), 1, FlashMid);
        c.Disc(1.5f, 3f, spread, FlashMid);
        c.Disc(1f, 3f, 1.2f, FlashCore);
        if (variant % 2 == 0)
        {
            c.Line(2, 4, 5, 6, FlashMid);
            c.Line(2, 2, 5, 0, FlashMid);
        }
        else
        {
            c.Line(3, 4, 7, 5, FlashEdge);
            c.Line(3, 2, 7, 1, FlashEdge);
        }

        return c.Finish();
    }

    /// <summary>A muzzle flash as a sprite whose pivot sits at its base, so it grows forward from the muzzle.</summary>
    public static Sprite FlashSprite(int variant) =>
        new(MuzzleFlash(variant), pivot: new Vector2(0f, 0.5f), pixelsPerUnit: ArtBook.PixelsPerUnit, name: $"Muzzle Flash {variant}");

    /// <summary>A bullet's tracer: a 3 x 3 bright dot, the same seen from any angle.</summary>
    public static Texture Tracer(string name = "Tracer")
    {
        var c = PixelCanvas.Create(3, 3, name);
        c.Fill(Color32.Clear);
        c.Rect(0, 1, 3, 1, FlashMid);
        c.Rect(1, 0, 1, 3, FlashMid);
        c.Texture.SetPixel(1, 1, FlashCore);
        return c.Finish();
    }

    /// <summary>A spent shell, 3 x 1 pixels of brass.</summary>
    public static Texture Shell() => Bar("Shell", 3, Brass);

    /// <summary>A spark's streak, 4 x 1 pixels fading from white to orange.</summary>
    public static Texture Streak()
    {
        var c = PixelCanvas.Create(4, 1, "Spark");
        c.Texture.SetPixel(0, 0, FlashEdge);
        c.Texture.SetPixel(1, 0, FlashMid);
        c.Texture.SetPixel(2, 0, FlashCore);
        c.Texture.SetPixel(3, 0, Color32.White);
        return c.Finish();
    }

    /// <summary>A wooden splinter, 3 x 1 pixels.</summary>
    public static Texture Splinter() => Bar("Splinter", 3, Palette.WoodLight);

    private static Texture Bar(string name, int length, Color32 colour)
    {
        var c = PixelCanvas.Create(length, 1, name);
        c.Fill(colour);
        c.Texture.SetPixel(length - 1, 0, PixelCanvas.Scale(colour, 0.7f));
        return c.Finish();
    }
}
