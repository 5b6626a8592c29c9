using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Knockabout.Engine.Physics;

/// <summary>
/// Checks the world's sleep-change count (<see cref="PhysicsWorld.SleepChanges"/>): at each look
/// it keeps every library body with its sleep flag, and when the count has not moved since the
/// last look, every body must be there with the flag it had; a body that woke, fell asleep,
/// joined or left meanwhile is a miss (a path that changes sleep without moving the count, so
/// the watchers that trust the count would answer from a stale look).
/// Lifecycle: made when a test or soak turns <see cref="PhysicsWorld.AuditsSleepSignal"/> on,
/// dropped when it is turned off.
/// </summary>
internal sealed class SleepSignalAudit
{
    private readonly List<ABody> bodies = [];
    private readonly List<bool> awake = [];
    private long lookedAt = -1;

    /// <summary>Looks that found a change behind an unmoved count.</summary>
    public long Misses { get; private set; }

    /// <summary>Compares the world's library bodies with the last look when <paramref name="sleepChanges"/> stayed, then keeps them.</summary>
    public void Look(AWorld world, long sleepChanges)
    {
        var list = world.BodyList;
        if (sleepChanges == lookedAt && !Same(list))
        {
            Misses++;
        }

        lookedAt = sleepChanges;
        bodies.Clear();
        awake.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            bodies.Add(list[i]);
            awake.Add(list[i].Awake);
        }
    }

    private bool Same(nkast.Aether.Physics2D.Dynamics.BodyCollection list)
    {
        if (list.Count != bodies.Count)
        {
            return false;
        }

        for (int i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], bodies[i]) || list[i].Awake != awake[i])
            {
                return false;
            }
        }

        return true;
    }
}
