using System.Globalization;
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Content;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Bench.Scenes;

/// <summary>
/// 400 crates in a 20 x 20 grid of the game scene, without gravity, joined through the constraint
/// tool's own <c>AddConstraint</c> into one chain: 200 ropes and 200 springs alternating, each
/// released at the next crate's centre. Whole frames of 1/60 s for 10 s of game time, so every
/// frame redraws 200 rope curves and 200 springs and keeps 400 joints' lengths. It has no raw-library
/// twin: <see cref="Measure"/> reports the median frame and the bytes allocated per frame.
/// </summary>
internal sealed class RopesBench : BenchScene
{
    public const int Side = 20;
    public const int Frames = 600;
    public const int Repetitions = 5;

    public override string Name => "ropes";

    public override int Steps => Frames;

    public override IStepper BuildEngine() => new FrameStepper(Build());

    public override IStepper? BuildRaw() => null;

    /// <summary>The report line: medians over the repetitions of each run's median frame; the least allocation seen.</summary>
    public string Measure()
    {
        FrameRun.Of(Build(), Frames);
        var frameMs = new List<double>();
        long alloc = long.MaxValue;
        int constraints = 0;
        for (int r = 0; r < Repetitions; r++)
        {
            var scene = Build();
            var run = FrameRun.Of(scene, Frames);
            constraints = scene.FindAll<Game.Constraints.ConstraintRemover>().Count;
            frameMs.Add(run.MedianFrameMs);
            alloc = Math.Min(alloc, run.AllocPerFrame);
        }

        return string.Create(CultureInfo.InvariantCulture,
            $"scene={Name} frame_ms={BenchRunner.Median(frameMs):F3} alloc_bytes_per_frame={alloc} constraints={constraints}");
    }

    public static Scene Build()
    {
        var scene = new Scene(1);
        var input = new ManualInputSource();
        scene.InputSource = input;
        var handles = GameScene.Build(scene, new GameSceneOptions { DemoProps = false });
        scene.Physics.Gravity = Vector2.Zero;
        var crates = new List<SceneObject>(Side * Side);
        for (int y = 0; y < Side; y++)
        {
            for (int x = 0; x < Side; x++)
            {
                var o = scene.CreateObject("Crate");
                o.Position = new Vector3((x - (Side / 2) + 0.5f) * 1.1f, 1f + (y * 1.1f), 0f);
                var body = o.AddComponent<Body>();
                body.Mass = 2f;
                o.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 0.5f);
                o.AddComponent<SpriteRenderer>();
                crates.Add(o);
            }
        }

        scene.Frame(FrameRun.FrameSeconds);
        var tool = handles.Constraints!.Controller;
        var camera = handles.Camera;
        for (int i = 0; i < crates.Count; i++)
        {
            var first = crates[i];
            var second = crates[(i + 1) % crates.Count];

            // The release point is read from the pointer: put the mouse over the second crate.
            var s = camera.WorldToScreenPoint(second.Position);
            input.MoveMouse(s.X, s.Y);
            scene.Frame(FrameRun.FrameSeconds);
            tool.SelectKind(i % 2 == 0 ? ConstraintKinds.Rope : ConstraintKinds.Spring);
            tool.AddConstraint(first, second, new Vector2(0.2f, 0f));
        }

        tool.SelectKind(ConstraintKinds.Off);
        scene.Frame(FrameRun.FrameSeconds);
        return scene;
    }
}
