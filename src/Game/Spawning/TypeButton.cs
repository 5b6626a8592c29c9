using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Spawning;

/// <summary>
/// One category of the spawn menu as its category button shows it: the button object's
/// <see cref="name"/> and the <see cref="icon"/> on its image. Plain data, read once by
/// <see cref="ButtonsType"/> on creation.
/// </summary>
[DeepCopy]
public sealed record class TypeButton
{
    public string name = "";

    public Sprite? icon;
}
