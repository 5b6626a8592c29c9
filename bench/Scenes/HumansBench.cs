using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Content;
using Knockabout.Game.Content.Humans;

namespace Knockabout.Bench.Scenes;

/// <summary>
/// 100 humans, with every living behaviour, dropped onto the ground of the game scene (camera,
/// HUD, spawn menu and all) and left to stand for 10 s of game time: 600 frames of 1/60 s over
/// physics steps of 0.02 s. One run times both whole frames and the part of them spent inside the
/// physics library's own step calls, so the ratio is everything of ours (engine and game) on top
/// of the library. Allocation is measured over the second half, once the humans stand. It has no
/// raw-library twin: <see cref="Measure"/> replaces the engine-against-raw comparison.
/// Untimed whole runs come first for at least <see cref="WarmupSeconds"/> and at least
/// <see cref="WarmupRuns"/> runs: the code that builds and lands the humans runs once per run, so
/// the runtime's tiered compiler needs several runs before it is fully optimised (one warm-up run
/// left the timed runs' first frame at 55, 44, 32, 22, 20 ms). A method with a long loop that runs
/// once per run keeps its first, quick code until its loop has been entered about ten times, and is
/// then compiled on the spot inside that run (the 10th run's creation frame took 16 ms against
/// 4.5 ms in every later one; with the runtime's quick compilation of loops off it does not
/// happen), so time alone was not enough once 3 s held only 8 runs. Every timed run still does all
/// of its own creation and landing.
/// </summary>
internal sealed class HumansBench : BenchScene
{
    public const int Humans = 100;
    public const int Frames = 600;
    public const float FrameSeconds = FrameRun.FrameSeconds;
    public const int Repetitions = 5;

    /// <summary>Least real time, s, of untimed warm-up runs before the timed ones (at least one run).</summary>
    public const double WarmupSeconds = 3.0;

    /// <summary>Least count of untimed warm-up runs before the timed ones (see the type's summary).</summary>
    public const int WarmupRuns = 12;

    public override string Name => "humans";

    public override int Steps => Frames;

    public override IStepper BuildEngine() => new FrameStepper(Build());

    public override IStepper? BuildRaw() => null;

    /// <summary>Frame indices where the phase lines of <see cref="Measure"/> cut a run: creation, landing, standing.</summary>
    private static readonly int[] PhaseCuts = [0, 1, 5, 30, 60, 90, 120, 200, 600];

    /// <summary>
    /// The report line: medians over the repetitions of each run's figures. With <paramref name="phases"/>,
    /// each timed run first prints one line of whole-frame, library and own milliseconds per phase of the run.
    /// </summary>
    public string Measure(bool phases = false)
    {
        var warming = Stopwatch.StartNew();
        for (int run = 0; run < WarmupRuns || warming.Elapsed.TotalSeconds < WarmupSeconds; run++)
        {
            FrameRun.Of(Build(), Frames);
        }

        var frameMs = new List<double>();
        var totalMs = new List<double>();
        var physicsMs = new List<double>();
        var ratios = new List<double>();
        long alloc = long.MaxValue;
        int bodies = 0;
        for (int r = 0; r < Repetitions; r++)
        {
            var scene = Build();
            bodies = scene.Physics.BodyCount;
            var run = FrameRun.Of(scene, Frames);
            if (phases)
            {
                Console.WriteLine(PhaseLine(run));
            }

            frameMs.Add(run.MedianFrameMs);
            totalMs.Add(run.TotalMs);
            physicsMs.Add(run.TotalPhysicsMs);
            ratios.Add(run.TotalMs / run.TotalPhysicsMs);
            alloc = Math.Min(alloc, run.AllocPerFrame);
        }

        return string.Create(CultureInfo.InvariantCulture,
            $"scene={Name} frame_ms={BenchRunner.Median(frameMs):F3} total_ms={BenchRunner.Median(totalMs):F1} physics_ms={BenchRunner.Median(physicsMs):F1} ratio={BenchRunner.Median(ratios):F3} alloc_bytes_per_frame={alloc} bodies={bodies}");
    }

    private static string PhaseLine(FrameRun run)
    {
        var line = new System.Text.StringBuilder("phases");
        for (int c = 0; c + 1 < PhaseCuts.Length; c++)
        {
            double frame = 0, library = 0;
            for (int f = PhaseCuts[c]; f < PhaseCuts[c + 1]; f++)
            {
                frame += run.FrameMs[f];
                library += run.PhysicsMs[f];
            }

            line.Append(CultureInfo.InvariantCulture, $" [{PhaseCuts[c]},{PhaseCuts[c + 1]}) ours={frame - library:F1} lib={library:F1}");
        }

        return line.ToString();
    }

    public static Scene Build()
    {
        var scene = new Scene(1);
        var handles = GameScene.Build(scene, new GameSceneOptions { DemoProps = false });
        var humans = HumanTemplates.Build(scene, handles.Materials);
        float spacing = 0.78f;
        float left = -(Humans - 1) * spacing / 2f;
        for (int i = 0; i < Humans; i++)
        {
            var variant = humans.Variants[i % humans.Variants.Count];
            scene.Instantiate(variant.Template, new Vector3(left + (i * spacing), 1.4f, 0f), 0f);
        }

        return scene;
    }
}
