/*
 * Covers two linked parts of placement tracking: who is told of a move, and how far a move
 * spreads. Components name an observer through a property, and these tests look it up by scene, so
 * a scene's recorder must be registered before a watching component is added. The observer tests
 * clear the recorder, move something and compare the names heard. The batch tests use no observer;
 * they compare PlacementVersion before and after a parent's move to see whether an object was
 * marked.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Tests.Core;

/// <summary>
/// Placement observers named by components hear every move that may change their objects' world placement,
/// once per move and only while named; in a placement batch a move stops at objects that place themselves.
/// </summary>
public class PlacementObserverTests
{
    /// <summary>
    /// Keyed by scene, since a component can reach its own scene but not the test's locals. Each
    /// test makes a new scene and so hears only its own moves.
    /// </summary>
    private static readonly ConcurrentDictionary<Scene, Recorder> Recorders = new();

    private sealed class Recorder : IPlacementObserver
    {
        /// <summary>
        /// One entry per call, duplicates kept, so the count shows whether a move was reported
        /// twice.
        /// </summary>
        public readonly List<string> Heard = [];

        public void OnPlacementChanged(SceneObject obj) => Heard.Add(obj.Name);
    }

    /// <summary>Names its scene's recorder (two of these on one object share it).</summary>
    private sealed class Watched : Component
    {
        /// <summary>
        /// The indexer throws for a scene without an entry, so every scene that uses this component
        /// needs its recorder first.
        /// </summary>
        protected internal override IPlacementObserver? PlacementObserver => Recorders[Scene];
    }

    /// <summary>
    /// A second map lets one object name two different observers at once. A test using
    /// WatchedBySecond has to fill it itself, as NewScene registers only the first recorder.
    /// </summary>
    private static readonly ConcurrentDictionary<Scene, Recorder> SecondRecorders = new();

    /// <summary>Names its scene's second recorder.</summary>
    private sealed class WatchedBySecond : Component
    {
        protected internal override IPlacementObserver? PlacementObserver => SecondRecorders[Scene];
    }

    private static (Scene Scene, Recorder Recorder) NewScene()
    {
        var scene = new Scene(1);
        var recorder = new Recorder();
        Recorders[scene] = recorder;
        return (scene, recorder);
    }

    /// <summary>
    /// The flag says whether Middle hears the move. Moves pass down from an ancestor, not up from a
    /// child or across from an unrelated object.
    /// </summary>
    public static TheoryData<string, bool> Moves => new()
    {
        { "root", true },
        { "middle", true },
        { "child", false },
        { "other", false },
        { "reparent", true },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void AnObjectIsHeardOnItsOwnAndItsAncestorsMoves(string moved, bool heard)
    {
        var (scene, recorder) = NewScene();
        var root = scene.CreateObject("Root");
        var middle = scene.CreateObject("Middle", root);
        var child = scene.CreateObject("Child", middle);
        var other = scene.CreateObject("Other");
        middle.AddComponent<Watched>();
        // Drops whatever was heard during setup, so only the move under test counts.
        recorder.Heard.Clear();

        switch (moved)
        {
            case "root": root.Position = new Vector3(1f, 0f, 0f); break;
            case "middle": middle.Rotation = 30f; break;
            case "child": child.Position = new Vector3(0f, 2f, 0f); break;
            case "other": other.Position = new Vector3(3f, 0f, 0f); break;
            // Keeps the world placement by default, yet it is still reported: observers hear of
            // moves that may change the placement, not only of those that do.
            case "reparent": middle.SetParent(other); break;
        }

        Assert.Equal(heard, recorder.Heard.Contains("Middle"));
        // Only Middle carries a watching component, so the objects moving around it must not be
        // reported in their own name.
        Assert.DoesNotContain(recorder.Heard, n => n != "Middle");
    }

    [Fact]
    public void AnObserverNamedTwiceHearsEachMoveOnceUntilNoComponentNamesIt()
    {
        var (scene, recorder) = NewScene();
        var o = scene.CreateObject("O");
        var first = o.AddComponent<Watched>();
        var second = o.AddComponent<Watched>();

        // Each call needs a target different from the last, so that it is a real move.
        int Heard(Vector3 to)
        {
            recorder.Heard.Clear();
            o.Position = to;
            return recorder.Heard.Count;
        }

        Assert.Equal(1, Heard(new Vector3(1f, 0f, 0f)));
        scene.Destroy(first);
        // The frame carries out the queued destruction. The second component still names the
        // observer, so losing the first must not drop it.
        scene.Frame(0.02f);
        Assert.Equal(1, Heard(new Vector3(2f, 0f, 0f)));
        scene.Destroy(second);
        scene.Frame(0.02f);
        Assert.Equal(0, Heard(new Vector3(3f, 0f, 0f)));
    }

    /// <summary>
    /// Two observers on one object, one of them named twice, and another object naming the first
    /// alone (objects with one observer share what holds it): as the components go in each order,
    /// every move is heard by exactly the observers still named, and the other object's stay.
    /// </summary>
    [Theory]
    [InlineData("first 1", "second", "first 2")]
    [InlineData("second", "first 1", "first 2")]
    [InlineData("first 1", "first 2", "second")]
    public void Observers_stay_exactly_those_still_named_as_components_go(string goesFirst, string goesNext, string goesLast)
    {
        var (scene, first) = NewScene();
        var second = new Recorder();
        SecondRecorders[scene] = second;
        var o = scene.CreateObject("O");
        var other = scene.CreateObject("Other");
        // Shares the first recorder with O, so removing it from O must not remove it from this
        // object as well.
        other.AddComponent<Watched>();
        var parts = new Dictionary<string, Component>
        {
            ["first 1"] = o.AddComponent<Watched>(),
            ["second"] = o.AddComponent<WatchedBySecond>(),
            ["first 2"] = o.AddComponent<Watched>(),
        };

        // Moves both objects and lists the names heard by the first recorder, then by the second.
        // The order within a list follows the order of the two moves.
        string Heard()
        {
            first.Heard.Clear();
            second.Heard.Clear();
            o.Position += Vector3.UnitX;
            other.Position += Vector3.UnitX;
            return $"{string.Join(",", first.Heard)} | {string.Join(",", second.Heard)}";
        }

        Assert.Equal("O,Other | O", Heard());
        // Tracks which components remain, so the expected text is worked out from the rule and not
        // written out per order of removal.
        var left = new HashSet<string>(parts.Keys);
        foreach (var name in new[] { goesFirst, goesNext, goesLast })
        {
            scene.Destroy(parts[name]);
            scene.Frame(0.02f);
            left.Remove(name);
            // The first recorder is named by two components and stays on O until both are gone.
            bool firstNamed = left.Contains("first 1") || left.Contains("first 2");
            // With the order first 1, second, first 2 the results are "O,Other | O", then "O,Other
            // | ", then "Other | ".
            string expected = $"{(firstNamed ? "O," : "")}Other | {(left.Contains("second") ? "O" : "")}";
            Assert.Equal(expected, Heard());
        }
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void InABatchAParentsMoveStopsAtObjectsThatPlaceThemselves(bool batch, bool placesItself, bool childMarked)
    {
        var scene = new Scene(1);
        var parent = scene.CreateObject("Parent");
        var child = scene.CreateObject("Child", parent);
        var grandchild = scene.CreateObject("Grandchild", child);
        if (placesItself)
        {
            // Declares that the child sets its own placement during batches. Outside a batch this
            // has no effect on how a parent's move spreads.
            child.JoinBatchPlacement();
        }

        ulong childBefore = child.PlacementVersion, grandchildBefore = grandchild.PlacementVersion;

        if (batch)
        {
            scene.BeginPlacementBatch();
        }

        parent.Position = new Vector3(2f, 0f, 0f);
        scene.EndPlacementBatch();

        Assert.Equal(childMarked, child.PlacementVersion != childBefore);
        // The grandchild never joins, yet it shares the child's result: a move that stops at the
        // child does not reach what lies below it.
        Assert.Equal(childMarked, grandchild.PlacementVersion != grandchildBefore);
    }

    /// <summary>
    /// How the watched child came to be where it is when its parent moves in a batch; the parent
    /// also holds a sibling that places itself, so only the watched child's own standing decides.
    /// </summary>
    public enum ChildHistory
    {
        Free,
        PlacesItself,
        PlacedItselfThenStopped,
        AddedFreeLater,
        PlacedItselfUnderAnotherParentThenStoppedHere,
        MovedHereFromAParentWhereItPlacedItself,
        FreeSiblingDestroyed,
    }

    [Theory]
    [InlineData(ChildHistory.Free, true)]
    [InlineData(ChildHistory.PlacesItself, false)]
    [InlineData(ChildHistory.PlacedItselfThenStopped, true)]
    [InlineData(ChildHistory.AddedFreeLater, true)]
    [InlineData(ChildHistory.PlacedItselfUnderAnotherParentThenStoppedHere, true)]
    [InlineData(ChildHistory.MovedHereFromAParentWhereItPlacedItself, false)]
    [InlineData(ChildHistory.FreeSiblingDestroyed, true)]
    public void InABatchAParentsMoveMarksEachChildThatDoesNotPlaceItselfHoweverItGotThere(ChildHistory history, bool marked)
    {
        var scene = new Scene(1);
        var parent = scene.CreateObject("Parent");
        var other = scene.CreateObject("Other parent");
        // With one placing child always present, the parent cannot treat all its children alike
        // and has to tell them apart.
        scene.CreateObject("Placing sibling", parent).JoinBatchPlacement();
        SceneObject child;
        switch (history)
        {
            case ChildHistory.AddedFreeLater:
                // The parent moves once before the child exists, so the child is added to a parent
                // that has already spread a move.
                parent.Position = Vector3.UnitX;
                child = scene.CreateObject("Child", parent);
                break;
            case ChildHistory.PlacedItselfUnderAnotherParentThenStoppedHere:
                child = scene.CreateObject("Child", other);
                child.JoinBatchPlacement();
                // The child joined under the other parent and leaves under this one, so its
                // standing has to travel with it for the leave to take effect here.
                child.SetParent(parent);
                child.LeaveBatchPlacement();
                break;
            case ChildHistory.MovedHereFromAParentWhereItPlacedItself:
                child = scene.CreateObject("Child", other);
                child.JoinBatchPlacement();
                child.SetParent(parent);
                break;
            // The remaining histories start from a plain child; what sets them apart is done in
            // the steps below.
            default:
                child = scene.CreateObject("Child", parent);
                break;
        }

        if (history is ChildHistory.PlacesItself or ChildHistory.PlacedItselfThenStopped)
        {
            child.JoinBatchPlacement();
        }

        if (history == ChildHistory.PlacedItselfThenStopped)
        {
            child.LeaveBatchPlacement();
            // This call has no join left to undo. It must change nothing, and the child must still
            // be marked like a free one.
            child.LeaveBatchPlacement();
        }

        if (history == ChildHistory.FreeSiblingDestroyed)
        {
            // Removing one free child must not make the parent forget that another is still there.
            scene.Destroy(scene.CreateObject("Free sibling", parent));
            scene.FlushDestruction();
        }

        // The read comes before the version is taken, so anything it settles from the setup is not
        // mistaken for an effect of the batch.
        _ = child.Position;
        ulong before = child.PlacementVersion;
        scene.BeginPlacementBatch();
        parent.Position = new Vector3(2f, 0f, 0f);
        scene.EndPlacementBatch();

        Assert.Equal(marked, child.PlacementVersion != before);
        // A marked child has no offset of its own and follows the parent to 2. An unmarked one
        // still reads 0, since nothing told it of the move and it did not place itself.
        Assert.Equal(marked ? 2f : 0f, child.Position.X, 3);
    }
}
