using Knockabout.Engine.Core;

namespace Knockabout.Engine.Tests.Core;

/// <summary>
/// A memory hint is harmless whatever it is handed: the frame walks hint turns a few places ahead,
/// which near the end of a list (or on a list that shrank or grew) are places beyond it, and
/// conditional rests listed as complements.
/// </summary>
public class CacheHintTests
{
    public static TheoryData<string, object?> Objects => new()
    {
        { "none", null },
        { "a tiny object", new object() },
        { "a boxed number", 7 },
        { "a string", "x" },
        { "a long array", new float[10_000] },
        { "a behaviour", new Scene().CreateObject("o").AddComponent<Quiet>() },
    };

    [Theory]
    [MemberData(nameof(Objects))]
    public void Any_object_or_none_is_hinted_without_a_fault(string what, object? o)
    {
        var ex = Record.Exception(() => CacheHint.Prefetch(o));
        Assert.True(ex is null, $"{what}: {ex}");
    }

    /// <summary>Places in a list of three entries, the second resting on a condition.</summary>
    public static TheoryData<string, int> Places => new()
    {
        { "an entry", 0 },
        { "the last entry", 2 },
        { "just past the end", 3 },
        { "far past the end", 1_000 },
        { "the greatest place", int.MaxValue },
        { "a condition in the list", ~1 },
        { "an entry without a condition, as a complement", ~0 },
        { "a complement past the end", ~3 },
        { "a complement far past the end", ~1_000 },
        { "the least complement", int.MinValue },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_turn_hinted_anywhere_leaves_the_list_as_it_was(string what, int place)
    {
        var scene = new Scene();
        var turns = new FrameTurns<Behaviour>();
        var entries = new[] { "a", "b", "c" }.Select(n => scene.CreateObject(n).AddComponent<Quiet>()).ToArray();
        foreach (var e in entries)
        {
            turns.Add(e);
        }

        turns.Rest(entries[1], new Holding());
        int changes = turns.Changes;

        var ex = Record.Exception(() => turns.HintTurn(place));

        Assert.True(ex is null, $"{what}: {ex}");
        Assert.Equal(changes, turns.Changes);
        Assert.Equal(3, turns.Count);
        Assert.True(turns.RestsOnCondition(1));
        Assert.False(turns.RestLasts(0));
    }

    [Fact]
    public void An_empty_list_hints_nothing_anywhere()
    {
        var turns = new FrameTurns<Behaviour>();
        foreach (int place in new[] { 0, 4, ~0, ~4 })
        {
            turns.HintTurn(place);
        }

        Assert.Equal(0, turns.Count);
    }

    private sealed class Quiet : Behaviour
    {
    }

    private sealed class Holding : IRestCondition
    {
        public bool Holds() => true;
    }
}
