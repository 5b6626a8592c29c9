/*
 * Tests how hiding an object affects lookups, world membership and per-frame calls. Each test
 * builds a small tree, switches an object or component off and on through SetActive or Enabled,
 * and compares what the scene finds or how often a Recorder was called. Time moves only through
 * the Run helper, so the expected counts are exact.
 */
using Knockabout.Engine.Core;
using Knockabout.Engine.Tests.Core.Support;

namespace Knockabout.Engine.Tests.Core;

/// <summary>The active flag: an object takes part only while it and every ancestor are active.</summary>
public class ActiveFlagTests
{
    /// <summary>
    /// Switching an ancestor off leaves the leaf's own flag set; only ActiveInHierarchy and the
    /// component's place in the world follow the ancestors.
    /// </summary>
    [Fact]
    public void AnInactiveAncestorHidesTheWholeSubtree()
    {
        var scene = new Scene();
        var top = scene.CreateObject("top");
        var middle = scene.CreateObject("middle", top);
        var leaf = scene.CreateObject("leaf", middle);
        var r = leaf.AddComponent<Recorder>();

        top.SetActive(false);

        Assert.True(leaf.ActiveSelf);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.False(r.InWorld);

        top.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);
        Assert.True(r.InWorld);

        // The order matters: middle goes off first, so bringing top back must not revive what lies
        // below middle.
        middle.SetActive(false);
        top.SetActive(false);
        top.SetActive(true);
        Assert.False(leaf.ActiveInHierarchy); // the middle one still holds it back
    }

    /// <summary>
    /// Names the level that gets hidden. The target must vanish from lookups in the same way at
    /// each of them.
    /// </summary>
    public static TheoryData<string> HiddenWays => ["self", "parent", "grandparent"];

    [Theory]
    [MemberData(nameof(HiddenWays))]
    public void LookupsFindActiveObjectsOnly(string hiddenAt)
    {
        var scene = new Scene();
        var grandparent = scene.CreateObject("grandparent");
        var parent = scene.CreateObject("parent", grandparent);
        var target = scene.CreateObject("target", parent);
        target.Tag = "Target";
        target.AddComponent<ValueProbe>();
        var hidden = hiddenAt switch
        {
            "self" => target,
            "parent" => parent,
            _ => grandparent,
        };

        hidden.SetActive(false);

        Assert.Null(scene.Find("target"));
        Assert.Null(scene.FindWithTag("Target"));
        Assert.Empty(scene.FindAllWithTag("Target"));
        Assert.Null(scene.FindFirst<ValueProbe>());
        Assert.Empty(scene.FindAll<ValueProbe>());
        Assert.Null(grandparent.GetComponentInChildren<ValueProbe>());
        Assert.Empty(grandparent.GetComponentsInChildren<ValueProbe>());
        // Searching from the target itself finds nothing either, even where its own flag is set
        // and only an ancestor is off.
        Assert.Empty(target.GetComponentsInChildren<ValueProbe>());
        Assert.Null(target.GetComponentInChildren<ValueProbe>());
        Assert.NotNull(grandparent.GetComponentInChildren<ValueProbe>(includeInactive: true));
        Assert.Single(grandparent.GetComponentsInChildren<ValueProbe>(includeInactive: true));

        hidden.SetActive(true);

        Assert.Same(target, scene.Find("target"));
        Assert.Same(target, scene.FindWithTag("Target"));
        Assert.NotNull(scene.FindFirst<ValueProbe>());
        Assert.Single(grandparent.GetComponentsInChildren<ValueProbe>());
    }

    /// <summary>
    /// Here the object stays active and only the component is off, which is enough to hide it from
    /// lookups by type.
    /// </summary>
    [Fact]
    public void KindLookupsSkipDisabledComponents()
    {
        var scene = new Scene();
        var probe = scene.CreateObject("o").AddComponent<ValueProbe>();
        probe.Enabled = false;

        Assert.Null(scene.FindFirst<ValueProbe>());
        Assert.Empty(scene.FindAll<ValueProbe>());
    }

    [Fact]
    public void PerFrameCallsStopWhileHiddenAndResumeAfter()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("parent");
        var r = scene.CreateObject("child", parent).AddComponent<Recorder>();
        Run(scene, 5);
        // A frame of 0.02 s is expected to bring one frame call and one step, so both counts match
        // the frames run.
        Assert.Equal((5, 5), (r.Frames, r.Steps));

        parent.SetActive(false);
        Run(scene, 5);
        Assert.Equal((5, 5), (r.Frames, r.Steps));

        parent.SetActive(true);
        Run(scene, 5);
        // Time spent hidden is not made up: 5 + 5 = 10 calls, not 15.
        Assert.Equal((10, 10), (r.Frames, r.Steps));

        r.Enabled = false;
        Run(scene, 2);
        r.Enabled = true;
        Run(scene, 1);
        // Disabling works the same way: two frames are skipped and one is taken, 10 + 1 = 11.
        Assert.Equal((11, 11), (r.Frames, r.Steps));
    }

    [Fact]
    public void HidingAndShowingInOneFrameNeitherLosesNorDoublesCalls()
    {
        var scene = new Scene();
        var o = scene.CreateObject("o");
        var r = o.AddComponent<Recorder>();
        Run(scene, 1);

        o.SetActive(false);
        Run(scene, 1); // lets the scene drop it from its lists
        o.SetActive(true);
        o.SetActive(false);
        o.SetActive(true);
        Run(scene, 3);

        // One frame before hiding and three after give 4. An object listed twice would reach 7,
        // and one never listed again would stay at 1.
        Assert.Equal(4, r.Frames);
    }

    private static void Run(Scene scene, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            scene.Frame(0.02f);
        }
    }
}
