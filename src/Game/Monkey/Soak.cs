using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;

namespace Knockabout.Game.Monkey;

/// <summary>
/// Watches a scene under random play and counts what must never happen: exceptions out of
/// behaviours (the scene catches and counts them), non-finite placements and body states, and
/// the faults of any added <see cref="Checks"/>; it also keeps the most live objects and the
/// largest managed heap seen, overall, in the first minute and after it (see
/// <see cref="SoakReport.Passed"/> for the growth rule). Call <see cref="AfterFrame"/> after each frame, then read <see cref="Report"/>.
/// </summary>
public sealed class Soak(Scene scene)
{
    private const double BytesPerMb = 1024d * 1024d;

    private readonly int exceptionsAtStart = scene.Faults.Count;
    private long frames;
    private int escaped;
    private long nonFinite;
    private int maxObjects;
    private long maxHeap;
    private long firstMinuteHeap;
    private long laterHeap;
    private long[] checkCounts = [];

    /// <summary>
    /// Reads the managed heap in bytes after each frame; the collector's own count by default.
    /// Tests swap in a scripted heap, since the real one is shared with whatever else runs.
    /// </summary>
    internal Func<long> HeapBytes { get; set; } = () => GC.GetTotalMemory(false);

    /// <summary>Extra counts; add them before the first frame.</summary>
    public List<SoakCheck> Checks { get; } = [];

    public void AfterFrame()
    {
        frames++;
        if (checkCounts.Length != Checks.Count)
        {
            Array.Resize(ref checkCounts, Checks.Count);
        }

        var live = scene.LiveObjects;
        maxObjects = Math.Max(maxObjects, live.Count);
        for (int i = 0; i < live.Count; i++)
        {
            var o = live[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && !IsFinite(o))
            {
                nonFinite++;
            }
        }

        for (int i = 0; i < Checks.Count; i++)
        {
            checkCounts[i] += Checks[i].CountAfterFrame(scene);
        }

        long heap = HeapBytes();
        maxHeap = Math.Max(maxHeap, heap);
        if (frames <= SoakReport.FirstMinuteFrames)
        {
            firstMinuteHeap = Math.Max(firstMinuteHeap, heap);
        }
        else
        {
            laterHeap = Math.Max(laterHeap, heap);
        }
    }

    /// <summary>
    /// An exception came out of the frame itself (the engine, not a behaviour: those the scene
    /// catches). It counts like the others; the frame it broke is not counted as run, and the soak
    /// should stop, since the scene may be left half-way through a frame.
    /// </summary>
    public void FrameFailed(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        escaped++;
    }

    public SoakReport Report() => new(
        frames,
        scene.Faults.Count - exceptionsAtStart + escaped,
        nonFinite,
        maxObjects,
        maxHeap / BytesPerMb,
        firstMinuteHeap / BytesPerMb,
        laterHeap / BytesPerMb,
        [.. Checks.Select((c, i) => (c.Name, i < checkCounts.Length ? checkCounts[i] : 0L))]);

    private static bool IsFinite(SceneObject o)
    {
        var p = o.Position;
        var s = o.LossyScale;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || !float.IsFinite(o.Rotation)
            || !float.IsFinite(s.X) || !float.IsFinite(s.Y))
        {
            return false;
        }

        var body = o.GetComponent<Body>();
        return body is null || (float.IsFinite(body.Velocity.X) && float.IsFinite(body.Velocity.Y) && float.IsFinite(body.AngularVelocity));
    }
}
