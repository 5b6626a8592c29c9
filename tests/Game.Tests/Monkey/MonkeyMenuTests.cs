using Knockabout.Engine.Core;
using Knockabout.Game.Interaction;
using Knockabout.Game.Menus;
using Knockabout.Game.Spawning;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Monkey;

/// <summary>The soak reaches the menus: opened on bodies and on selections (group mode), and copying.</summary>
public sealed class MonkeyMenuTests
{
    [Fact]
    public void The_soak_opens_menus_on_bodies_and_selections_and_copies_without_a_fault()
    {
        // Random play reaches every one of these within a few short games, each of which must pass
        // its soak; more than one seed keeps the test from resting on one seed's luck.
        bool menu = false, zone = false, group = false, attached = false, copied = false;
        for (int seed = 1; seed <= 8 && !(menu && zone && group && copied); seed++)
        {
            Play(seed, ref menu, ref zone, ref group, ref attached, ref copied);
        }

        // Attaching needs a group menu swiped to its end on a selection of two bodies or more, which
        // short games reach only now and then; the menu tests play it through the same gestures.
        Assert.True(menu && zone && group && copied, $"menu {menu}, zone {zone}, group {group}, attached {attached}, copied {copied}");
    }

    private static void Play(int seed, ref bool menu, ref bool zone, ref bool group, ref bool attached, ref bool copied)
    {
        var run = new MonkeyRun(seed);
        var touch = run.Scene.MainCamera!.Object.GetComponent<CameraMovementForPhone>()!;
        for (int i = 0; i < 4000; i++)
        {
            run.Frames(1);
            var open = run.Scene.FindAll<ContextMenu>();
            menu |= open.Count > 0;
            group |= open.Exists(m => m.trg is not null && touch.selectedObjects.Contains(m.trg));
            zone |= SceneObject.Exists(touch.capturedSelectZone);
            attached |= run.Scene.FindFirst<RigidBodyData>() is not null;
            copied |= run.Scene.Find(ObjectNames.CopyContainer) is not null;
        }

        var report = run.Soak.Report();
        Assert.True(report.Passed, $"seed {seed}: {report.ToLine()}");
    }
}
