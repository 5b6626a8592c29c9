using System.Numerics;

namespace Knockabout.Game.Interaction;

/// <summary>
/// The touch controller's entry points into multi-selection and context menus. The gesture loop
/// and the delayed call already call them; their bodies come with the selection subsystem (as the
/// implementations of the partial methods below), and until then every one of them does nothing.
/// </summary>
public sealed partial class CameraMovementForPhone
{
    /// <summary>Receiver of the delayed "ContextMenuOpen": opens the held object's context menu.</summary>
    public void ContextMenuOpen() => OpenContextMenu();

    /// <summary>Receiver of the delayed "SelectZoneOpen": opens a selection zone at the pointer.</summary>
    public void SelectZoneOpen() => OpenSelectZone();

    partial void OpenContextMenu();

    partial void OpenSelectZone();

    /// <summary>Stretches the open selection zone to the finger.</summary>
    partial void ResizeSelectZone();

    /// <summary>Gathers the selected objects under a selection container at the world point.</summary>
    partial void GatherSelection(Vector3 point);

    /// <summary>Per-frame upkeep of the selection list and container.</summary>
    partial void MaintainSelection();

    /// <summary>Closes every open context menu (the menu closer on the main canvas, with 0 kept).</summary>
    partial void CloseContextMenus();
}
