using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Spawning;

/// <summary>
/// One entry of the spawn catalogue, filled by the scene's builders before the spawn menu's
/// creation step reads it (later changes reach no button). Plain data: a scene copy copies it
/// field by field. Any field may be empty; an empty <see cref="Object"/> gives a button that
/// spawns nothing.
/// </summary>
[DeepCopy]
public sealed record class SpawnButton
{
    /// <summary>Picture shown on the spawn button.</summary>
    public Sprite? Icon;

    /// <summary>Picture given to the shared ghost when the entry has no ghost of its own.</summary>
    public Sprite? GhostIcon;

    /// <summary>The entry's own ghost template; empty: the menu's shared ghost is used.</summary>
    public SceneObject? Ghost;

    /// <summary>The template the spawn button copies into the scene.</summary>
    public SceneObject? Object;
}
