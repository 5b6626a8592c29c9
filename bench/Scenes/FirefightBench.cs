using System.Globalization;
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Content;
using Knockabout.Game.Content.Humans;
using Knockabout.Game.Weapons;

namespace Knockabout.Bench.Scenes;

/// <summary>
/// 20 automatic rifles, held still in the air of the game scene, each firing down into one of 20
/// standing humans for 10 s of game time: 600 frames of 1/60 s over physics steps of 0.02 s, with
/// every bullet, wound, blood effect, shell and spark of the game. One run times the whole frames
/// and, per frame, the part spent inside the physics library's own step calls; the report gives
/// the medians of both (over the frames of a run, then over the runs) and their ratio. Allocation
/// is measured over the second half of each run. It has no raw-library twin.
/// </summary>
internal sealed class FirefightBench : BenchScene
{
    public const int Pairs = 20;
    public const int Frames = 600;
    public const int Repetitions = 5;

    public override string Name => "firefight";

    public override int Steps => Frames;

    public override IStepper BuildEngine() => throw new NotSupportedException("the firefight reports through Measure");

    public override IStepper? BuildRaw() => null;

    /// <summary>The report line: medians over the repetitions of each run's figures.</summary>
    public string Measure()
    {

        FrameRun.Of(Build(), Frames);
        var frameMs = new List<double>();
        var physicsMs = new List<double>();
        long alloc = long.MaxValue;
        for (int r = 0; r < Repetitions; r++)
        {
            var run = FrameRun.Of(Build(), Frames);
            frameMs.Add(run.MedianFrameMs);
            physicsMs.Add(run.MedianPhysicsMs);
            alloc = Math.Min(alloc, run.AllocPerFrame);
        }

        double f = BenchRunner.Median(frameMs), p = BenchRunner.Median(physicsMs);
        return string.Create(CultureInfo.InvariantCulture,
            $"scene={Name} frame_ms={f:F3} physics_ms={p:F3} ratio={f / p:F3} alloc_bytes_per_frame={alloc}");
    }

    public static Scene Build()
    {
        var scene = new Scene(1);
        var handles = GameScene.Build(scene, new GameSceneOptions { DemoProps = false });
        var humans = HumanTemplates.Build(scene, handles.Materials);
        var rifle = handles.Firearms!.Rifle.Template;
        const float Spacing = 3f;
        float left = -(Pairs - 1) * Spacing / 2f;
        for (int i = 0; i < Pairs; i++)
        {
            float x = left + (i * Spacing);
            var variant = humans.Variants[i % humans.Variants.Count];
            scene.Instantiate(variant.Template, new Vector3(x, 1.4f, 0f), 0f);

            // Up and to the left of its human, aimed down through the chest into the ground.
            var gun = scene.Instantiate(rifle, new Vector3(x - 2.5f, 3.6f, 0f), -38f);
            gun.GetComponent<Body>()!.IsFullyFrozen = true;
            gun.GetComponent<Gun>()!.StartShooting();
        }

        return scene;
    }
}
