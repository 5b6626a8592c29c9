namespace Knockabout.Game.Vocabulary;

/// <summary>
/// The constraint tool's kind numbers (0..11) and the names the HUD shows for them. The kind panel's
/// buttons, the icons and the keyboard all use these numbers.
/// </summary>
public static class ConstraintKinds
{
    public const int Off = 0;
    public const int Removal = 1;
    public const int Rope = 2;
    public const int BreakableRope = 3;
    public const int Rod = 4;
    public const int BreakableRod = 5;
    public const int Weld = 6;
    public const int BreakableWeld = 7;
    public const int Activation = 8;
    public const int Spring = 9;
    public const int Hinge = 10;
    public const int BreakableHinge = 11;

    /// <summary>How many kinds there are, the off kind included.</summary>
    public const int Count = 12;

    private static readonly string[] Names =
    [
        "Off", "Remove", "Rope", "Breakable rope", "Rod", "Breakable rod", "Weld", "Breakable weld",
        "Activate", "Spring", "Hinge", "Breakable hinge",
    ];

    private static readonly string[] ShortNames =
    [
        "Off", "Remove", "Rope", "Weak rope", "Rod", "Weak rod", "Weld", "Weak weld",
        "Activate", "Spring", "Hinge", "Weak hinge",
    ];

    /// <summary>The on-screen name of a kind; an unknown number gives an empty name.</summary>
    public static string Name(int kind) => (uint)kind < (uint)Names.Length ? Names[kind] : "";

    /// <summary>The name on a kind's button, short enough for it ("Weak" for breakable); an unknown number gives an empty name.</summary>
    public static string ShortName(int kind) => (uint)kind < (uint)ShortNames.Length ? ShortNames[kind] : "";
}
