using System.Globalization;
using System.Text;

namespace Knockabout.Game.Monkey;

/// <summary>The outcome of a soak: what the closing line says and whether it passed.</summary>
/// <param name="Frames">Frames run.</param>
/// <param name="Exceptions">Exceptions the scene caught from behaviours and components.</param>
/// <param name="NonFinite">Object-frames in which an active object's placement or body state was not finite.</param>
/// <param name="MaxObjects">The most live objects seen after a frame.</param>
/// <param name="MaxHeapMb">The largest managed heap seen after a frame, in MiB.</param>
/// <param name="Checks">The counts of the extra checks, by name, in the order the checks were added.</param>
public sealed record SoakReport(long Frames, int Exceptions, long NonFinite, int MaxObjects, double MaxHeapMb, IReadOnlyList<(string Name, long Count)> Checks)
{
    public bool Passed => Exceptions == 0 && NonFinite == 0 && Checks.All(c => c.Count == 0);

    /// <summary>"soak frames=N exceptions=E nan=K max_objects=M max_heap_mb=H", then each check as " name=count".</summary>
    public string ToLine()
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"soak frames={Frames} exceptions={Exceptions} nan={NonFinite} max_objects={MaxObjects} max_heap_mb={MaxHeapMb:F1}");
        foreach (var (name, count) in Checks)
        {
            sb.Append(CultureInfo.InvariantCulture, $" {name}={count}");
        }

        return sb.ToString();
    }
}
