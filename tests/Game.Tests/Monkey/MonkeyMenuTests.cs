using Knockabout.Engine.Core;
using Knockabout.Game.Interaction;
using Knockabout.Game.Menus;
using Knockabout.Game.Spawning;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Monkey;

/// <summary>The soak reaches the menus: opened, on a selection (group mode), attaching parts and copying.</summary>
public sealed class MonkeyMenuTests
{
    [Fact]
    public void The_soak_opens_menus_on_bodies_and_selections_attaches_and_copies_without_a_fault()
    {
        // A seed whose game reaches every one of these within its frames.
        const int seed = 16;
        var run = new MonkeyRun(seed);
        var touch = run.Scene.MainCamera!.Object.GetComponent<CameraMovementForPhone>()!;
        bool menu = false, zone = false, group = false, attached = false, copied = false;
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
        Assert.True(report.Passed, report.ToLine());
        Assert.True(menu && zone && group && attached && copied, $"seed {seed}: menu {menu}, zone {zone}, group {group}, attached {attached}, copied {copied}");
    }
}
