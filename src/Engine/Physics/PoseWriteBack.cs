using Knockabout.Engine.Core;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Knockabout.Engine.Physics;

/// <summary>
/// How simulated poses reach the scene after a physics step, and how the scene's moves reach the
/// world. Every body in the world is written to its object in one placement batch
/// (<see cref="Scene.BeginPlacementBatch"/>), parents first, so a child's world pose is set under
/// its parent's new one. This is the placement observer of every object with a body or collider
/// (one per world): any move of theirs outside its own pass tells the world to sync before it next steps or answers. An
/// object with a body in the world places itself in the batch, so a parent's move there does not
/// mark it, and its body writes it only when the simulated pose, the object's placement or the
/// parent's placement changed. A write that would tell or mark nobody else (see
/// <see cref="IPoseSource.DefersPose"/>) leaves the pose pending with the body: the object takes it
/// in when next read, and this pass, which keeps the list of them, has them all taken in before
/// any placement in the scene changes (<see cref="Scene.SettlePendingPoses"/>). Owned by its world;
/// lives as long as it.
/// </summary>
internal sealed class PoseWriteBack : IPlacementObserver, IPoseSettler
{
    private readonly PhysicsWorld world;

    // The bodies whose last written pose is pending with them (see Body's IPoseSource), each once.
    private readonly List<Body> pending = [];

    internal PoseWriteBack(PhysicsWorld world) => this.world = world;

    public void OnPlacementChanged(SceneObject obj) => world.NotePhysicsMove();

    /// <summary>A body joined the world: its object places itself in the batch from now on.</summary>
    internal static void Enlist(Body body) => body.Object.JoinBatchPlacement(body);

    /// <summary>A body left the world: its object goes back to following its parent.</summary>
    internal static void Discharge(Body body) => body.Object.LeaveBatchPlacement();

    /// <summary>
    /// Whether the last <see cref="Run"/> met a body that is asleep, dynamic and in no dormant
    /// island: one the world may take out of its step now. Without one there is nothing to look for.
    /// </summary>
    internal bool SawSleeper { get; private set; }

    /// <summary>
    /// Writes every body of <paramref name="bodies"/> (sorted parents first), ending pending
    /// forces and turns on the way, notes each for the world's outside watch at its new position,
    /// and marks each body's colliders as in line with their objects (<see cref="Body.CollidersInLineAt"/>):
    /// only the written bodies' colliders moved since the sync at the start of the step, and no
    /// later write in the pass moves them (a collider's object lies under no body written after
    /// its own). The moves it makes are not heard as moves to sync: they are the step's own.
    /// Returns the largest squared speed of an awake moving body that is not a bullet (m^2/s^2).
    /// </summary>
    internal float Run(List<Body> bodies)
    {
        var scene = world.Scene;
        scene.BeginPlacementBatch(this);
        float fastest = 0f;
        bool sawSleeper = false;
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

                float speedSq = b.WriteBack(scene, this);
                b.CollidersInLineAt = scene.LastPlacementVersion;
                world.NoteMoved(b);
                if (b.Handle is { Awake: false, BodyType: ABodyType.Dynamic } && b.DormantIsland == 0)
                {
                    sawSleeper = true;
                }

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
            SawSleeper = sawSleeper;
        }

        return fastest;
    }

    /// <summary>
    /// Whether an object still shows what its body last wrote or read (<paramref name="syncedVersion"/>):
    /// neither it nor its parent moved since (a parent moved in this batch leaves the object to its body).
    /// </summary>
    internal static bool ObjectUnchanged(SceneObject obj, ulong syncedVersion, bool posePending = false) =>
        (posePending || obj.PlacementVersion == syncedVersion)
        && (obj.Parent is null || obj.Parent.PlacementVersion <= obj.Scene.PlacementBatchStart);

    /// <summary><paramref name="body"/> left its written pose pending with itself: its object takes it in at the next settling at the latest.</summary>
    internal void NotePending(Body body)
    {
        pending.Add(body);
        if (pending.Count == 1)
        {
            world.Scene.NotePendingPoses(this);
        }
    }

    public void SettlePoses()
    {
        // Parents take theirs in first as their children read them, whatever the order here.
        for (int i = 0; i < pending.Count; i++)
        {
            pending[i].SettlePendingPose();
        }

        pending.Clear();
    }
}
