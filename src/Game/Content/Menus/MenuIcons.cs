using Knockabout.Engine.Rendering;
using Knockabout.Game.Content.Art;

namespace Knockabout.Game.Content.Menus;

/// <summary>
/// Generated 16x16 icons of the context menu's entries, white on transparent so the widget's
/// colour tints them, drawn at one texture pixel per icon pixel.
/// </summary>
public static class MenuIcons
{
    private static readonly Color32 Ink = Color32.White;

    /// <summary>An eye: the camera follows.</summary>
    public static Sprite Follow() => Make("MenuFollow", c =>
    {
        c.Rect(3, 6, 10, 4, Ink);
        c.Rect(5, 5, 6, 6, Ink);
        c.Rect(7, 7, 2, 2, Color32.Clear);
    });

    /// <summary>A cross: remove.</summary>
    public static Sprite Remove() => Make("MenuRemove", c =>
    {
        for (int i = 2; i < 14; i++)
        {
            c.Rect(i, i, 2, 2, Ink);
            c.Rect(i, 15 - i, 2, 2, Ink);
        }
    });

    /// <summary>A snowflake: freeze.</summary>
    public static Sprite Freeze() => Make("MenuFreeze", c =>
    {
        c.Rect(7, 1, 2, 14, Ink);
        c.Rect(1, 7, 14, 2, Ink);
        for (int i = 3; i < 12; i++)
        {
            c.Rect(i, i, 2, 2, Ink);
            c.Rect(i, 15 - i - 1, 2, 2, Ink);
        }
    });

    /// <summary>A lightning bolt: activate.</summary>
    public static Sprite Active() => Make("MenuActive", c =>
    {
        c.Rect(8, 9, 4, 6, Ink);
        c.Rect(5, 7, 7, 2, Ink);
        c.Rect(4, 1, 4, 6, Ink);
    });

    /// <summary>An arrow pointing down onto a line: gravity.</summary>
    public static Sprite Gravity() => Make("MenuGravity", c =>
    {
        c.Rect(7, 5, 2, 10, Ink);
        c.Rect(4, 7, 8, 2, Ink);
        c.Rect(5, 5, 6, 2, Ink);
        c.Rect(6, 3, 4, 2, Ink);
        c.Rect(2, 0, 12, 2, Ink);
    });

    /// <summary>Two overlapping squares: pass through.</summary>
    public static Sprite NoCollide() => Make("MenuNoCollide", c =>
    {
        c.Outline(1, 5, 9, 9, Ink);
        c.Outline(6, 2, 9, 9, Ink);
    });

    /// <summary>Two links of a chain: attach.</summary>
    public static Sprite Parent() => Make("MenuParent", c =>
    {
        c.Outline(1, 6, 8, 5, Ink);
        c.Outline(7, 5, 8, 5, Ink);
    });

    /// <summary>Two stacked sheets: copy.</summary>
    public static Sprite Copy() => Make("MenuCopy", c =>
    {
        c.Outline(5, 1, 9, 11, Ink);
        c.Rect(2, 4, 9, 11, Ink);
        c.Rect(3, 5, 7, 9, Color32.Clear);
    });

    private static Sprite Make(string name, Action<PixelCanvas> draw) => IconBook.Make(name, draw);
}
