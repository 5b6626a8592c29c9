using Knockabout.Engine.Core;
using Knockabout.Game.World;

namespace Knockabout.Game.Spawning;

/// <summary>
/// Puts a spawn button's object into the scene. Sits on the spawn button's child 0's child 0, so
/// its object's parent is the button's child 0, whose world scale carries the button's mirroring.
/// <see cref="Spawn"/> and <see cref="DestroyLast"/> are called by the button's widget events.
/// Remembers only its latest copy.
/// </summary>
public sealed class Spawner : Behaviour
{
    /// <summary>The template (or live object) to copy; the menu re-points the copy slot's at the current copy.</summary>
    public SceneObject? GO;

    [NotCopied]
    private SceneObject? lastGO;

    /// <summary>The latest copy, or null (also once it is destroyed).</summary>
    public SceneObject? LastSpawned => SceneObject.Exists(lastGO) ? lastGO : null;

    /// <summary>
    /// Copies <see cref="GO"/> at the pointer point (depth 0) with no rotation, mirrored to the
    /// local scale (-1, 1, 1) when the parent's world x scale is not above 0, and remembers it. A
    /// copy let go below the ground's top is put on the ground (<see cref="WorldBounds.PlaceOnGround"/>),
    /// so it neither starts stuck in the slab nor falls out of the world under it.
    /// </summary>
    public void Spawn()
    {
        var copy = PointerCopy.Spawn(Object, GO);
        if (copy is not null)
        {
            lastGO = copy;
            Scene.FindFirst<WorldBounds>()?.PlaceOnGround(copy);
        }
    }

    /// <summary>Destroys the latest copy when it still exists; otherwise nothing.</summary>
    public void DestroyLast()
    {
        if (SceneObject.Exists(lastGO))
        {
            Scene.Destroy(lastGO);
        }
    }
}
