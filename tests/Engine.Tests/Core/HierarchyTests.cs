/*
 * Builds small object trees in a fresh scene, changes parents or sibling indices, and checks
 * links, order and placement afterwards. SetParent keeps the world placement unless told
 * otherwise, so it has to work out a new local one; with keepWorld false the local values stay and
 * the world placement follows the new parent. Roots are ordered like children, and an object moves
 * between the root list and a child list as its parent changes.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Tests.Core.Support;

namespace Knockabout.Engine.Tests.Core;

/// <summary>Re-parenting (keeping the world placement or the local one) and sibling order.</summary>
public class HierarchyTests
{
    /// <summary>
    /// In each row the two scales have the same size and differ at most in sign. Such a parent adds
    /// no shear, which a position, an angle and a scale could not express.
    /// </summary>
    public static TheoryData<float, float, float> NewParents => new()
    {
        // rotation, scale x, scale y of the new parent
        { 0f, 1f, 1f },
        { 90f, 1f, 1f },
        { -30f, 2f, 2f },
        { 45f, -1f, 1f },
        { 120f, -3f, 3f },
        { 10f, 1f, -1f },
    };

    [Theory]
    [MemberData(nameof(NewParents))]
    public void ReparentingKeepsTheWorldPlacement(float rotation, float sx, float sy)
    {
        var scene = new Scene();
        var oldParent = scene.CreateObject("old");
        oldParent.LocalPlacement = new Placement(new Vector3(2, 3, 0), 15f, new Vector3(1.5f, 1.5f, 1));
        var o = scene.CreateObject("o", oldParent);
        o.LocalPlacement = new Placement(new Vector3(1, -1, 2), 25f, new Vector3(1, 1, 1));
        // A point away from the object's pivot shows a wrong turn or flip that the object's own
        // position would hide.
        var tip = scene.CreateObject("tip", o);
        tip.LocalPosition = new Vector3(0.5f, 0.5f, 0);
        var newParent = scene.CreateObject("new");
        newParent.LocalPlacement = new Placement(new Vector3(-4, 1, 1), rotation, new Vector3(sx, sy, 1));
        // Taken before the move, because these world values are read through the current chain of
        // parents.
        var before = (o.Position, o.Rotation, o.LossyScale, Tip: tip.Position);

        o.SetParent(newParent);

        Assert.Same(newParent, o.Parent);
        Approx.Equal(before.Position, o.Position);
        Approx.Angle(before.Rotation, o.Rotation);
        Approx.Equal(before.LossyScale, o.LossyScale);
        Approx.Equal(before.Tip, tip.Position);

        o.SetParent(null);
        Approx.Equal(before.Position, o.Position);
        Approx.Angle(before.Rotation, o.Rotation);
        Approx.Equal(before.Tip, tip.Position);
        Assert.Contains(o, scene.Roots);
    }

    [Fact]
    public void ReparentingWithoutKeepingTheWorldKeepsTheLocalPlacement()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("parent");
        parent.LocalPosition = new Vector3(10, 0, 0);
        var o = scene.CreateObject("o");
        o.LocalPosition = new Vector3(1, 2, 0);

        o.SetParent(parent, keepWorld: false);

        Assert.Equal(new Vector3(1, 2, 0), o.LocalPosition);
        // The parent's offset now applies on top of the kept local position: 10 + 1 = 11.
        Approx.Equal(new Vector3(11, 2, 0), o.Position);
        Assert.DoesNotContain(o, scene.Roots);
    }

    [Fact]
    public void AParentInsideTheObjectsOwnSubtreeIsRefused()
    {
        var scene = new Scene();
        var a = scene.CreateObject("a");
        var b = scene.CreateObject("b", a);
        var c = scene.CreateObject("c", b);

        // Putting a under its own grandchild would close a loop, and a walk up the parents would
        // never reach a root. The refusal is silent: the call returns and the links stay as they
        // were.
        a.SetParent(c);
        a.SetParent(a);

        Assert.Null(a.Parent);
        Assert.Same(a, b.Parent);
        Assert.Same(b, c.Parent);
        Assert.Same(a, c.Root);
    }

    [Fact]
    public void ANewChildGoesLastAndSiblingIndexMovesIt()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("parent");
        foreach (var name in new[] { "a", "b", "c" })
        {
            scene.CreateObject(name, parent);
        }

        var d = scene.CreateObject("d");
        d.SetParent(parent);
        Assert.Equal(["a", "b", "c", "d"], Names(parent));
        Assert.Equal(3, d.SiblingIndex);

        d.SiblingIndex = 0;
        Assert.Equal(["d", "a", "b", "c"], Names(parent));
        // Child 1 is "a" here. It is taken out and put back last, and the others close up.
        parent.GetChild(1).SiblingIndex = 99; // clamped to the end
        Assert.Equal(["d", "b", "c", "a"], Names(parent));
        // Child 2 is "c" in the order left by the previous move.
        parent.GetChild(2).SiblingIndex = -5; // clamped to the front
        Assert.Equal(["c", "d", "b", "a"], Names(parent));
    }

    [Fact]
    public void RootsKeepTheirOrderToo()
    {
        var scene = new Scene();
        var a = scene.CreateObject("a");
        var b = scene.CreateObject("b");
        var c = scene.CreateObject("c");

        c.SiblingIndex = 0;
        Assert.Equal([c, a, b], scene.Roots);
        Assert.Equal(2, b.SiblingIndex);

        a.SetParent(b);
        // Coming back to the roots puts a at the end, not in its old slot: c, a, b becomes c, b
        // and then c, b, a.
        a.SetParent(null);
        Assert.Equal([c, b, a], scene.Roots);
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentHidesTheObject()
    {
        var scene = new Scene();
        var hidden = scene.CreateObject("hidden");
        hidden.SetActive(false);
        var o = scene.CreateObject("o");
        var r = o.AddComponent<Recorder>();
        // A frame of zero length still runs the behaviours, so frames can be counted without
        // moving time.
        scene.Frame(0f);

        o.SetParent(hidden);
        scene.Frame(0f);
        o.SetParent(null);
        scene.Frame(0f);

        // The first and third frames count; the second falls while the object sits under the
        // inactive parent.
        Assert.Equal(2, r.Frames);
    }

    private static List<string> Names(SceneObject parent) => parent.Children.Select(c => c.Name).ToList();
}
