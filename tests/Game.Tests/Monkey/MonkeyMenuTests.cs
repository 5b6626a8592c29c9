using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Interaction;
using Knockabout.Game.Menus;
using Knockabout.Game.Spawning;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Monkey;

/// <summary>The soak reaches the menus: opened on bodies and on selections (group mode), attaching and releasing, and copying.</summary>
public sealed class MonkeyMenuTests
{
    [Fact]
    public void The_soak_opens_menus_on_bodies_and_selections_attaches_releases_and_copies_without_a_fault()
    {
        // Random play reaches every one of these within a few short games, each of which must pass
        // its soak; more than one seed keeps the test from resting on one seed's luck.
        var seen = new Reached();
        for (int seed = 1; seed <= 16 && !seen.All; seed++)
        {
            Play(seed, seen);
        }

        Assert.True(seen.All, seen.ToString());
    }

    private static void Play(int seed, Reached seen)
    {
        var run = new MonkeyRun(seed);
        var touch = run.Scene.MainCamera!.Object.GetComponent<CameraMovementForPhone>()!;
        // Parts seen attached (a record and no body of their own); one seen later with a body and
        // no record again was released.
        var parts = new HashSet<SceneObject>();
        for (int i = 0; i < 4000; i++)
        {
            run.Frames(1);
            var open = run.Scene.FindAll<ContextMenu>();
            seen.Menu |= open.Count > 0;
            seen.Group |= open.Exists(m => m.trg is not null && touch.selectedObjects.Contains(m.trg));
            seen.Zone |= SceneObject.Exists(touch.capturedSelectZone);
            seen.Copied |= run.Scene.Find(ObjectNames.CopyContainer) is not null;
            foreach (var record in run.Scene.FindAll<RigidBodyData>())
            {
                if (record.Object.GetComponent<Body>() is null)
                {
                    parts.Add(record.Object);
                    seen.Attached = true;
                }
            }

            seen.Released |= parts.Any(p => SceneObject.Exists(p) && p.GetComponent<Body>() is not null && p.GetComponent<RigidBodyData>() is null);
        }

        var report = run.Soak.Report();
        Assert.True(report.Passed, $"seed {seed}: {report.ToLine()}");
    }

    private sealed class Reached
    {
        public bool Menu, Zone, Group, Attached, Released, Copied;

        public bool All => Menu && Zone && Group && Attached && Released && Copied;

        public override string ToString() =>
            $"menu {Menu}, zone {Zone}, group {Group}, attached {Attached}, released {Released}, copied {Copied}";
    }
}
