using System.Globalization;
using System.Text;

namespace Knockabout.Game.Monkey;

/// <summary>The outcome of a soak: what the closing line says and whether it passed.</summary>
/// <param name="Frames">Frames run.</param>
/// <param name="Exceptions">Exceptions the scene caught from behaviours and components.</param>
/// <param name="NonFinite">Object-frames in which an active object's placement or body state was not finite.</param>
/// <param name="MaxObjects">The most live objects seen after a frame.</param>
/// <param name="MaxHeapMb">The largest managed heap seen after a frame, in MiB.</param>
/// <param name="FirstMinuteHeapMb">The largest managed heap seen after the frames of the first minute
/// (the first <see cref="FirstMinuteFrames"/>), in MiB.</param>
/// <param name="MaxHeapAfterFirstMinuteMb">The largest managed heap seen after any later frame, in MiB;
/// 0 when the run was no longer than a minute.</param>
/// <param name="Checks">The counts of the extra checks, by name, in the order the checks were added.</param>
public sealed record SoakReport(
    long Frames,
    int Exceptions,
    long NonFinite,
    int MaxObjects,
    double MaxHeapMb,
    double FirstMinuteHeapMb,
    double MaxHeapAfterFirstMinuteMb,
    IReadOnlyList<(string Name, long Count)> Checks)
{
    /// <summary>Frames in the first minute at the fixed 1/60 s step: the heap's settling time.</summary>
    public const long FirstMinuteFrames = 3_600;

    /// <summary>Runs longer than this (ten minutes of frames) are held to the heap-growth rule.</summary>
    public const long HeapGrowthMinFrames = 36_000;

    /// <summary>How many times the first minute's peak the later heap may reach before it counts as a leak.</summary>
    public const double HeapGrowthLimit = 2.0;

    /// <summary>
    /// No exception, no non-finite state, no check fault and no runaway heap. The heap rule (the heap
    /// after the first minute above <see cref="HeapGrowthLimit"/> times the first minute's peak) only
    /// applies to runs longer than <see cref="HeapGrowthMinFrames"/>: in shorter ones the collector's
    /// timing alone can double the heap, so the rule would only report noise.
    /// </summary>
    public bool Passed => Exceptions == 0 && NonFinite == 0 && Checks.All(c => c.Count == 0) && !HeapGrew;

    /// <summary>True when a long run's heap outgrew its first minute (see <see cref="Passed"/>).</summary>
    public bool HeapGrew =>
        Frames > HeapGrowthMinFrames && MaxHeapAfterFirstMinuteMb > HeapGrowthLimit * FirstMinuteHeapMb;

    /// <summary>
    /// "soak frames=N exceptions=E nan=K max_objects=M max_heap_mb=H first_minute_heap_mb=F", then each
    /// check as " name=count".
    /// </summary>
    public string ToLine()
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"soak frames={Frames} exceptions={Exceptions} nan={NonFinite} max_objects={MaxObjects} max_heap_mb={MaxHeapMb:F1} first_minute_heap_mb={FirstMinuteHeapMb:F1}");
        foreach (var (name, count) in Checks)
        {
            sb.Append(CultureInfo.InvariantCulture, $" {name}={count}");
        }

        return sb.ToString();
    }
}
