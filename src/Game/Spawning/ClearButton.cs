using Knockabout.Engine.Core;

namespace Knockabout.Game.Spawning;

/// <summary>
/// One button of the clear panel: <see cref="name"/> is its label and its object's name,
/// <see cref="func"/> what a click runs. Plain data, read once by <see cref="ClearButtons"/> on creation.
/// </summary>
[DeepCopy]
public sealed record class ClearButton
{
    public string name = "";

    public Action? func;
}
