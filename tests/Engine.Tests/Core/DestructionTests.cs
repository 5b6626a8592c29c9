/*
 * Checks that Scene.Destroy only marks its target and that the removal happens when the frame
 * ends, or when FlushDestruction is called. Until then the object keeps its calls and can still be
 * found; afterwards Exists is false, the lookups skip it and its children are gone too. Tests
 * request a destruction, run Scene.Frame and compare the state on both sides of that call.
 * Recorder counts and logs the calls, including the "destroyed" one a created behaviour gets on
 * removal.
 */
using Knockabout.Engine.Core;
using Knockabout.Engine.Tests.Core.Support;

namespace Knockabout.Engine.Tests.Core;

/// <summary>Deferred destruction: the object works until the end of the frame, then is gone with its children.</summary>
public class DestructionTests
{
    [Fact]
    public void ADestroyedObjectWorksUntilTheEndOfTheFrame()
    {
        var scene = new Scene();
        var calls = new CallLog();
        var victim = scene.CreateObject("victim");
        var r = victim.AddComponent<Recorder>();
        r.Calls = calls;
        var killer = scene.CreateObject("killer").AddComponent<Recorder>();
        // Starts false, so the test also fails if the killer's late hook never runs.
        bool existedInLate = false;
        // The victim was created first and has had its frame call by now. The "late" entry
        // expected below is therefore the proof that it goes on working after the request.
        killer.WhenFrame = _ => scene.Destroy(victim);
        killer.WhenLate = _ => existedInLate = SceneObject.Exists(victim) && Component.Exists(r);
        scene.Frame(0f);

        Assert.Equal(["create", "frame", "late", "destroyed"], calls.Of("r"));
        Assert.True(existedInLate);
        Assert.False(SceneObject.Exists(victim));
        Assert.False(Component.Exists(r));
        Assert.False(victim.IsLive);
        Assert.DoesNotContain(victim, scene.Roots);
        Assert.DoesNotContain(victim, scene.LiveObjects);
    }

    [Fact]
    public void ExistsAnswersFalseForNull()
    {
        Assert.False(SceneObject.Exists(null));
        Assert.False(Component.Exists(null));
    }

    [Fact]
    public void ChildrenGoWithTheirParent()
    {
        var scene = new Scene();
        var calls = new CallLog();
        // The holder outlives the parent, which lets the test check that a removed object is also
        // taken out of its surviving parent's child list.
        var holder = scene.CreateObject("holder");
        var parent = scene.CreateObject("parent", holder);
        var child = scene.CreateObject("child", parent);
        var grandchild = scene.CreateObject("grandchild", child);
        foreach (var (o, label) in new[] { (parent, "p"), (child, "c"), (grandchild, "g") })
        {
            var r = o.AddComponent<Recorder>();
            r.Calls = calls;
            r.Label = label;
        }

        scene.Frame(0f);
        calls.Clear();
        scene.Destroy(parent);
        // Only the parent was asked to go; the child reports pending because an ancestor is.
        Assert.True(child.IsDestroyPending);
        scene.Frame(0f);

        // The objects still run their frame and late calls in this last frame, so those entries
        // are filtered out. What remains must run from the parent downwards.
        Assert.Equal(["p:destroyed", "c:destroyed", "g:destroyed"], calls.Entries.Where(e => e.EndsWith(":destroyed", StringComparison.Ordinal)));
        Assert.False(SceneObject.Exists(child));
        Assert.False(SceneObject.Exists(grandchild));
        Assert.Equal(0, holder.ChildCount);
        Assert.True(SceneObject.Exists(holder));
    }

    [Fact]
    public void LookupsSkipDestroyedObjectsAndComponents()
    {
        var scene = new Scene();
        var o = scene.CreateObject("crate");
        o.Tag = "Box";
        o.AddComponent<Recorder>();
        // The keeper shows that the lookups still return what is alive, so the empty results below
        // are not just a scene that finds nothing.
        scene.CreateObject("keeper").AddComponent<ValueProbe>();
        scene.Destroy(o);
        // Carries out the pending destruction without running a frame.
        scene.FlushDestruction();

        Assert.Null(scene.Find("crate"));
        Assert.Null(scene.FindWithTag("Box"));
        Assert.Empty(scene.FindAllWithTag("Box"));
        Assert.Null(scene.FindFirst<Recorder>());
        Assert.Empty(scene.FindAll<Recorder>());
        Assert.Null(o.GetComponent<Recorder>());
        Assert.Single(scene.FindAll<ValueProbe>());
    }

    [Fact]
    public void DestroyingOneComponentLeavesTheObject()
    {
        var scene = new Scene();
        var o = scene.CreateObject("o");
        var r = o.AddComponent<Recorder>();
        var keep = o.AddComponent<ValueProbe>();
        scene.Frame(0f);

        scene.Destroy(r);
        Assert.Same(r, o.GetComponent<Recorder>()); // still there until the end of the frame
        scene.Frame(0f);

        Assert.False(Component.Exists(r));
        Assert.Equal(1, r.Destroys);
        Assert.Null(o.GetComponent<Recorder>());
        Assert.True(SceneObject.Exists(o));
        Assert.Same(keep, o.GetComponent<ValueProbe>());
        // One frame before the request and one at whose end the component was removed.
        Assert.Equal(2, r.Frames);
    }

    [Fact]
    public void RepeatedAndNullDestroysAreIgnored()
    {
        var scene = new Scene();
        var o = scene.CreateObject("o");
        var r = o.AddComponent<Recorder>();
        scene.Frame(0f);

        // The casts pick the overload, since a bare null would fit both.
        scene.Destroy((SceneObject?)null);
        scene.Destroy((Component?)null);
        // Covers the same object twice, a component whose object is already going, and, after the
        // frame, an object already removed. All of it together must give one destroy call.
        scene.Destroy(o);
        scene.Destroy(o);
        scene.Destroy(r);
        scene.Frame(0f);
        scene.Destroy(o);
        scene.Frame(0f);

        Assert.Equal(1, r.Destroys);
    }

    [Fact]
    public void ObjectsDestroyedWhileDestroyingGoInTheSameFrame()
    {
        var scene = new Scene();
        var first = scene.CreateObject("first");
        var second = scene.CreateObject("second");
        first.AddComponent<DestroyOther>().Other = second;
        scene.Frame(0f);

        // The test asks only for first. The request for second arises through DestroyOther during
        // the removal, so the same end-of-frame pass has to pick it up.
        scene.Destroy(first);
        scene.Frame(0f);

        Assert.False(SceneObject.Exists(second));
    }

    [Fact]
    public void DestructionTakesTheSubtreeAsItStandsAtTheEndOfTheFrame()
    {
        // A container asked to go can still hand its contents out in the same frame (the paste
        // step does); an object asked to go by itself goes wherever it was moved.
        var scene = new Scene();
        var parent = scene.CreateObject("parent");
        var freed = scene.CreateObject("freed", parent);
        var doomed = scene.CreateObject("doomed", parent);
        var joined = scene.CreateObject("joined");
        var freedRecorder = freed.AddComponent<Recorder>();
        scene.Frame(0f);

        // Freed is pending only through its parent, while doomed also has a request of its own.
        // Moving both out therefore saves freed but not doomed, and joined, moved in after the
        // request, goes with the parent.
        scene.Destroy(parent);
        scene.Destroy(doomed);
        Assert.True(freed.IsDestroyPending);
        freed.SetParent(null);
        doomed.SetParent(null);
        joined.SetParent(parent);
        Assert.False(freed.IsDestroyPending);
        scene.Frame(0f);

        Assert.False(SceneObject.Exists(parent));
        Assert.True(SceneObject.Exists(freed));
        Assert.Equal(0, freedRecorder.Destroys);
        Assert.False(SceneObject.Exists(doomed));
        Assert.False(SceneObject.Exists(joined));
        Assert.DoesNotContain(doomed, scene.Roots);

        // Having escaped once gives no lasting protection: a request of its own still removes it.
        scene.Destroy(freed);
        scene.Frame(0f);
        Assert.False(SceneObject.Exists(freed));
    }

    [Fact]
    public void ABehaviourThatNeverEnteredTheWorldIsRemovedWithoutItsDestroyCall()
    {
        var scene = new Scene();
        var o = scene.CreateObject("o");
        // Set before the behaviour is added, so the frame gives it no creation step. The destroy
        // call is paired with creation and is left out, yet the component still stops existing.
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        scene.Frame(0f);

        scene.Destroy(o);
        scene.Frame(0f);

        Assert.Equal(0, r.Creates);
        Assert.Equal(0, r.Destroys);
        Assert.False(Component.Exists(r));
    }
}
