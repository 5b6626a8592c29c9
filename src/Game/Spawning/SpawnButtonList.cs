using Knockabout.Engine.Core;

namespace Knockabout.Game.Spawning;

/// <summary>
/// One page (category) of the spawn catalogue: its entries in button order. Plain data, read once
/// by the spawn menu's creation step; a scene copy copies it with its entries.
/// </summary>
[DeepCopy]
public sealed record class SpawnButtonList
{
    public List<SpawnButton> list = [];
}
