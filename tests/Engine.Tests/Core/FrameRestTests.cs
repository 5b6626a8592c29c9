using Knockabout.Engine.Core;

namespace Knockabout.Engine.Tests.Core;

/// <summary>
/// A behaviour that rests its frame calls gets none until it is woken or the scene's structure
/// changes; a wake inside the per-frame pass counts from the waker's turn on; rests survive the
/// list's compaction with the right behaviour.
/// </summary>
public class FrameRestTests
{
    /// <summary>
    /// Each case sets up what it needs before the rest (the rester's object hangs under a root
    /// with a sibling) and returns the change to make during it.
    /// </summary>
    public static TheoryData<string, Func<Scene, SceneObject, Action>> ChangesInItsTree => new()
    {
        { "a child added", (s, o) => () => s.CreateObject("new", o) },
        { "a component added to the root", (_, o) => () => o.Root.AddComponent<Counter>() },
        { "a component asked to go", (s, o) => { var c = o.AddComponent<Counter>(); return () => s.Destroy(c); } },
        { "a sibling destroyed", (s, o) => () => s.Destroy(o.Parent!.GetChild(1)) },
        { "the object re-parented", (s, o) => { var p = s.CreateObject("new parent"); return () => o.SetParent(p); } },
        { "a re-tag of the root", (_, o) => () => o.Root.Tag = "Other" },
        { "a sibling re-ordered", (_, o) => () => o.Parent!.GetChild(1).SiblingIndex = 0 },
        { "a sibling deactivated", (_, o) => () => o.Parent!.GetChild(1).SetActive(false) },
        { "a component disabled", (_, o) => { var c = o.AddComponent<Counter>(); return () => c.Enabled = false; } },
    };

    [Theory]
    [MemberData(nameof(ChangesInItsTree))]
    public void A_rest_lasts_until_the_structure_of_its_tree_changes(string change, Func<Scene, SceneObject, Action> setUp)
    {
        var scene = new Scene();
        var root = scene.CreateObject("root");
        var obj = scene.CreateObject("rester", root);
        scene.CreateObject("sibling", root).AddComponent<Counter>();
        var rester = obj.AddComponent<Counter>();
        rester.RestAt = 2;
        var act = setUp(scene, obj);
        Frames(scene, 5);
        Assert.Equal(2, rester.Frames);

        // Destruction happens at the end of the frame: the rest ends from the next one.
        act();
        Frames(scene, 2);
        Assert.True(rester.Frames > 2, $"{change} should end the rest");

        // It rests again once the change is over.
        Frames(scene, 1);
        int settled = rester.Frames;
        Frames(scene, 3);
        Assert.Equal(settled, rester.Frames);
    }

    [Fact]
    public void Changes_in_other_trees_leave_a_rest_alone()
    {
        var scene = new Scene();
        var rester = scene.CreateObject("root").AddComponent<Counter>();
        rester.RestAt = 1;
        var other = scene.CreateObject("other");
        Frames(scene, 2);

        scene.CreateObject("child", other).AddComponent<Counter>();
        other.Tag = "Other";
        scene.Destroy(scene.CreateObject("doomed"));
        other.SiblingIndex = 0;
        Frames(scene, 3);
        Assert.Equal(1, rester.Frames);
    }

    [Fact]
    public void A_wake_in_the_pass_runs_a_later_behaviour_in_this_frame_and_an_earlier_one_from_the_next()
    {
        var scene = new Scene();
        var earlier = scene.CreateObject("earlier").AddComponent<Counter>();
        var waker = scene.CreateObject("waker").AddComponent<Waker>();
        var later = scene.CreateObject("later").AddComponent<Counter>();
        earlier.RestAt = later.RestAt = 1;
        Frames(scene, 3);
        Assert.Equal((1, 1), (earlier.Frames, later.Frames));

        waker.Targets = [earlier, later];
        Frames(scene, 1);
        Assert.Equal((1, 2), (earlier.Frames, later.Frames));
        waker.Targets = [];
        Frames(scene, 1);
        Assert.Equal((2, 2), (earlier.Frames, later.Frames));
    }

    [Fact]
    public void A_rest_or_a_new_behaviour_begun_in_a_settled_pass_leaves_the_later_turns_of_that_frame()
    {
        var scene = new Scene();
        var first = scene.CreateObject("first").AddComponent<Counter>();
        var rester = scene.CreateObject("rester").AddComponent<Counter>();
        var spawner = scene.CreateObject("spawner").AddComponent<Spawner>();
        var last = scene.CreateObject("last").AddComponent<Counter>();
        var sleeper = scene.CreateObject("sleeper").AddComponent<Counter>();
        sleeper.RestAt = 1;
        rester.RestAt = 6;
        spawner.At = 8;

        // Frames 2 to 5 pass with no rest beginning or ending; the sixth rests one in the middle,
        // the eighth adds a behaviour there.
        Frames(scene, 10);

        Assert.Equal((10, 6, 10, 1), (first.Frames, rester.Frames, last.Frames, sleeper.Frames));
        Assert.Equal(2, spawner.Made!.Frames);
    }

    [Fact]
    public void Rests_stay_with_their_behaviours_when_the_list_is_compacted()
    {
        var scene = new Scene();
        var gone = scene.CreateObject("gone").AddComponent<Counter>();
        var running = scene.CreateObject("running").AddComponent<Counter>();
        var rester = scene.CreateObject("rester").AddComponent<Counter>();
        rester.RestAt = 1;
        Frames(scene, 2);

        // Another tree's destruction leaves the rest alone, and it moves with the rester to its new place.
        scene.Destroy(gone.Object);
        Frames(scene, 4);
        Assert.Equal(1, rester.Frames);
        Assert.Equal(6, running.Frames);

        rester.Wake();
        Frames(scene, 1);
        Assert.Equal(2, rester.Frames);
    }

    [Fact]
    public void Turns_follow_only_while_nothing_else_takes_a_turn_between()
    {
        var scene = new Scene();
        var first = scene.CreateObject("first").AddComponent<Counter>();
        var a = scene.CreateObject("a").AddComponent<Counter>();
        var b = scene.CreateObject("b").AddComponent<Counter>();
        Assert.True(first.Follows([b, a]));
        Assert.False(first.Follows([a]) && first.Follows([b]));
        Assert.False(a.Follows([first]));

        // Gone from the world and back, a behaviour takes its turns at the end of the pass.
        a.Object.SetActive(false);
        scene.Frame(1f / 60f);
        a.Object.SetActive(true);
        Assert.False(first.Follows([a]));
        Assert.True(first.Follows([b]));
        Assert.True(b.Follows([a]));
    }

    private static void Frames(Scene scene, int n)
    {
        for (int i = 0; i < n; i++)
        {
            scene.Frame(1f / 60f);
        }
    }

    private sealed class Counter : Behaviour
    {
        public int Frames;

        /// <summary>Rests after each frame from this count on (0: never).</summary>
        public int RestAt;

        public void Wake() => WakeFrames();

        public bool Follows(Counter[] next) => FrameTurnsFollowedBy(next);

        protected internal override void OnFrame()
        {
            Frames++;
            if (RestAt > 0 && Frames >= RestAt)
            {
                RestFrames();
            }
        }
    }

    private sealed class Spawner : Behaviour
    {
        public int At;
        public Counter? Made;
        private int frames;

        protected internal override void OnFrame()
        {
            if (++frames == At)
            {
                Made = Scene.CreateObject("made").AddComponent<Counter>();
            }
        }
    }

    private sealed class Waker : Behaviour
    {
        public Counter[] Targets = [];

        protected internal override void OnFrame()
        {
            foreach (var t in Targets)
            {
                t.Wake();
            }
        }
    }
}
