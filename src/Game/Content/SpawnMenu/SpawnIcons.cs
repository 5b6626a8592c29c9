using Knockabout.Engine.Rendering;
using Knockabout.Game.Content.Art;

namespace Knockabout.Game.Content.SpawnMenu;

/// <summary>
/// Generated 16x16 pictures of the spawn menu. The category and tool icons are white on clear so
/// the widget colour tints them; the copy slot's icon and the shared ghost's marker carry their
/// own colours. Interface icons are one texture pixel per icon pixel; the ghost marker is drawn at
/// <see cref="ArtBook.PixelsPerUnit"/>, one metre across in the world.
/// </summary>
public static class SpawnIcons
{
    public const int Size = IconBook.Size;

    private static readonly Color32 Ink = Color32.White;
    private static readonly Color32 CopyInk = new(250, 196, 84);
    private static readonly Color32 CopyBack = new(120, 150, 200);

    /// <summary>The Props category: a crate with its brace.</summary>
    public static Sprite Props() => Make("Props", c =>
    {
        Frame(c, 2, 2, 12, 12, 2, Ink);
        c.Line(4, 4, 11, 11, Ink);
        c.Line(4, 5, 10, 11, Ink);
    });

    /// <summary>The Firearms category: a pistol seen from the side.</summary>
    public static Sprite Firearms() => Make("Firearms", c =>
    {
        c.Rect(1, 9, 14, 4, Ink);
        c.Rect(3, 3, 4, 6, Ink);
        c.Rect(2, 2, 4, 2, Ink);
        c.Rect(7, 7, 3, 1, Ink);
        c.Rect(9, 6, 1, 2, Ink);
        c.Rect(13, 13, 1, 1, Ink);
    });

    /// <summary>The Melee category: a knife, point down to the left.</summary>
    public static Sprite Melee() => Make("Melee", c =>
    {
        c.Line(2, 2, 9, 9, Ink);
        c.Line(3, 2, 10, 9, Ink);
        c.Line(2, 3, 9, 10, Ink);
        c.Rect(9, 11, 2, 1, Ink);
        c.Rect(11, 9, 1, 2, Ink);
        c.Line(11, 11, 14, 14, Ink);
        c.Line(12, 11, 14, 13, Ink);
    });

    /// <summary>The Explosives category: a round bomb with a lit fuse.</summary>
    public static Sprite Explosives() => Make("Explosives", c =>
    {
        c.Disc(7f, 6.5f, 5.5f, Ink);
        c.Rect(7, 12, 2, 1, Ink);
        c.Line(9, 13, 11, 14, Ink);
        c.Rect(12, 14, 2, 2, Ink);
    });

    /// <summary>The copy category: two overlapping sheets.</summary>
    public static Sprite Copy() => Make("Copy", c =>
    {
        Frame(c, 1, 5, 9, 10, 1, Ink);
        c.Rect(6, 1, 9, 10, Ink);
    });

    /// <summary>The copy slot's own picture, in colour: a sheet behind, a highlighted sheet in front.</summary>
    public static Sprite CopySlot() => Make("Copy Slot", c =>
    {
        c.Rect(1, 5, 9, 10, CopyBack);
        c.Rect(6, 1, 9, 10, PixelCanvas.Scale(CopyInk, 0.6f));
        c.Rect(7, 2, 7, 8, CopyInk);
        c.Rect(8, 7, 5, 1, PixelCanvas.Scale(CopyInk, 0.6f));
        c.Rect(8, 5, 5, 1, PixelCanvas.Scale(CopyInk, 0.6f));
    });

    /// <summary>The mirror switch: two arrow heads pointing apart about a centre line.</summary>
    public static Sprite Mirror() => Make("Mirror", c =>
    {
        c.Rect(7, 1, 2, 14, Ink);
        for (int i = 0; i < 5; i++)
        {
            c.Rect(1 + i, 8 - i - 1, 1, 2 * i + 2, Ink);
            c.Rect(14 - i, 8 - i - 1, 1, 2 * i + 2, Ink);
        }
    });

    /// <summary>Slide the menu away (and back): a chevron pointing left.</summary>
    public static Sprite Hide() => Make("Hide", c =>
    {
        for (int i = 0; i < 6; i++)
        {
            c.Rect(5 + i, 7 + i, 2, 2, Ink);
            c.Rect(5 + i, 7 - i, 2, 2, Ink);
        }
    });

    /// <summary>Bring the menu back: a chevron pointing right.</summary>
    public static Sprite Show() => Make("Show", c =>
    {
        for (int i = 0; i < 6; i++)
        {
            c.Rect(9 - i, 7 + i, 2, 2, Ink);
            c.Rect(9 - i, 7 - i, 2, 2, Ink);
        }
    });

    /// <summary>The shared ghost's own picture: corner marks of a one-metre square and a centre cross.</summary>
    public static Sprite GhostMarker()
    {
        var c = PixelCanvas.Create(Size, Size, "Ghost");
        c.Fill(Color32.Clear);
        var ink = new Color32(255, 255, 255, 255);
        foreach (int x in new[] { 0, Size - 4 })
        {
            foreach (int y in new[] { 0, Size - 4 })
            {
                c.Rect(x, y + (y == 0 ? 0 : 3), 4, 1, ink);
                c.Rect(x + (x == 0 ? 0 : 3), y, 1, 4, ink);
            }
        }

        c.Rect(7, 5, 2, 6, ink);
        c.Rect(5, 7, 6, 2, ink);
        return ArtBook.ToSprite(c.Finish());
    }

    private static void Frame(PixelCanvas c, int x, int y, int w, int h, int thickness, Color32 ink)
    {
        c.Rect(x, y, w, thickness, ink);
        c.Rect(x, y + h - thickness, w, thickness, ink);
        c.Rect(x, y, thickness, h, ink);
        c.Rect(x + w - thickness, y, thickness, h, ink);
    }

    private static Sprite Make(string name, Action<PixelCanvas> draw) => IconBook.Make(name, draw);
}
