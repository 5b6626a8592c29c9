/*
 * Holds the fixed outfits that HumanTemplates.Build walks through All to make one ragdoll and one
 * icon each. An outfit left out of All gets neither a template nor a menu entry.
 */
using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Content.Humans;

/// <summary>The clothing variants of the human, in the order of the spawn menu's Humans page.</summary>
public static class HumanOutfits
{
    public static readonly HumanOutfit Worker = new(
        "Worker",
        Skin: new Color32(232, 182, 140),
        Hair: new Color32(96, 60, 36),
        Shirt: new Color32(62, 110, 176),
        Trim: new Color32(44, 82, 138),
        Trousers: new Color32(56, 62, 84),
        Belt: new Color32(84, 56, 36),
        Shoes: new Color32(104, 66, 40),
        Soles: new Color32(52, 36, 28),
        Sleeves: true,
        Shorts: false);

    /// <summary>
    /// HumanArt tests for this very outfit to draw the collar, tie and white cuffs, so those follow
    /// the record and not a flag. Its Name, "Office", becomes the template's name.
    /// </summary>
    public static readonly HumanOutfit Suit = new(
        "Office",
        Skin: new Color32(198, 142, 102),
        Hair: new Color32(32, 28, 30),
        Shirt: new Color32(60, 62, 72),
        Trim: new Color32(186, 40, 48),
        Trousers: new Color32(44, 46, 54),
        Belt: new Color32(24, 22, 26),
        Shoes: new Color32(26, 24, 28),
        Soles: new Color32(12, 12, 14),
        Sleeves: true,
        Shorts: false);

    public static readonly HumanOutfit Sport = new(
        "Runner",
        Skin: new Color32(146, 98, 68),
        Hair: new Color32(22, 18, 18),
        Shirt: new Color32(204, 64, 58),
        Trim: new Color32(240, 236, 226),
        Trousers: new Color32(64, 132, 84),
        Belt: new Color32(240, 236, 226),
        Shoes: new Color32(236, 236, 232),
        Soles: new Color32(120, 120, 126),
        Sleeves: false,
        Shorts: true);

    /// <summary>
    /// Must stay below the outfits: static fields are initialised in textual order, so placed above
    /// them the list would hold nulls.
    /// </summary>
    public static readonly IReadOnlyList<HumanOutfit> All = [Worker, Suit, Sport];
}
