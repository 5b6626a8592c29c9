using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Weapons;

namespace Knockabout.Bench.Scenes;

/// <summary>
/// 1,000 boxes in a square grid around a detonator with 360 rays, without gravity: each run
/// places a fresh explosive at the centre and times its <see cref="Detonator.Detonate"/> call
/// alone (the removal of its collider, the 360 rays, the pushes), then lets the end of the frame
/// remove it. The boxes are pushed but never stepped, so every detonation meets the same scene.
/// It has no raw-library twin: <see cref="Measure"/> reports the median detonation.
/// </summary>
internal sealed class ExplosionBench : BenchScene
{
    public const int Bodies = 1000;
    public const int Detonations = 200;
    public const int Warmup = 20;
    public const double WarmupSeconds = 1.0;

    public override string Name => "explosion";

    public override int Steps => Detonations;

    public override IStepper BuildEngine() => new DetonationStepper(Build());

    public override IStepper? BuildRaw() => null;

    /// <summary>The report line: the median of the timed detonations.</summary>
    public string Measure()
    {
        var scene = Build();

        // Long enough for the runtime to have compiled the hot paths fully (it waits for a quiet
        // spell before it does), as in a game that has been running for a moment: otherwise the
        // timed detonations measure the first, unoptimised code as much as the explosion.
        var warming = Stopwatch.StartNew();
        for (int i = 0; i < Warmup || warming.Elapsed.TotalSeconds < WarmupSeconds; i++)
        {
            Detonate(scene);
        }

        var times = new double[Detonations];
        for (int i = 0; i < Detonations; i++)
        {
            times[i] = Detonate(scene);
        }

        Array.Sort(times);
        return string.Create(CultureInfo.InvariantCulture,
            $"scene={Name} detonate_ms={times[Detonations / 2]:F4} bodies={scene.Physics.BodyCount} rays=360");
    }

    public static Scene Build()
    {
        var scene = new Scene(1);
        scene.Physics.Gravity = Vector2.Zero;

        // A 32 x 32 grid (1,024 cells) with the centre cells left free for the explosive.
        const int Side = 32;
        const float Spacing = 0.9f;
        int placed = 0;
        for (int y = 0; y < Side && placed < Bodies; y++)
        {
            for (int x = 0; x < Side && placed < Bodies; x++)
            {
                var at = new Vector2((x - (Side / 2) + 0.5f) * Spacing, (y - (Side / 2) + 0.5f) * Spacing);
                if (at.Length() < 1.5f)
                {
                    continue;
                }

                var o = scene.CreateObject("Crate");
                o.Position = new Vector3(at, 0f);
                o.AddComponent<Body>().Mass = 5f;
                o.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 0.5f);
                placed++;
            }
        }

        scene.Frame(scene.Time.FixedStep);
        return scene;
    }

    /// <summary>One explosion at the centre; returns the milliseconds of the detonation call.</summary>
    private static double Detonate(Scene scene)
    {
        var o = scene.CreateObject("Bomb");
        o.AddComponent<Body>().Mass = 1f;
        o.AddComponent<CircleCollider>().Radius = 0.2f;
        var detonator = o.AddComponent<Detonator>();
        detonator.explosionRadius = 20f;
        detonator.explosionPower = 0.01f;
        detonator.explosionDamage = 10f;
        detonator.raysCount = 360;

        // Brings the new body and collider into the world first, as a spawned explosive is.
        scene.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 0.01f);
        long t0 = Stopwatch.GetTimestamp();
        detonator.Detonate(Vector2.Zero);
        long spent = Stopwatch.GetTimestamp() - t0;
        scene.FlushDestruction();
        return spent * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>One detonation per call.</summary>
    private sealed class DetonationStepper(Scene scene) : IStepper
    {
        public void Step() => Detonate(scene);
    }
}
