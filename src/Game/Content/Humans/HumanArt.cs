/*
 * Paints limb textures pixel by pixel from an outfit's colours, and builds the human's icon out of
 * those same textures. Limb opens a clear canvas of the limb's size, hands it to the painter for
 * the limb's kind and finishes it; Icon calls Limb for each row of the layout and copies the
 * results into a square. CategoryIcon stands apart and uses neither limbs nor outfit. The painters
 * use fixed coordinates counted from the lower left, so a limb resized in HumanLayout needs its
 * painter changed too.
 */
using Knockabout.Engine.Rendering;
using Knockabout.Game.Content.Art;

namespace Knockabout.Game.Content.Humans;

/// <summary>
/// Generates the human's pixel art: one small image per limb of an outfit, drawn upright and
/// facing +x at <see cref="ArtBook.PixelsPerUnit"/> pixels per metre (each image is exactly its
/// limb's box), and the whole human composed into one icon. Limbs on the far side are a shade
/// darker. The head's eye is one black pixel at <see cref="EyePixel"/>, so the blinking eye can
/// close it with the outfit's lid colour. Pure functions of their arguments.
/// </summary>
public static class HumanArt
{
    /// <summary>The eye pixel of the head image: column 4, row 3 from the lower left.</summary>
    public static readonly (int X, int Y) EyePixel = (4, 3);

    /// <summary>How much darker the far-side limbs are drawn.</summary>
    public const float BackShade = 0.78f;

    /// <summary>Size of the square icon in pixels.</summary>
    public const int IconSize = 32;

    /// <summary>
    /// Head, Chest and Pelvis take no shade factor, since the layout marks none of them as Back; a
    /// far-side row of those kinds would come out at full brightness. A kind without a case gives a
    /// fully clear image.
    /// </summary>
    public static Texture Limb(HumanLimb limb, HumanOutfit outfit)
    {
        var c = PixelCanvas.Create((int)limb.Width, (int)limb.Height, outfit.Name + " " + limb.Name);
        c.Fill(Color32.Clear);
        float k = limb.Back ? BackShade : 1f;
        switch (limb.Kind)
        {
            case LimbKind.Head:
                Head(c, outfit);
                break;
            case LimbKind.Chest:
                Chest(c, outfit);
                break;
            case LimbKind.Pelvis:
                Pelvis(c, outfit);
                break;
            case LimbKind.UpperArm:
                UpperArm(c, outfit, k);
                break;
            case LimbKind.LowerArm:
                LowerArm(c, outfit, k);
                break;
            case LimbKind.Hand:
                Hand(c, outfit, k);
                break;
            case LimbKind.UpperLeg:
                UpperLeg(c, outfit, k);
                break;
            case LimbKind.LowerLeg:
                LowerLeg(c, outfit, k);
                break;
            case LimbKind.Foot:
                Foot(c, outfit, k);
                break;
        }

        return c.Finish();
    }

    /// <summary>The whole human in its upright pose, centred in a square icon, far limbs first.</summary>
    public static Texture Icon(IReadOnlyList<HumanLimb> limbs, HumanOutfit outfit)
    {
        var icon = PixelCanvas.Create(IconSize, IconSize, outfit.Name + " Human");
        icon.Fill(Color32.Clear);
        float minX = float.MaxValue, maxX = float.MinValue, maxY = 0f;
        foreach (var l in limbs)
        {
            minX = MathF.Min(minX, l.X);
            maxX = MathF.Max(maxX, l.X + l.Width);
            maxY = MathF.Max(maxY, l.Y + l.Height);
        }

        // With HumanLayout's limbs minX is -3 (the head) and maxX 3.5 (the feet), so ox =
        // floor(12.75 + 3) = 15; maxY is 31, so oy = floor(0.5) = 0. Only the top is measured, as
        // the soles stand at row 0.
        int ox = (int)MathF.Floor((IconSize - (maxX - minX)) / 2f - minX);
        int oy = (int)MathF.Floor((IconSize - maxY) / 2f);
        // Painting from far to near lets nearer limbs overwrite farther ones; Z grows away from
        // the viewer, hence the descending order.
        foreach (var l in limbs.OrderByDescending(l => l.Z))
        {
            var art = Limb(l, outfit);
            // Floor rather than a plain cast, which rounds toward zero: a foot at X -1.5 starts at
            // 15 - 2 = 13, where a cast would give 14.
            int x0 = ox + (int)MathF.Floor(l.X), y0 = oy + (int)MathF.Floor(l.Y);
            for (int y = 0; y < art.Height; y++)
            {
                for (int x = 0; x < art.Width; x++)
                {
                    var p = art.GetPixel(x, y);
                    // Clear pixels are skipped so that a limb's empty corners don't punch holes in
                    // the limbs already painted behind it.
                    if (p.A != 0)
                    {
                        icon.Texture.SetPixel(x0 + x, y0 + y, p);
                    }
                }
            }
        }

        return icon.Finish();
    }

    /// <summary>The Humans page's category picture: a white standing figure on clear, for the button to tint.</summary>
    public static Texture CategoryIcon()
    {
        var c = PixelCanvas.Create(16, 16, "Humans");
        c.Fill(Color32.Clear);
        var w = Color32.White;
        c.Disc(8f, 13f, 2.2f, w);
        c.Rect(6, 6, 4, 5, w);
        c.Rect(4, 6, 2, 4, w);
        c.Rect(10, 6, 2, 4, w);
        c.Rect(6, 1, 2, 5, w);
        c.Rect(8, 1, 2, 5, w);
        // Cuts the gap between the legs: together with the Rect below, columns 7 and 8 go clear in
        // rows 1 to 3, while rows 4 and 5 stay joined as the hips.
        c.Texture.SetPixel(7, 3, Color32.Clear);
        c.Texture.SetPixel(8, 3, Color32.Clear);
        c.Rect(7, 1, 2, 2, Color32.Clear);
        return c.Finish();
    }

    /// <summary>
    /// Later calls overwrite earlier ones: the shade column replaces the hair at (1, 3), and the
    /// eye goes last so that no skin or hair covers the pixel HumanTemplates gives to the blink.
    /// </summary>
    private static void Head(PixelCanvas c, HumanOutfit o)
    {
        var skin = o.Skin;
        var shade = PixelCanvas.Scale(skin, 0.88f);
        c.Rect(1, 5, 4, 1, o.Hair);
        c.Rect(0, 4, 5, 1, o.Hair);
        c.Rect(5, 4, 1, 1, skin);
        c.Rect(0, 3, 2, 1, o.Hair);
        c.Rect(2, 3, 4, 1, skin);
        c.Rect(0, 2, 1, 1, o.Hair);
        c.Rect(1, 2, 5, 1, skin);
        c.Rect(1, 1, 5, 1, skin);
        c.Rect(2, 0, 3, 1, shade);
        c.Rect(1, 2, 1, 2, shade);
        c.Texture.SetPixel(4, 1, PixelCanvas.Scale(skin, 0.7f));
        c.Texture.SetPixel(EyePixel.X, EyePixel.Y, Color32.Black);
    }

    private static void Chest(PixelCanvas c, HumanOutfit o)
    {
        var shirt = o.Shirt;
        c.Rect(0, 0, 5, 8, shirt);
        c.Rect(0, 0, 1, 8, PixelCanvas.Scale(shirt, 0.86f));
        c.Rect(0, 0, 5, 1, PixelCanvas.Scale(shirt, 0.9f));
        c.Rect(1, 7, 3, 1, o.Skin);
        // Record equality compares field values, so a copy of Suit with even one colour changed
        // falls to the sleeved branch and loses its collar and tie.
        if (o == HumanOutfits.Suit)
        {
            c.Rect(4, 6, 1, 1, new Color32(236, 236, 232));
            c.Rect(4, 2, 1, 4, o.Trim);
        }
        else if (o.Sleeves)
        {
            c.Rect(3, 4, 1, 2, o.Trim);
        }
        else
        {
            c.Rect(0, 5, 5, 1, o.Trim);
        }
    }

    private static void Pelvis(PixelCanvas c, HumanOutfit o)
    {
        c.Rect(0, 0, 5, 4, o.Trousers);
        c.Rect(0, 0, 1, 4, PixelCanvas.Scale(o.Trousers, 0.86f));
        // Drawn last so the belt runs unshaded across the darker back column.
        c.Rect(0, 3, 5, 1, o.Belt);
    }

    private static void UpperArm(PixelCanvas c, HumanOutfit o, float k)
    {
        var sleeve = PixelCanvas.Scale(o.Shirt, k);
        var skin = PixelCanvas.Scale(o.Skin, k);
        c.Rect(0, 0, 3, 6, sleeve);
        c.Rect(1, 6, 1, 1, sleeve);
        if (!o.Sleeves)
        {
            c.Rect(0, 0, 3, 3, skin);
        }

        c.Rect(0, 0, 1, 6, PixelCanvas.Scale(c.Texture.GetPixel(0, 3), 0.86f));
    }

    private static void LowerArm(PixelCanvas c, HumanOutfit o, float k)
    {
        var main = PixelCanvas.Scale(o.Sleeves ? o.Shirt : o.Skin, k);
        c.Rect(0, 0, 3, 6, main);
        c.Rect(0, 0, 1, 6, PixelCanvas.Scale(main, 0.86f));
        if (o.Sleeves)
        {
            // The cuff is picked unshaded and gets k once below; deriving it from main would
            // darken a far arm's cuff twice.
            var cuff = o == HumanOutfits.Suit ? new Color32(236, 236, 232) : PixelCanvas.Scale(o.Shirt, 0.8f);
            c.Rect(0, 0, 3, 1, PixelCanvas.Scale(cuff, k));
        }
    }

    private static void Hand(PixelCanvas c, HumanOutfit o, float k)
    {
        var skin = PixelCanvas.Scale(o.Skin, k);
        c.Rect(0, 1, 3, 2, skin);
        c.Rect(1, 0, 2, 1, PixelCanvas.Scale(skin, 0.9f));
    }

    private static void UpperLeg(PixelCanvas c, HumanOutfit o, float k)
    {
        var cloth = PixelCanvas.Scale(o.Trousers, k);
        c.Rect(0, 0, 4, 8, cloth);
        if (o.Shorts)
        {
            c.Rect(0, 0, 4, 3, PixelCanvas.Scale(o.Skin, k));
        }

        c.Rect(0, 0, 1, 8, PixelCanvas.Scale(c.Texture.GetPixel(0, 4), 0.86f));
    }

    private static void LowerLeg(PixelCanvas c, HumanOutfit o, float k)
    {
        var main = PixelCanvas.Scale(o.Shorts ? o.Skin : o.Trousers, k);
        c.Rect(0, 0, 3, 8, main);
        c.Rect(0, 0, 1, 8, PixelCanvas.Scale(main, 0.86f));
        if (o.Shorts)
        {
            c.Rect(0, 0, 3, 2, PixelCanvas.Scale(o.Trim, k));
        }
    }

    private static void Foot(PixelCanvas c, HumanOutfit o, float k)
    {
        c.Rect(0, 1, 4, 1, PixelCanvas.Scale(o.Shoes, k));
        // The sole is one pixel longer than the shoe above it, toward +x, which forms the toe.
        c.Rect(0, 0, 5, 1, PixelCanvas.Scale(o.Soles, k));
    }
}
