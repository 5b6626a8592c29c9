namespace Knockabout.Tests.Shared;

/// <summary>Counts what a steady stretch of work allocates on the test's thread.</summary>
internal static class Allocations
{
    /// <summary>
    /// The fewest bytes allocated in any of up to <paramref name="windows"/> runs of
    /// <paramref name="window"/> (it stops at the first run that allocates nothing): a steady
    /// allocation shows in every run, a one-off of the runtime's own (code compiled on this thread
    /// as it warms up) in one at most.
    /// </summary>
    public static long Least(Action window, int windows = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < windows && least != 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
