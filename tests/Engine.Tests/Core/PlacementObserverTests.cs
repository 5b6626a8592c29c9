using System.Numerics;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Tests.Core;

/// <summary>Components that opt into the placement hook hear every move that may change their object's world placement, and only those.</summary>
public class PlacementObserverTests
{
    private sealed class Watcher : Component
    {
        public int Heard;

        public bool PlacesItself;

        protected internal override bool ObservesPlacement => true;

        protected internal override bool PlacesItselfInBatch => PlacesItself;

        protected internal override void OnPlacementChanged() => Heard++;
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
    public void AnObserverHearsItsOwnAndItsAncestorsMoves(string moved, bool heard)
    {
        var scene = new Scene(1);
        var root = scene.CreateObject("Root");
        var middle = scene.CreateObject("Middle", root);
        var child = scene.CreateObject("Child", middle);
        var other = scene.CreateObject("Other");
        var watcher = middle.AddComponent<Watcher>();

        switch (moved)
        {
            case "root": root.Position = new Vector3(1f, 0f, 0f); break;
            case "middle": middle.Rotation = 30f; break;
            case "child": child.Position = new Vector3(0f, 2f, 0f); break;
            case "other": other.Position = new Vector3(3f, 0f, 0f); break;
            case "reparent": middle.SetParent(other); break;
        }

        Assert.Equal(heard, watcher.Heard > 0);
    }

    [Fact]
    public void ARemovedObserverHearsNothingMore()
    {
        var scene = new Scene(1);
        var o = scene.CreateObject("O");
        var watcher = o.AddComponent<Watcher>();
        scene.Destroy(watcher);
        scene.Frame(0.02f);
        int heard = watcher.Heard;

        o.Position = new Vector3(1f, 1f, 0f);

        Assert.Equal(heard, watcher.Heard);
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
        child.AddComponent<Watcher>().PlacesItself = placesItself;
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
