namespace Knockabout.Game.Interaction;

/// <summary>
/// The touch controller's side of the context menus: opening the held object's menu under a
/// finger that rests on it, and closing every open menu when a held body is dragged. The menus
/// themselves and their actions belong to the spawning subsystem; this type is where the touch
/// controller meets them, so menu handling grows here and not in the gesture loop.
/// Lifecycle: made by its controller's constructor and lives as long as the controller; a copied
/// controller makes its own. Until context menus are built every operation does nothing.
/// </summary>
internal sealed class TouchContextMenus
{
    public TouchContextMenus(CameraMovementForPhone touch) => Touch = touch;

    /// <summary>The touch controller these menus open from.</summary>
    public CameraMovementForPhone Touch { get; }

    /// <summary>Opens the held object's context menu at the first touch (the receiver of the delayed "ContextMenuOpen").</summary>
    public void OpenForHeld()
    {
    }

    /// <summary>Closes every open context menu.</summary>
    public void CloseAll()
    {
    }
}
