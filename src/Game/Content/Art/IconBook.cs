using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Content.Art;

/// <summary>
/// Generated 16x16 interface icons, white on transparent so a widget's colour tints them.
/// Drawn at one texture pixel per icon pixel; widgets scale them up with point filtering.
/// </summary>
public static class IconBook
{
    public const int Size = 16;

    private static readonly Color32 Ink = Color32.White;

    public static Sprite Play() => Make("Play", c =>
    {
        for (int x = 0; x < 9; x++)
        {
            int half = 6 - x * 6 / 9;
            c.Rect(4 + x, 8 - half - 1, 1, half * 2 + 2, Ink);
        }
    });

    public static Sprite Pause() => Make("Pause", c =>
    {
        c.Rect(4, 3, 3, 10, Ink);
        c.Rect(9, 3, 3, 10, Ink);
    });

    public static Sprite Fast() => Make("Fast", c =>
    {
        for (int x = 0; x < 6; x++)
        {
            int half = 5 - x;
            c.Rect(2 + x, 8 - half - 1, 1, half * 2 + 2, Ink);
            c.Rect(8 + x, 8 - half - 1, 1, half * 2 + 2, Ink);
        }
    });

    /// <summary>A snail-slow clock: a ring with one short hand.</summary>
    public static Sprite Slow() => Make("Slow", c =>
    {
        Ring(c, 8, 8, 7, 5.6f);
        c.Rect(8, 8, 1, 4, Ink);
        c.Rect(8, 8, 3, 1, Ink);
    });

    public static Sprite Grid() => Make("Snap", c =>
    {
        for (int i = 1; i < Size; i += 5)
        {
            c.Rect(i, 1, 1, 14, Ink);
            c.Rect(1, i, 14, 1, Ink);
        }
    });

    public static Sprite RotateLeft() => Make("RotateLeft", c => Arrow(c, mirrored: false));

    public static Sprite RotateRight() => Make("RotateRight", c => Arrow(c, mirrored: true));

    /// <summary>An eye with a stroke through it: stop following.</summary>
    public static Sprite Unfollow() => Make("Unfollow", c =>
    {
        Ring(c, 8, 8, 6.5f, 5.2f);
        c.Disc(8, 8, 2.2f, Ink);
        c.Line(2, 2, 13, 13, Ink);
        c.Line(3, 2, 14, 13, Ink);
    });

    /// <summary>A chevron pointing up: collapse a panel.</summary>
    public static Sprite Collapse() => Make("Collapse", c =>
    {
        for (int i = 0; i < 6; i++)
        {
            c.Rect(2 + i, 5 + i, 2, 2, Ink);
            c.Rect(12 - i, 5 + i, 2, 2, Ink);
        }
    });

    /// <summary>A chevron pointing down: bring a collapsed panel back.</summary>
    public static Sprite Expand() => Make("Expand", c =>
    {
        for (int i = 0; i < 6; i++)
        {
            c.Rect(2 + i, 10 - i, 2, 2, Ink);
            c.Rect(12 - i, 10 - i, 2, 2, Ink);
        }
    });

    public static Sprite Help() => Make("Help", c =>
    {
        Ring(c, 8, 8, 7.5f, 6f);
        c.Rect(6, 10, 4, 1, Ink);
        c.Rect(10, 8, 1, 3, Ink);
        c.Rect(8, 7, 2, 1, Ink);
        c.Rect(8, 6, 1, 1, Ink);
        c.Rect(8, 3, 1, 2, Ink);
    });

    /// <summary>A rounded panel background, white so the widget colour sets it.</summary>
    public static Sprite Panel() => Make("Panel", c =>
    {
        c.Rect(1, 0, 14, 16, Ink);
        c.Rect(0, 1, 16, 14, Ink);
    });

    private static void Arrow(PixelCanvas c, bool mirrored)
    {
        Ring(c, 8, 7, 6, 4.5f);
        c.Rect(8, 7, 8, 9, Color32.Clear);
        // The arrow head at the open end of the ring.
        c.Rect(8, 11, 1, 3, Ink);
        c.Rect(9, 12, 1, 1, Ink);
        c.Rect(10, 12, 1, 1, Ink);
        if (mirrored)
        {
            Mirror(c);
        }
    }

    private static void Ring(PixelCanvas c, float cx, float cy, float outer, float inner)
    {
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy, d2 = dx * dx + dy * dy;
                if (d2 <= outer * outer && d2 >= inner * inner)
                {
                    c.Texture.SetPixel(x, y, Ink);
                }
            }
        }
    }

    private static void Mirror(PixelCanvas c)
    {
        var t = c.Texture;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size / 2; x++)
            {
                var a = t.GetPixel(x, y);
                t.SetPixel(x, y, t.GetPixel(Size - 1 - x, y));
                t.SetPixel(Size - 1 - x, y, a);
            }
        }
    }

    /// <summary>A <see cref="Size"/>-pixel square icon, transparent where <paramref name="draw"/> leaves it, one pixel a unit.</summary>
    public static Sprite Make(string name, Action<PixelCanvas> draw)
    {
        var c = PixelCanvas.Create(Size, Size, name);
        c.Fill(Color32.Clear);
        draw(c);
        return new Sprite(c.Finish(), pixelsPerUnit: Size, name: name);
    }
}
