using Knockabout.Engine.Rendering;
using Knockabout.Game.Content.Art;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Content.Constraints;

/// <summary>
/// Generated art of the constraint tool: the rope and spring textures laid along their lines, the
/// handle and hinge-pin sprites, and the 16x16 kind icons (white on transparent, tinted by the widget).
/// </summary>
public static class ConstraintArt
{
    public const int IconSize = 16;

    private static readonly Color32 Ink = Color32.White;

    /// <summary>A twisted fibre rope, one twist per texture width, repeated along the line.</summary>
    public static Texture Rope()
    {
        var dark = new Color32(112, 82, 48);
        var light = new Color32(198, 160, 102);
        var c = PixelCanvas.Create(8, 4, "Rope");
        c.Fill(dark);
        for (int x = 0; x < 8; x++)
        {
            // A diagonal strand: the twist of the rope.
            c.Rect(x, (x / 2) % 4, 1, 1, light);
            c.Rect(x, ((x / 2) + 2) % 4, 1, 1, PixelCanvas.Mix(dark, light, 0.5f));
        }

        return c.Finish();
    }

    /// <summary>One coil of a spring; the spring repeats it ten times per unit of rest length.</summary>
    public static Texture Spring()
    {
        var c = PixelCanvas.Create(8, 8, "Spring");
        c.Fill(Color32.Clear);
        c.Line(0, 0, 7, 7, Palette.MetalLight);
        c.Line(1, 0, 7, 6, Palette.Metal);
        return c.Finish();
    }

    /// <summary>The removal handle: a ring that the tool tints red under a finger.</summary>
    public static Sprite Handle()
    {
        var c = PixelCanvas.Create(IconSize, IconSize, "Constraint Handle");
        c.Fill(Color32.Clear);
        c.Disc(8f, 8f, 7.5f, Palette.Outline);
        c.Disc(8f, 8f, 6f, Color32.White);
        c.Disc(8f, 8f, 3f, Palette.Rubber);
        return new Sprite(c.Finish(), pixelsPerUnit: IconSize * 2f, name: "Constraint Handle");
    }

    /// <summary>The hinge pin drawn at the hinge point.</summary>
    public static Sprite Pin()
    {
        var c = PixelCanvas.Create(8, 8, "Hinge Pin");
        c.Fill(Color32.Clear);
        c.Disc(4f, 4f, 4f, Palette.Outline);
        c.Disc(4f, 4f, 2.8f, Palette.MetalLight);
        return new Sprite(c.Finish(), pixelsPerUnit: 40f, name: "Hinge Pin");
    }

    /// <summary>One icon per kind number 0..11, in kind order.</summary>
    public static Sprite[] KindIcons()
    {
        var icons = new Sprite[ConstraintKinds.Count];
        for (int kind = 0; kind < icons.Length; kind++)
        {
            var c = PixelCanvas.Create(IconSize, IconSize, "Kind " + kind);
            c.Fill(Color32.Clear);
            DrawKind(c, kind);
            icons[kind] = new Sprite(c.Finish(), pixelsPerUnit: IconSize, name: ConstraintKinds.Name(kind));
        }

        return icons;
    }

    private static void DrawKind(PixelCanvas c, int kind)
    {
        bool breakable = kind is ConstraintKinds.BreakableRope or ConstraintKinds.BreakableRod
            or ConstraintKinds.BreakableWeld or ConstraintKinds.BreakableHinge;
        switch (kind)
        {
            case ConstraintKinds.Off:
                // A pointer arrow: the hand that holds and drags.
                for (int y = 0; y < 10; y++)
                {
                    c.Rect(4, 14 - y, (y / 2) + 1, 1, Ink);
                }

                c.Line(6, 6, 9, 1, Ink);
                break;
            case ConstraintKinds.Removal:
                c.Line(3, 3, 12, 12, Ink);
                c.Line(3, 12, 12, 3, Ink);
                c.Line(4, 3, 12, 11, Ink);
                c.Line(3, 11, 11, 3, Ink);
                break;
            case ConstraintKinds.Rope:
            case ConstraintKinds.BreakableRope:
                Ends(c);
                for (int x = 3; x <= 12; x++)
                {
                    float u = (x - 7.5f) / 4.5f;
                    int y = 4 + (int)MathF.Round(4f * u * u) + 2;
                    c.Rect(x, y, 1, 1, Ink);
                }

                break;
            case ConstraintKinds.Rod:
            case ConstraintKinds.BreakableRod:
                Ends(c);
                c.Rect(3, 11, 10, 2, Ink);
                break;
            case ConstraintKinds.Weld:
            case ConstraintKinds.BreakableWeld:
                c.Rect(1, 4, 6, 8, Ink);
                c.Rect(9, 4, 6, 8, Ink);
                c.Rect(6, 7, 4, 2, Ink);
                break;
            case ConstraintKinds.Activation:
                c.Line(10, 15, 5, 8, Ink);
                c.Rect(5, 7, 6, 2, Ink);
                c.Line(10, 7, 6, 0, Ink);
                c.Line(11, 15, 6, 8, Ink);
                c.Line(11, 7, 7, 0, Ink);
                break;
            case ConstraintKinds.Spring:
                for (int i = 0; i < 4; i++)
                {
                    c.Line(2 + (3 * i), 4, 3 + (3 * i), 12, Ink);
                    c.Line(3 + (3 * i), 12, 5 + (3 * i), 4, Ink);
                }

                break;
            case ConstraintKinds.Hinge:
            case ConstraintKinds.BreakableHinge:
                c.Disc(8f, 8f, 6f, Ink);
                c.Disc(8f, 8f, 4f, Color32.Clear);
                c.Disc(8f, 8f, 2f, Ink);
                break;
        }

        if (breakable)
        {
            // A gap across the middle: this one gives way under load.
            c.Rect(7, 0, 2, IconSize, Color32.Clear);
        }
    }

    /// <summary>Two anchor dots at the top corners.</summary>
    private static void Ends(PixelCanvas c)
    {
        c.Rect(1, 11, 3, 3, Ink);
        c.Rect(12, 11, 3, 3, Ink);
    }
}
