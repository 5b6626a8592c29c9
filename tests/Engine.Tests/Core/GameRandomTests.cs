/*
 * Tests a seeded random source at two levels. Some tests draw many values from a generator with a
 * fixed seed, so a pass or failure repeats on every run. Others call the static mappings
 * UnitFromBits and Between directly, because exact end values come up too seldom to wait for. A
 * generator carries its place in the sequence, so two of them agree only when they share a seed
 * and have been asked for the same draws in the same order.
 */
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Tests.Core;

/// <summary>The seedable random source: replays, integer ranges without the top, real ranges with both ends.</summary>
public class GameRandomTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    public void TheSameSeedGivesTheSameSequence(int seed)
    {
        var a = new GameRandom(seed);
        var b = new GameRandom(seed);
        // ToList makes the draws once, here. A lazy query would draw again from the advanced
        // generator at each comparison.
        var first = Enumerable.Range(0, 100).Select(_ => a.NextUInt()).ToList();

        Assert.Equal(first, Enumerable.Range(0, 100).Select(_ => b.NextUInt()));
        // By now 100 values have been drawn, so a match shows that reseeding discards the old
        // state completely.
        a.Reseed(seed);
        Assert.Equal(first, Enumerable.Range(0, 100).Select(_ => a.NextUInt()));
        // A generator stuck on one value would pass the equality checks above; this catches it
        // while allowing a few repeats.
        Assert.True(first.Distinct().Count() > 90);
    }

    [Fact]
    public void DifferentSeedsGiveDifferentSequencesAndTheSceneUsesItsSeed()
    {
        var one = new GameRandom(1);
        var two = new GameRandom(2);
        Assert.NotEqual(Enumerable.Range(0, 8).Select(_ => one.NextUInt()), Enumerable.Range(0, 8).Select(_ => two.NextUInt()));

        var scene = new Scene(seed: 99);
        var reference = new GameRandom(99);
        // The calls must mirror each other in order, since each draw advances the state. The match
        // also shows that building the scene used up none of its draws.
        Assert.Equal(reference.Range(0, 1000), scene.Random.Range(0, 1000));
        Assert.Equal(reference.Value, scene.Random.Value);
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(-3, 3)]
    [InlineData(5, 6)]
    [InlineData(int.MinValue, int.MinValue + 3)]
    [InlineData(int.MaxValue - 3, int.MaxValue)]
    public void IntegerRangesExcludeTheTopAndReachEveryOtherValue(int min, int max)
    {
        var random = new GameRandom(5);
        var seen = new HashSet<int>();

        for (int i = 0; i < 2000; i++)
        {
            // The widest row holds six values, so the chance of 2000 draws missing one of them is
            // negligible.
            int v = random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }

        // Every value seen lies in the range, so a count equal to the width means none was missed.
        // For -3 to 3 that is six values, -3 to 2.
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void TheWidestIntegerRangeStaysInside()
    {
        var random = new GameRandom(3);
        bool negative = false, positive = false;

        for (int i = 0; i < 1000; i++)
        {
            // The width is 4294967295, which wraps to -1 in int arithmetic and would then look
            // like an empty range.
            int v = random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
            negative |= v < 0;
            positive |= v > 0;
        }

        Assert.True(negative && positive);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void AnEmptyIntegerRangeReturnsItsMinimum(int min, int max)
    {
        var random = new GameRandom(1);

        // A reversed range counts as empty too: 5 to 2 gives 5.
        Assert.Equal(min, random.Range(min, max));
    }

    [Fact]
    public void AnEmptyRealRangeReturnsItsMinimum()
    {
        var random = new GameRandom(1);

        Assert.Equal(3.5f, random.Range(3.5f, 3.5f));
    }

    [Fact]
    public void TheUnitValueReachesBothEnds()
    {
        // Reaching an exact end by drawing takes tens of millions of draws, so the check goes to the
        // mapping from raw bits: the lowest bits give 0, the highest 1, and the steps are even.
        Assert.Equal(0f, GameRandom.UnitFromBits(0u));
        Assert.Equal(1f, GameRandom.UnitFromBits(uint.MaxValue));
        // The top 24 bits count, so 0x100 is step 1 of 16777215.
        Assert.Equal(1f / 16777215f, GameRandom.UnitFromBits(0x100u));
        Assert.Equal(0f, GameRandom.UnitFromBits(0xFFu)); // the low bits are dropped
        Assert.True(GameRandom.UnitFromBits(0x8000_0000u) is > 0.49999f and < 0.50001f);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-360f, 360f)]
    [InlineData(1e-3f, 1e7f)]
    [InlineData(-3e38f, 3e38f)] // the span overflows a float
    [InlineData(-1f, 1e-8f)] // min + span rounds to 0 here, short of the top
    [InlineData(0.3f, 0.30000004f)]
    [InlineData(7f, -2f)] // reversed: still between the two
    public void RealRangesHitBothEndsExactlyAndStayBetweenThem(float min, float max)
    {
        Assert.Equal(min, GameRandom.Between(min, max, 0f));
        Assert.Equal(max, GameRandom.Between(min, max, 1f));

        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        for (int i = 0; i <= 1000; i++)
        {
            // The product is formed in 64 bits because it passes uint.MaxValue from i = 2 on. At i
            // = 1000 it comes back to exactly uint.MaxValue, so the sweep includes both ends.
            float v = GameRandom.Between(min, max, GameRandom.UnitFromBits((uint)((ulong)uint.MaxValue * (ulong)i / 1000)));
            Assert.InRange(v, lo, hi);
        }
    }

    [Fact]
    public void DrawnRealValuesCoverTheRangeUpToItsEnds()
    {
        var random = new GameRandom(11);
        float least = float.MaxValue, most = float.MinValue;

        for (int i = 0; i < 100_000; i++)
        {
            float v = random.Range(-2f, 2f);
            Assert.InRange(v, -2f, 2f);
            least = MathF.Min(least, v);
            most = MathF.Max(most, v);
        }

        // The last 0.001 is 1/4000 of the range, so about 25 of the 100,000 draws should land
        // there.
        Assert.True(least < -1.999f, $"lowest draw {least}");
        Assert.True(most > 1.999f, $"highest draw {most}");
    }
}
