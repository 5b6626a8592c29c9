using System.Globalization;
using System.Numerics;
using System.Text;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Tests.Physics.Support;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>
/// While every body sleeps the world stands in for the library's step; the world must then go
/// exactly as it would have under the library's own steps, through the changes a sleeping world
/// meets: a shorter step, a new static shape, a filter change, a moved static body, something dropped on the
/// pile and a body woken by hand. Two copies of one scene run the same script, one with the stand-in
/// and one without, and must agree bit for bit, frame after frame, poses, speeds, sleep and reports;
/// neither may change a sleep flag behind the world's count of sleep changes.
/// </summary>
public class IdleStepTests
{
    [Fact]
    public void A_sleeping_world_goes_exactly_as_under_the_library_steps()
    {
        var withIdle = Run(idleAllowed: true, out long idleSteps, out long missesWithIdle);
        var without = Run(idleAllowed: false, out long none, out long missesWithout);

        Assert.True(idleSteps > 100, $"the stand-in took only {idleSteps} steps");
        Assert.Equal(0, none);

        // Through all of it, no sleep flag changed behind the world's count of sleep changes.
        Assert.Equal(0, missesWithIdle);
        Assert.Equal(0, missesWithout);
        Assert.Equal(without.Count, withIdle.Count);
        for (int f = 0; f < without.Count; f++)
        {
            Assert.True(without[f] == withIdle[f], $"frame {f} differs:\n library: {without[f]}\n idle:    {withIdle[f]}");
        }
    }

    private static List<string> Run(bool idleAllowed, out long idleSteps, out long misses)
    {
        var scene = new Scene(1);
        scene.Physics.IdleStep.Allowed = idleAllowed;
        scene.Physics.AuditsSleepSignal = true;
        var ground = PhysicsFixture.Ground(scene);
        var bodies = new List<Body>();
        for (int i = 0; i < 3; i++)
        {
            bodies.Add(PhysicsFixture.Box(scene, new Vector2(0.05f * i, 0.5f + i), name: "Box " + i));
        }

        bodies.Add(PhysicsFixture.Ball(scene, new Vector2(4f, 0.5f)));
        var log = bodies[0].Object.AddComponent<ContactLog>();
        var ballLog = bodies[3].Object.AddComponent<ContactLog>();
        var frames = new List<string>();

        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                scene.Frame(PhysicsFixture.Step);
                frames.Add(Fingerprint(scene, bodies, log, ballLog));
            }
        }

        Frames(300);

        // A shorter step while all sleeps, then a wake under it: the library scales the kept
        // contacts' warm start by the ratio of its last two steps.
        scene.Time.FixedStep = 0.01f;
        Frames(30);
        bodies[2].IsAwake = true;
        Frames(240);
        scene.Time.FixedStep = PhysicsFixture.Step;
        Frames(60);

        // A new static shape over the sleeping ball: only the search for new pairs finds it.
        var shelf = scene.CreateObject("Shelf");
        shelf.Position = new Vector3(4f, 0.9f, 0f);
        shelf.AddComponent<BoxCollider>().Size = new Vector2(1f, 0.2f);
        Frames(120);
        scene.Physics.IgnoreCollision(bodies[3].AttachedColliders[0], ground);
        Frames(60);
        ground.Object.Position += new Vector3(0f, 0.001f, 0f);
        Frames(60);
        bodies.Add(PhysicsFixture.Box(scene, new Vector2(0.1f, 6f), name: "Dropped"));
        Frames(240);
        bodies[1].IsAwake = true;
        Frames(240);

        idleSteps = scene.Physics.IdleStep.IdleSteps;
        misses = scene.Physics.SleepSignalMisses;
        return frames;
    }

    private static string Fingerprint(Scene scene, List<Body> bodies, ContactLog log, ContactLog ballLog)
    {
        var sb = new StringBuilder();
        foreach (var b in bodies)
        {
            var p = b.Object.Position;
            sb.Append(CultureInfo.InvariantCulture, $"{b.Object.Name}:{BitConverter.SingleToInt32Bits(p.X)},{BitConverter.SingleToInt32Bits(p.Y)},")
              .Append(CultureInfo.InvariantCulture, $"{BitConverter.SingleToInt32Bits(b.Object.Rotation)},{b.Velocity.X:R},{b.Velocity.Y:R},{b.AngularVelocity:R},{b.IsAwake} ");
        }

        sb.Append(CultureInfo.InvariantCulture, $"contacts={scene.Physics.ContactCount} ");
        foreach (var l in new[] { log, ballLog })
        {
            sb.Append(CultureInfo.InvariantCulture, $"[{l.Count("begin")} {l.Count("persist")} {l.Count("end")}]");
        }

        return sb.ToString();
    }
}
