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
    private static readonly ConcurrentDictionary<Scene, Recorder> Recorders = new();

    private sealed class Recorder : IPlacementObserver
    {
        public readonly List<string> Heard = [];

        public void OnPlacementChanged(SceneObject obj) => Heard.Add(obj.Name);
    }

    /// <summary>Names its scene's recorder (two of these on one object share it).</summary>
    private sealed class Watched : Component
    {
        protected internal override IPlacementObserver? PlacementObserver => Recorders[Scene];
    }

    private static (Scene Scene, Recorder Recorder) NewScene()
    {
        var scene = new Scene(1);
        var recorder = new Recorder();
        Recorders[scene] = recorder;
        return (scene, recorder);
    }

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
        recorder.Heard.Clear();

        switch (moved)
        {
            case "root": root.Position = new Vector3(1f, 0f, 0f); break;
            case "middle": middle.Rotation = 30f; break;
            case "child": child.Position = new Vector3(0f, 2f, 0f); break;
            case "other": other.Position = new Vector3(3f, 0f, 0f); break;
            case "reparent": middle.SetParent(other); break;
        }

        Assert.Equal(heard, recorder.Heard.Contains("Middle"));
        Assert.DoesNotContain(recorder.Heard, n => n != "Middle");
    }

    [Fact]
    public void AnObserverNamedTwiceHearsEachMoveOnceUntilNoComponentNamesIt()
    {
        var (scene, recorder) = NewScene();
        var o = scene.CreateObject("O");
        var first = o.AddComponent<Watched>();
        var second = o.AddComponent<Watched>();

        int Heard(Vector3 to)
        {
            recorder.Heard.Clear();
            o.Position = to;
            return recorder.Heard.Count;
        }

        Assert.Equal(1, Heard(new Vector3(1f, 0f, 0f)));
        scene.Destroy(first);
        scene.Frame(0.02f);
        Assert.Equal(1, Heard(new Vector3(2f, 0f, 0f)));
        scene.Destroy(second);
        scene.Frame(0.02f);
        Assert.Equal(0, Heard(new Vector3(3f, 0f, 0f)));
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
        Assert.Equal(childMarked, grandchild.PlacementVersion != grandchildBefore);
    }
}
