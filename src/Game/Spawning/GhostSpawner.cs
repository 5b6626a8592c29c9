using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Spawning;

/// <summary>
/// Shows a ghost of a spawn button's entry under the finger. Sits on the spawn button's child 0,
/// so its object's parent is the button itself, whose scale is the button's mirroring.
/// <see cref="Spawn"/> and <see cref="DestroyLast"/> are called by the button's widget events
/// (press, release). Remembers only its latest ghost.
/// </summary>
public sealed class GhostSpawner : Behaviour
{
    /// <summary>The ghost template: the entry's own, or the menu's shared one.</summary>
    public SceneObject? GO;

    /// <summary>Picture put on a ghost tagged "Ghost"; empty keeps the ghost's own picture.</summary>
    public Sprite? ghostIcon;

    [NotCopied]
    private SceneObject? lastGO;

    /// <summary>The latest ghost, or null (also once it is destroyed).</summary>
    public SceneObject? LastSpawned => SceneObject.Exists(lastGO) ? lastGO : null;

    /// <summary>
    /// Copies <see cref="GO"/> at the pointer point like <see cref="Spawner.Spawn"/>; a copy
    /// tagged "Ghost" then shows <see cref="ghostIcon"/>, when there is one, as its sprite.
    /// </summary>
    public void Spawn()
    {
        var copy = PointerCopy.Spawn(Object, GO);
        if (copy is null)
        {
            return;
        }

        lastGO = copy;
        if (copy.Tag == Tags.Ghost && ghostIcon is not null && copy.TryGetComponent<SpriteRenderer>(out var renderer))
        {
            renderer.Sprite = ghostIcon;
        }
    }

    /// <summary>Destroys the latest ghost when it still exists; otherwise nothing.</summary>
    public void DestroyLast()
    {
        if (SceneObject.Exists(lastGO))
        {
            Scene.Destroy(lastGO);
        }
    }
}
