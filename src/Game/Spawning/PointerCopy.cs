using System.Numerics;
using Knockabout.Engine.Core;

namespace Knockabout.Game.Spawning;

/// <summary>The copy step shared by <see cref="Spawner"/> and <see cref="GhostSpawner"/>.</summary>
internal static class PointerCopy
{
    /// <summary>The local scale a copy gets when its spawn button is mirrored.</summary>
    public static readonly Vector3 Mirrored = new(-1f, 1f, 1f);

    /// <summary>
    /// Copies <paramref name="template"/> at the pointer point with no rotation. The world x scale
    /// of <paramref name="owner"/>'s parent (which carries the spawn button's mirroring) decides
    /// the mirroring: not above 0 gives the copy the local scale (-1, 1, 1). An owner without a
    /// parent counts as unmirrored. Null when there is nothing to copy or no camera to place it.
    /// </summary>
    public static SceneObject? Spawn(SceneObject owner, SceneObject? template)
    {
        if (!SceneObject.Exists(template) || !PointerPoint.TryGet(owner.Scene, out var point))
        {
            return null;
        }

        float scaleX = owner.Parent?.LossyScale.X ?? 1f;
        var copy = owner.Scene.Instantiate(template, point, 0f);
        if (!(scaleX > 0f))
        {
            copy.LocalScale = Mirrored;
        }

        return copy;
    }
}
