using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Menus;
using Knockabout.Game.Panels;
using Knockabout.Game.Tests.Support;

namespace Knockabout.Game.Tests.Menus;

/// <summary>
/// Context menus in the game scene without the gesture that opens them: a copy of the game's menu
/// template put on the main canvas at a screen point with a target and origin, its entries
/// optionally replaced (bound to the copy itself) before its creation step runs.
/// </summary>
internal static class MenuScene
{
    /// <summary>Opens a menu as the touch controller would and runs its creation step.</summary>
    public static ContextMenu Open(GameHarness h, SceneObject? target, SceneObject? origin = null, Vector2? screen = null, Func<ContextMenu, MenuButton[]>? entries = null)
    {
        var copy = h.Scene.Instantiate(h.Touch.menu!, h.Touch.mainCanvas);
        copy.LocalScale = Vector3.One;
        var at = screen ?? new Vector2(640, 360);
        copy.Position = new Vector3(at, 0f);
        var menu = copy.GetComponent<ContextMenu>()!;
        menu.trg = target;
        menu.origin = origin ?? target;
        if (entries is not null)
        {
            menu.buttons = entries(menu);
        }

        h.Scene.RunPendingCreations();
        return menu;
    }

    /// <summary>Entries named "Row i" that run nothing.</summary>
    public static MenuButton[] Rows(int count) =>
        Enumerable.Range(0, count).Select(i => new MenuButton { name = $"Row {i}", textOn = "on", textOff = "off" }).ToArray();

    /// <summary>The label of the menu's button named <paramref name="name"/>.</summary>
    public static ToggleText Label(ContextMenu menu, string name) =>
        menu.Container!.Object.Children.Single(c => c.Name == name).GetComponentInChildren<ToggleText>(includeInactive: true)!;

    /// <summary>Makes <paramref name="objects"/> the selection list.</summary>
    public static void Select(GameHarness h, params SceneObject[] objects)
    {
        h.Touch.selectedObjects.Clear();
        h.Touch.selectedObjects.AddRange(objects);
    }

    public static Body BodyOf(SceneObject o) => o.GetComponent<Body>()!;

    /// <summary>While paused, a short drag of the selected body at <paramref name="at"/> gathers the selection into its container.</summary>
    public static void GatherByPausedDrag(GameHarness h, Vector2 at)
    {
        h.SetTimeScale(0f);
        h.Down(0, at);
        h.Step();
        h.Move(0, at + new Vector2(0.5f, 0f));
        h.Step();
        h.Up(0);
        h.Step();
    }
}
