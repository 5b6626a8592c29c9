using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Content.Humans;

/// <summary>
/// The colours of one clothing variant of the human. <see cref="Sleeves"/> false leaves the lower
/// arms bare; <see cref="Shorts"/> true leaves the lower legs bare. <see cref="Trim"/> is a detail
/// colour (a tie, a stripe, a pocket) on the chest.
/// </summary>
public sealed record HumanOutfit(
    string Name,
    Color32 Skin,
    Color32 Hair,
    Color32 Shirt,
    Color32 Trim,
    Color32 Trousers,
    Color32 Belt,
    Color32 Shoes,
    Color32 Soles,
    bool Sleeves,
    bool Shorts)
{
    /// <summary>The closed eye lid: the skin a shade darker, in whole bytes, so it reads back exactly.</summary>
    public Color32 Lid => new((byte)(Skin.R * 3 / 4), (byte)(Skin.G * 3 / 4), (byte)(Skin.B * 3 / 4), 255);
}
