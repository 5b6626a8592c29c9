using Knockabout.Engine.Core;

namespace Knockabout.Engine.Physics;

/// <summary>
/// How simulated poses reach the scene after a physics step. Every body in the world is written
/// to its object in one placement batch (<see cref="Scene.BeginPlacementBatch"/>), parents first,
/// so a child's world pose is set under its parent's new one. Bodies and colliders observe their
/// objects' placement (the scene objects' placement-changed hook): any move of theirs tells the
/// world to sync before it next steps or answers. An object with a body in the world places
/// itself in the batch, so a parent's move there does not mark it, and its body writes it only
/// when the simulated pose, the object's placement or the parent's placement changed.
/// </summary>
internal static class PoseWriteBack
{
    /// <summary>
    /// Writes every body of <paramref name="bodies"/> (sorted parents first), ending pending
    /// forces and turns on the way; returns the largest squared speed of an awake moving body that is
    /// not a bullet (m^2/s^2).
    /// </summary>
    internal static float Run(Scene scene, List<Body> bodies)
    {
        scene.BeginPlacementBatch();
        float fastest = 0f;
        try
        {
            for (int i = 0; i < bodies.Count; i++)
            {
                // A pending body's force is spent and its turn ends as it is written (one pass, not two).
                var b = bodies[i];
                if (b.IsPending)
                {
                    b.EndPending();
                }

                float speedSq = b.WriteBack();

                // Bullets do not split the step: the bullet carrier takes them past the cap.
                if (speedSq > fastest && !b.IsBullet)
                {
                    fastest = speedSq;
                }
            }
        }
        finally
        {
            scene.EndPlacementBatch();
        }

        return fastest;
    }

    /// <summary>
    /// Whether an object still shows what its body last wrote or read (<paramref name="syncedVersion"/>):
    /// neither it nor its parent moved since (a parent moved in this batch leaves the object to its body).
    /// </summary>
    internal static bool ObjectUnchanged(SceneObject obj, ulong syncedVersion) =>
        obj.PlacementVersion == syncedVersion
        && (obj.Parent is null || obj.Parent.PlacementVersion <= obj.Scene.PlacementBatchStart);

    /// <summary>A body's object places itself in the batch while the body is in the world.</summary>
    internal static bool PlacesItself(Body body) => body.Handle is not null;
}
