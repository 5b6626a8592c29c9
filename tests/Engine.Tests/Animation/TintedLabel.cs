using Knockabout.Engine.Animation;
using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Tests.Animation;

/// <summary>A stand-in for a widget whose colour a colour track can drive.</summary>
public sealed class TintedLabel : Component, IColorAnimatable
{
    public ColorF Color { get; set; } = ColorF.White;
}
