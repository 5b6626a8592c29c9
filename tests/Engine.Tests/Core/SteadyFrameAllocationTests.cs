using Knockabout.Engine.Core;
using Knockabout.Engine.Tests.Core.Support;

namespace Knockabout.Engine.Tests.Core;

/// <summary>Once warm, the core's frame loop (lists, steps, routines, destruction upkeep) allocates nothing.</summary>
public class SteadyFrameAllocationTests
{
    [Fact]
    public void WarmFramesWithBehavioursAndRoutinesAllocateNothing()
    {
        var scene = new Scene();
        for (int i = 0; i < 20; i++)
        {
            var o = scene.CreateObject("o" + i, i > 0 ? scene.LiveObjects[i - 1] : null);
            o.AddComponent<Recorder>();
        }

        var owner = scene.LiveObjects[0].GetComponent<Recorder>()!;
        scene.Routines.Start(Ticker(), owner);
        scene.Routines.Start(Ticker(), owner); // two due at once exercise the ordering
        scene.Routines.Start(RealTicker());
        for (int i = 0; i < 10; i++)
        {
            scene.Frame(1f / 60f);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            scene.Frame(1f / 60f);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(130, owner.Frames);
    }

    private static IEnumerable<Wait> Ticker()
    {
        while (true)
        {
            yield return Wait.NextFrame;
            yield return Wait.ForSeconds(0.05f);
        }
    }

    private static IEnumerable<Wait> RealTicker()
    {
        while (true)
        {
            yield return Wait.ForRealSeconds(0.03f);
        }
    }
}
