using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Particles;

/// <summary>
/// Two colours: as a start colour, each particle takes a random point between them (one draw
/// for all channels, so the mix stays on the line between the two); over a lifetime, the colour
/// runs from <see cref="From"/> at birth to <see cref="To"/> at death.
/// </summary>
public readonly record struct ColorRange(ColorF From, ColorF To)
{
    public static implicit operator ColorRange(ColorF color) => new(color, color);

    public ColorF Draw(GameRandom random) => From == To ? From : ColorF.Lerp(From, To, random.Value);

    public ColorF At(float t) => ColorF.Lerp(From, To, t);
}
