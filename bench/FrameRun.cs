using System.Diagnostics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;

namespace Knockabout.Bench;

/// <summary>
/// One timed run of whole game frames of 1/60 s: each frame's time and the part of it spent inside
/// the physics library's own step calls, in milliseconds, and the bytes allocated per frame over
/// the second half of the run (once the scene has settled). The scene is collected for first.
/// </summary>
internal sealed class FrameRun
{
    public const float FrameSeconds = 1f / 60f;

    private FrameRun(double[] frameMs, double[] physicsMs, long allocPerFrame)
    {
        FrameMs = frameMs;
        PhysicsMs = physicsMs;
        AllocPerFrame = allocPerFrame;
    }

    /// <summary>Each frame's time, ms, in frame order.</summary>
    public double[] FrameMs { get; }

    /// <summary>Each frame's time inside the library's step calls, ms, in frame order.</summary>
    public double[] PhysicsMs { get; }

    public long AllocPerFrame { get; }

    public double TotalMs => FrameMs.Sum();

    public double TotalPhysicsMs => PhysicsMs.Sum();

    public double MedianFrameMs => BenchRunner.Median([.. FrameMs]);

    public double MedianPhysicsMs => BenchRunner.Median([.. PhysicsMs]);

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="scene"/>; <paramref name="afterFrame"/>, when given, hears each frame's index and times (ms) once it is timed.</summary>
    public static FrameRun Of(Scene scene, int frames, Action<int, double[], double[]>? afterFrame = null)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var frameMs = new double[frames];
        var physicsMs = new double[frames];
        long allocStart = 0;
        for (int f = 0; f < frames; f++)
        {
            if (f == frames / 2)
            {
                allocStart = GC.GetAllocatedBytesForCurrentThread();
            }

            long p0 = scene.Physics.LibraryStepTicks;
            long t0 = Stopwatch.GetTimestamp();
            scene.Frame(FrameSeconds);
            frameMs[f] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            physicsMs[f] = (scene.Physics.LibraryStepTicks - p0) * 1000.0 / Stopwatch.Frequency;
            afterFrame?.Invoke(f, frameMs, physicsMs);
        }

        long alloc = (GC.GetAllocatedBytesForCurrentThread() - allocStart) / (frames - (frames / 2));
        return new FrameRun(frameMs, physicsMs, alloc);
    }
}
