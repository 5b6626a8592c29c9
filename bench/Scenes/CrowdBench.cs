using System.Globalization;
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Content;
using Knockabout.Game.Content.Humans;
using Knockabout.Game.Living;

namespace Knockabout.Bench.Scenes;

/// <summary>
/// A mess at scale: N humans (every other one killed on its first frame) and N props (the sleeping
/// kinds) dropped in a
/// grid over the game scene (camera, HUD, spawn menu and all), so they fall and pile, run for
/// 20 s of game time (1200 frames of 1/60 s). One line per N: the median whole frame and the
/// median time inside the library's step calls per frame (ms), their ratio, the median frame of
/// the last 5 s (the pile at rest), the bytes allocated per frame over the second half, and the
/// bodies awake and in all at the end. A warm-up run of the smallest size comes first, untimed.
/// With --trace, each second of game time also prints its median frame, awake bodies and contacts.
/// </summary>
internal sealed class CrowdBench : BenchScene
{
    public const int Frames = 1200;
    public const int SettledFrames = 300;
    public const float FrameSeconds = 1f / 60f;
    public const int Columns = 40;
    public const float ColumnPitch = 1.5f;
    public const float RowPitch = 2.4f;

    /// <summary>The sizes one call without a size measures.</summary>
    public static readonly int[] DefaultSizes = [100, 200, 400];

    public override string Name => "crowd";

    public override int Steps => Frames;

    public override IStepper BuildEngine() => new FrameStepper(Build(DefaultSizes[0]));

    public override IStepper? BuildRaw() => null;

    /// <summary>The report lines for <paramref name="sizes"/>, after one untimed warm-up.</summary>
    /// <param name="holdSeconds">When above 0, each size's scene keeps running settled frames for that many seconds of wall time after its line, untimed, so a profiler can attach to the settled pile alone.</param>
    public static IEnumerable<string> Measure(IReadOnlyList<int> sizes, bool trace = false, double holdSeconds = 0)
    {
        var warm = Build(Math.Min(sizes.Min(), 50));
        for (int f = 0; f < 240; f++)
        {
            warm.Frame(FrameSeconds);
        }

        foreach (int n in sizes)
        {
            var scene = Build(n);
            yield return MeasureOne(scene, n, trace);
            Hold(scene, holdSeconds);
        }
    }

    public static Scene Build(int n)
    {
        var scene = new Scene(1);
        var handles = GameScene.Build(scene, new GameSceneOptions { DemoProps = false });
        var humans = HumanTemplates.Build(scene, handles.Materials);
        // Every prop but the gyroscope, whose body never sleeps by design and so keeps any pile it lies in awake.
        var props = handles.Props!.All.Where(p => p != handles.Props.Gyroscope).ToList();

        // Rows alternate humans and props, each row offset by half a pitch from the one below so
        // nothing lands squarely on what is under it and the rows fold into one pile.
        int rows = (n + Columns - 1) / Columns;
        float left = -(Columns - 1) * ColumnPitch / 2f;
        int spawnedHumans = 0, spawnedProps = 0;
        for (int r = 0; r < rows * 2; r++)
        {
            bool humanRow = r % 2 == 0;
            float y = 1.6f + (r * RowPitch);
            for (int c = 0; c < Columns; c++)
            {
                float x = left + (c * ColumnPitch) + ((r / 2) % 2 * ColumnPitch / 2f);
                if (humanRow && spawnedHumans < n)
                {
                    var variant = humans.Variants[spawnedHumans % humans.Variants.Count];
                    scene.Instantiate(variant.Template, new Vector3(x, y, 0f), 0f);
                    spawnedHumans++;
                }
                else if (!humanRow && spawnedProps < n)
                {
                    var prop = props[spawnedProps % props.Count];
                    scene.Instantiate(prop.Template, new Vector3(x, y, 0f), (spawnedProps * 37) % 90);
                    spawnedProps++;
                }
            }
        }

        // Half of them dead from the start: a pile of the dead must come to rest as the living stir.
        scene.Frame(FrameSeconds);
        int i = 0;
        foreach (var head in scene.FindAll<HumanController>().Where(h => h.head))
        {
            if (i++ % 2 == 1)
            {
                head.Hit(head.Object.Position, 1000f);
            }
        }

        return scene;
    }

    private static void Hold(Scene scene, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            for (int f = 0; f < 60; f++)
            {
                scene.Frame(FrameSeconds);
            }
        }
    }

    private static string MeasureOne(Scene scene, int n, bool trace)
    {
        var run = FrameRun.Of(scene, Frames, trace ? (f, frames, physics) => Trace(scene, f, frames, physics) : null);
        double frameMs = run.MedianFrameMs;
        double physicsMs = run.MedianPhysicsMs;
        double settledMs = BenchRunner.Median([.. run.FrameMs[(Frames - SettledFrames)..]]);
        var world = scene.Physics;
        return string.Create(CultureInfo.InvariantCulture,
            $"scene=crowd n={n} frame_ms={frameMs:F3} physics_ms={physicsMs:F3} ratio={frameMs / physicsMs:F3} settled_frame_ms={settledMs:F3} alloc_bytes_per_frame={run.AllocPerFrame} awake_bodies={world.AwakeBodyCount} bodies={world.BodyCount}");
    }

    /// <summary>At the end of each second of game time: that second's median frame and library time, and the bodies awake.</summary>
    private static void Trace(Scene scene, int f, double[] frames, double[] physics)
    {
        if (f % 60 != 59)
        {
            return;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  t={(f + 1) / 60}s frame_ms={BenchRunner.Median([.. frames[(f - 59)..(f + 1)]]):F2} physics_ms={BenchRunner.Median([.. physics[(f - 59)..(f + 1)]]):F2} awake={scene.Physics.AwakeBodyCount} contacts={scene.Physics.ContactCount}"));
    }

    /// <summary>One whole frame of 1/60 s per call.</summary>
    private sealed class FrameStepper(Scene scene) : IStepper
    {
        public void Step() => scene.Frame(FrameSeconds);
    }
}
