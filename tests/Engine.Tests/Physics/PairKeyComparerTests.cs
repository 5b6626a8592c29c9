using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Tests.Physics;

public class PairKeyComparerTests
{
    /// <summary>Pair keys as the collision filter makes them: smaller id high, larger low.</summary>
    private static long Key(int a, int b) => ((long)Math.Min(a, b) << 32) | (uint)Math.Max(a, b);

    [Theory]
    [InlineData(100, 15)] // a crowd of humans, each a block of consecutive collider ids
    [InlineData(1, 200)] // one large group
    public void PairsOfCloseIds_SpreadOverTheBuckets(int groups, int perGroup)
    {
        var keys = new List<long>();
        for (int g = 0; g < groups; g++)
        {
            int first = 1 + (g * perGroup);
            for (int i = 0; i < perGroup; i++)
            {
                for (int j = i + 1; j < perGroup; j++)
                {
                    keys.Add(Key(first + i, first + j));
                }
            }
        }

        // As a hash set with one bucket per key would place them.
        int buckets = keys.Count;
        int fullest = keys.GroupBy(k => (uint)PairKeyComparer.Instance.GetHashCode(k) % (uint)buckets).Max(b => b.Count());

        Assert.InRange(fullest, 1, 10);
        Assert.True(PairKeyComparer.Instance.Equals(Key(3, 9), Key(9, 3)));
        Assert.False(PairKeyComparer.Instance.Equals(Key(3, 9), Key(3, 10)));
    }
}
