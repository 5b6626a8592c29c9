using Knockabout.Engine.Core;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Menus;

/// <summary>
/// Keeps at most one context menu on screen, on the main canvas: each frame, when two or more
/// active objects carry the tag "ContextMenu", every one but the newest is closed. A closing menu
/// keeps its tag until it has shrunk away, so it is counted (and closed again) meanwhile.
/// <see cref="CloseMenus"/> also closes every menu when a held body is dragged.
/// Lifecycle: lives on the canvas; keeps no state.
/// </summary>
public sealed class MenusCloser : Behaviour
{
    protected override void OnFrame()
    {
        // Fewer than two menu objects in the scene at all (open or not): nothing to close, no walk.
        if (Scene.CountListedWithTag(Tags.ContextMenu) < 2)
        {
            return;
        }

        // Counted without a lookup list: this runs every frame and must not allocate.
        var all = Scene.LiveObjects;
        int open = 0;
        for (int i = 0; i < all.Count && open < 2; i++)
        {
            if (IsOpenMenu(all[i]))
            {
                open++;
            }
        }

        if (open >= 2)
        {
            CloseMenus(1);
        }
    }

    /// <summary>
    /// Closes the open context menus but the last <paramref name="substruct"/> of them in the tag
    /// lookup's order (creation order, so the newest survive); 0 closes them all.
    /// </summary>
    public void CloseMenus(float substruct)
    {
        var menus = Scene.FindAllWithTag(Tags.ContextMenu);
        int n = menus.Count;
        for (int i = 0; i < n - substruct; i++)
        {
            menus[i].GetComponent<ContextMenu>()?.Close();
        }
    }

    private static bool IsOpenMenu(SceneObject o) => o.Tag == Tags.ContextMenu && !o.IsDestroyed && o.ActiveInHierarchy;
}
