using Knockabout.Engine.Physics;
using Knockabout.Game.World;

namespace Knockabout.Game.Monkey;

/// <summary>The game's own soak checks, added to every soak (the app's and the tests').</summary>
public static class SoakChecks
{
    /// <summary>
    /// Bodies that survive a frame beyond the world's bounds (<see cref="WorldBounds.CountOutside"/>):
    /// the bounds remove what leaves them within the frame, so any is a body lost for good.
    /// </summary>
    public static readonly SoakCheck OutOfBounds = new("out_of_bounds", s => s.FindFirst<WorldBounds>()?.CountOutside() ?? 0);

    /// <summary>
    /// Sleep flags of the physics world that changed while its sleep-change count stood still
    /// (<see cref="PhysicsWorld.AuditsSleepSignal"/>, turned on at the first frame
    /// it sees): the sleep watchers trust that count, so any is a watcher that may have answered
    /// from a stale look. One per soak (it keeps the misses it has counted).
    /// </summary>
    public static SoakCheck StaleSleep()
    {
        long counted = 0;
        return new SoakCheck("stale_sleep", scene =>
        {
            var physics = scene.Physics;
            physics.AuditsSleepSignal = true;
            long misses = physics.SleepSignalMisses;
            int now = (int)Math.Min(int.MaxValue, misses - counted);
            counted = misses;
            return now;
        });
    }

    public static List<SoakCheck> ForGame() => [OutOfBounds, StaleSleep()];
}
