using System.Diagnostics;
using System.Globalization;

namespace Knockabout.Bench;

/// <summary>
/// Times a scene: a warm-up run of each side, then alternating timed runs on fresh builds;
/// reports the medians, their ratio and the steady-state allocation per physics step (measured
/// over the second half of a run, when the scene has settled into its working set).
/// </summary>
internal static class BenchRunner
{
    public const int Repetitions = 7;

    public static string Run(BenchScene scene)
    {
        var engineTimes = new List<double>();
        var rawTimes = new List<double>();
        long engineAlloc = long.MaxValue, rawAlloc = long.MaxValue;
        bool hasRaw = scene.BuildRaw() is not null;

        // Warm-up: both sides once, untimed, so the JIT and caches are settled.
        TimeOnce(scene.BuildEngine(), scene.Steps, out _);
        if (hasRaw)
        {
            TimeOnce(scene.BuildRaw()!, scene.Steps, out _);
        }

        for (int r = 0; r < Repetitions; r++)
        {
            engineTimes.Add(TimeOnce(scene.BuildEngine(), scene.Steps, out long ea));
            engineAlloc = Math.Min(engineAlloc, ea);
            if (hasRaw)
            {
                rawTimes.Add(TimeOnce(scene.BuildRaw()!, scene.Steps, out long ra));
                rawAlloc = Math.Min(rawAlloc, ra);
            }
        }

        double engineMs = Median(engineTimes);
        var inv = CultureInfo.InvariantCulture;
        if (!hasRaw)
        {
            return string.Create(inv, $"scene={scene.Name} engine_ms={engineMs:F2} raw_ms=nan ratio=nan alloc_bytes_per_step={engineAlloc}");
        }

        double rawMs = Median(rawTimes);
        return string.Create(inv,
            $"scene={scene.Name} engine_ms={engineMs:F2} raw_ms={rawMs:F2} ratio={engineMs / rawMs:F3} alloc_bytes_per_step={engineAlloc} raw_alloc_bytes_per_step={rawAlloc}");
    }

    private static double TimeOnce(IStepper stepper, int steps, out long allocPerStep)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int half = steps / 2;
        long allocStart = 0;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++)
        {
            if (i == half)
            {
                allocStart = GC.GetAllocatedBytesForCurrentThread();
            }

            stepper.Step();
        }

        sw.Stop();
        allocPerStep = (GC.GetAllocatedBytesForCurrentThread() - allocStart) / (steps - half);
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>The median of <paramref name="values"/> (sorts the list in place); the mean of the middle two for an even count.</summary>
    internal static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) * 0.5;
    }
}
