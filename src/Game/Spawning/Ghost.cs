using Knockabout.Engine.Core;

namespace Knockabout.Game.Spawning;

/// <summary>
/// The image under the finger while a spawn button is held: every frame its object goes to the
/// pointer point (depth 0). Lives from a <see cref="GhostSpawner.Spawn"/> to the matching
/// <see cref="GhostSpawner.DestroyLast"/>. Without a main camera it stays where it is.
/// </summary>
public sealed class Ghost : Behaviour
{
    protected override void OnFrame()
    {
        if (PointerPoint.TryGet(Scene, out var point))
        {
            Object.Position = point;
        }
    }
}
