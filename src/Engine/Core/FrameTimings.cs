using System.Diagnostics;

namespace Knockabout.Engine.Core;

/// <summary>
/// Where the last whole frame's real time went, for a performance readout (<c>scene.Timings</c>).
/// Lifecycle: the scene measures its update (and, inside it, the physics steps of its systems) on
/// every <see cref="Scene.Update"/>; the host that draws adds the drawing with
/// <see cref="RecordDrawing"/>; each figure holds the most recent frame's value until the next one
/// replaces it. Times in milliseconds of real time (0 until measured); allocation in bytes of
/// managed memory allocated on the thread that ran the frame.
/// </summary>
public sealed class FrameTimings
{
    private long updateStarted;
    private long stepTicks;
    private long allocationStarted;

    /// <summary>The last update, physics steps included, in ms.</summary>
    public double UpdateMs { get; private set; }

    /// <summary>The part of the last update spent in the systems' physics steps, in ms.</summary>
    public double PhysicsMs { get; private set; }

    /// <summary>The last drawing the host reported, in ms (0 headless).</summary>
    public double DrawingMs { get; private set; }

    /// <summary>Bytes allocated from the start of one update to the start of the next (a whole frame, drawing included).</summary>
    public long AllocatedBytes { get; private set; }

    /// <summary>The host's drawing of the frame just updated took <paramref name="ticks"/> <see cref="Stopwatch"/> ticks.</summary>
    public void RecordDrawing(long ticks) => DrawingMs = ToMs(ticks);

    internal void BeginUpdate()
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (allocationStarted != 0)
        {
            AllocatedBytes = allocated - allocationStarted;
        }

        allocationStarted = allocated;
        stepTicks = 0;
        updateStarted = Stopwatch.GetTimestamp();
    }

    internal long BeginSteps() => Stopwatch.GetTimestamp();

    internal void EndSteps(long started) => stepTicks += Stopwatch.GetTimestamp() - started;

    internal void EndUpdate()
    {
        UpdateMs = ToMs(Stopwatch.GetTimestamp() - updateStarted);
        PhysicsMs = ToMs(stepTicks);
    }

    private static double ToMs(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
