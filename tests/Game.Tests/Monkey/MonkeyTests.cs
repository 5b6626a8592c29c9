using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Physics;
using Knockabout.Game.Content;
using Knockabout.Game.Monkey;

namespace Knockabout.Game.Tests.Monkey;

/// <summary>
/// The random player is a replayable soak: a seed gives one game, every action gets its turn and
/// spawns things, and the soak counts what must never happen.
/// </summary>
public sealed class MonkeyTests
{
    private const int Frames = 2000;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_seed_plays_without_a_fault_and_the_same_game_every_time(int seed)
    {
        var run = new MonkeyRun(seed).Frames(Frames);
        var report = run.Soak.Report();
        Assert.True(report.Passed, report.ToLine() + "\n" + string.Join("\n", run.Scene.Log.Lines.Where(l => l.StartsWith("Error", StringComparison.Ordinal))));
        Assert.Equal(SceneSnapshot.StateHash(run.Scene), SceneSnapshot.StateHash(new MonkeyRun(seed).Frames(Frames).Scene));
    }

    [Fact]
    public void Different_seeds_play_different_games()
    {
        Assert.NotEqual(SceneSnapshot.StateHash(new MonkeyRun(1).Frames(600).Scene), SceneSnapshot.StateHash(new MonkeyRun(2).Frames(600).Scene));
    }

    [Fact]
    public void Every_action_runs_and_the_catalogue_fills_the_world()
    {
        // Over a few seeds, so a rare action does not rest on one seed's luck as actions are added.
        var ran = new HashSet<string>();
        List<string> missing = [];
        for (int seed = 4; seed <= 7; seed++)
        {
            var run = new MonkeyRun(seed);
            int before = run.Scene.LiveObjects.Count;
            run.Frames(Frames);
            ran.UnionWith(run.Player.Runs.Keys);
            Assert.True(run.Soak.Report().MaxObjects > before + 20, $"{run.Soak.Report().MaxObjects} objects at most, {before} at the start");
            missing = run.Player.Actions.Select(a => a.Name).Where(n => !ran.Contains(n)).ToList();
            if (missing.Count == 0)
            {
                break;
            }
        }

        Assert.Empty(missing);
    }

    /// <summary>A behaviour that throws in its first frame.</summary>
    private sealed class Faulty : Behaviour
    {
        protected override void OnFrame() => throw new InvalidOperationException("faulty");
    }

    public static TheoryData<string, Action<Scene, Soak>, string> Faults => new()
    {
        { "an exception", (s, _) => s.CreateObject("Faulty").AddComponent<Faulty>(), "exceptions=1 nan=0" },
        { "a non-finite position", (s, _) => s.CreateObject("Lost").LocalPosition = new Vector3(float.NaN, 0f, 0f), "exceptions=0 nan=1" },
        { "an added check", (_, soak) => soak.Checks.Add(new SoakCheck("added", _ => 1)), "exceptions=0 nan=0" },
    };

    /// <summary>
    /// A body put beyond the bounds before they look in the frame is removed by them; put there after
    /// they looked, it survives the frame, as a body the bounds failed to catch would.
    /// </summary>
    [Theory]
    [InlineData(false, "out_of_bounds=0")]
    [InlineData(true, "out_of_bounds=1")]
    public void A_body_that_survives_a_frame_beyond_the_world_s_bounds_fails_the_soak(bool afterTheBounds, string count)
    {
        var (scene, soak, crate) = SoakedCrate(Vector3.Zero);

        var outside = new Vector3(0f, -500f, 0f);
        if (!afterTheBounds)
        {
            crate.Position = outside;
        }

        scene.Update(1f / 60f);
        if (afterTheBounds)
        {
            crate.Position = outside;
        }

        scene.EndFrame();
        soak.AfterFrame();

        var report = soak.Report();
        Assert.Equal(!afterTheBounds, report.Passed);
        Assert.Equal(!afterTheBounds, crate.IsDestroyed);
        Assert.Contains(" " + count + " ", report.ToLine() + " ");
    }

    /// <summary>
    /// A library body woken past every path of the physics facade (as a path that forgot to tell
    /// the world would) leaves the world's sleep-change count standing: the soak's audit counts it.
    /// </summary>
    [Theory]
    [InlineData(false, "stale_sleep=0")]
    [InlineData(true, "stale_sleep=1")]
    public void A_sleep_flag_changed_behind_the_world_s_count_fails_the_soak(bool behindItsBack, string count)
    {
        var (scene, soak, crate) = SoakedCrate(new Vector3(0f, 5f, 0f));
        var body = crate.GetComponent<Body>()!;
        body.IsAwake = false;
        for (int i = 0; i < 5; i++)
        {
            scene.Frame(1f / 60f);
            soak.AfterFrame();
        }

        if (behindItsBack)
        {
            object handle = typeof(Body).GetProperty("Handle", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(body)!;
            handle.GetType().GetProperty("Awake")!.SetValue(handle, true);
        }
        else
        {
            body.IsAwake = true;
        }

        scene.Frame(1f / 60f);
        soak.AfterFrame();
        var report = soak.Report();
        Assert.Equal(!behindItsBack, report.Passed);
        Assert.Contains(" " + count + " ", report.ToLine() + " ");
    }

    /// <summary>The game scene with the game's soak checks and a crate at <paramref name="at"/>, one frame in.</summary>
    private static (Scene Scene, Soak Soak, SceneObject Crate) SoakedCrate(Vector3 at)
    {
        var scene = new Scene();
        GameScene.Build(scene, new GameSceneOptions { DemoProps = false });
        var soak = new Soak(scene);
        soak.Checks.AddRange(SoakChecks.ForGame());
        var crate = scene.CreateObject("Crate");
        crate.Position = at;
        crate.AddComponent<Body>();
        crate.AddComponent<BoxCollider>();
        scene.Frame(1f / 60f);
        soak.AfterFrame();
        return (scene, soak, crate);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_soak_fails_on_each_kind_of_fault(string fault, Action<Scene, Soak> cause, string counts)
    {
        var scene = new Scene();
        var soak = new Soak(scene);
        Assert.True(soak.Report().Passed);
        cause(scene, soak);
        scene.Frame(1f / 60f);
        soak.AfterFrame();
        var report = soak.Report();
        Assert.False(report.Passed, fault);
        Assert.StartsWith("soak frames=1 " + counts + " max_objects=", report.ToLine());
    }

    public static TheoryData<string, int, int, int, bool> HeapRuns => new()
    {
        // name, frames, first minute's peak MiB, later peak MiB, passes
        { "a long run whose heap holds", 36_001, 10, 15, true },
        { "a long run whose heap reaches exactly double", 36_001, 10, 20, true },
        { "a long run whose heap more than doubles", 36_001, 10, 21, false },
        { "exactly ten minutes is too short to judge", 36_000, 10, 50, true },
        { "a CI-length run whose heap grows is only noise", 5_000, 10, 50, true },
    };

    /// <summary>The heap is scripted: the real one is shared with every test running alongside.</summary>
    [Theory]
    [MemberData(nameof(HeapRuns))]
    public void A_long_soak_fails_when_its_heap_outgrows_twice_the_first_minute_s_peak(string name, int frames, int firstMb, int laterMb, bool passes)
    {
        const long mb = 1024 * 1024;
        var soak = new Soak(new Scene());
        int frame = 0;
        // The first minute peaks once in its middle, so the peak, not the last reading, is what counts.
        soak.HeapBytes = () => frame <= 3_600 ? (frame == 1_800 ? firstMb * mb : mb) : laterMb * mb;
        for (frame = 1; frame <= frames; frame++)
        {
            soak.AfterFrame();
        }

        var report = soak.Report();
        Assert.True(passes == report.Passed, $"{name}: {report.ToLine()}");
        Assert.Contains($" max_heap_mb={Math.Max(firstMb, laterMb)}.0 first_minute_heap_mb={firstMb}.0", report.ToLine(), StringComparison.Ordinal);
    }
}
