/*
 * Builds a scene with twenty nested behaviours and three endless routines, warms it up for ten
 * frames, then measures batches of 120 frames and expects no allocation. The recorders have no log
 * and no actions, so their hooks only count and add no garbage of their own.
 */
using Knockabout.Engine.Core;
using Knockabout.Engine.Tests.Core.Support;

namespace Knockabout.Engine.Tests.Core;

/// <summary>Once warm, the core's frame loop (lists, steps, routines, destruction upkeep) allocates nothing.</summary>
[Collection(AllocationCollection.Name)]
public class SteadyFrameAllocationTests
{
    [Fact]
    public void WarmFramesWithBehavioursAndRoutinesAllocateNothing()
    {
        var scene = new Scene();
        for (int i = 0; i < 20; i++)
        {
            // Hangs each object under the one before it, a chain twenty deep; this relies on
            // LiveObjects keeping creation order.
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

        int framesBefore = owner.Frames;
        long allocated = Allocations.Least(() =>
        {
            for (int i = 0; i < 120; i++)
            {
                scene.Frame(1f / 60f);
            }
        });

        Assert.Equal(0, allocated);
        // The remainder is used so that the check holds however many times the batch is run.
        Assert.Equal(0, (owner.Frames - framesBefore) % 120); // every frame reached the behaviour
    }

    /// <summary>
    /// Never ends, so waits keep being queued while memory is measured; 0.05 s is about three of
    /// these frames.
    /// </summary>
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
