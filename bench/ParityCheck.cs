/*
 * Advances the engine build and the raw build of one scene in lockstep, then pairs their bodies by
 * list index and reports the widest gap in position. Pairing holds only while both builds create
 * their dynamic bodies in the same order. Rotation and velocity are not compared.
 */
using System.Globalization;
using Knockabout.Engine.Physics;
using nkast.Aether.Physics2D.Dynamics;

namespace Knockabout.Bench;

/// <summary>
/// Confirms that both sides of a scene solve the same problem: after the full run, the largest
/// distance between an engine body and its raw twin (dynamic bodies in creation order).
/// </summary>
internal static class ParityCheck
{
    public static string Run(BenchScene scene)
    {
        // A scene whose builds are not these two stepper types, such as one with a null raw side,
        // is reported as n/a.
        if (scene.BuildEngine() is not EngineStepper engine || scene.BuildRaw() is not RawStepper raw)
        {
            return $"scene={scene.Name} parity=n/a";
        }

        // An unset or unparsable PARITY_STEPS falls back to the scene's own count; 0 compares the
        // starting poses.
        int steps = int.TryParse(Environment.GetEnvironmentVariable("PARITY_STEPS"), out int n0) ? n0 : scene.Steps;
        for (int i = 0; i < steps; i++)
        {
            engine.Step();
            raw.Step();
        }

        var engineBodies = engine.Scene.FindAll<Knockabout.Engine.Physics.Body>();
        var rawBodies = new List<nkast.Aether.Physics2D.Dynamics.Body>();
        foreach (var b in raw.World.BodyList)
        {
            // Static bodies, such as the world anchor, would shift the indices used for pairing.
            if (b.BodyType == BodyType.Dynamic)
            {
                rawBodies.Add(b);
            }
        }

        float worst = 0f;
        // Stays -1 unless some pair lies more than 0 apart.
        int worstIndex = -1;
        int awakeEngine = 0, awakeRaw = 0;
        // Surplus bodies on the longer side go uncompared and show only in the bodies= counts.
        int n = Math.Min(engineBodies.Count, rawBodies.Count);
        for (int i = 0; i < n; i++)
        {
            var e = engineBodies[i].Position;
            var r = rawBodies[i].Position;
            float d = MathF.Sqrt((e.X - r.X) * (e.X - r.X) + (e.Y - r.Y) * (e.Y - r.Y));
            if (d > worst)
            {
                worst = d;
                worstIndex = i;
            }
            awakeEngine += engineBodies[i].IsAwake ? 1 : 0;
            awakeRaw += rawBodies[i].Awake ? 1 : 0;
        }

        return string.Create(CultureInfo.InvariantCulture,
            $"scene={scene.Name} bodies={engineBodies.Count}/{rawBodies.Count} max_pose_diff_m={worst:G4} worst_body={worstIndex} awake={awakeEngine}/{awakeRaw}");
    }
}
