using System.Numerics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Interaction;

/// <summary>
/// The touch controller's entry points into multi-selection and context menus. The gesture loop
/// and the delayed call call these; each hands the work to the controller's
/// <see cref="TouchSelection"/> or <see cref="TouchContextMenus"/>, where those subsystems plug in.
/// </summary>
public sealed partial class CameraMovementForPhone
{
    // The seams are get-only, so a scene copy leaves them alone: a copied controller keeps the
    // ones its own constructor made, bound to itself rather than to the source.
    public CameraMovementForPhone()
    {
        Selection = new TouchSelection(this);
        ContextMenus = new TouchContextMenus(this);
    }

    /// <summary>The multi-selection steps this controller calls.</summary>
    internal TouchSelection Selection { get; }

    /// <summary>The context-menu steps this controller calls.</summary>
    internal TouchContextMenus ContextMenus { get; }

    /// <summary>Receiver of the delayed "ContextMenuOpen": opens the held object's context menu.</summary>
    public void ContextMenuOpen() => ContextMenus.OpenForHeld();

    /// <summary>Receiver of the delayed "SelectZoneOpen": opens a selection zone at the pointer.</summary>
    public void SelectZoneOpen() => Selection.OpenZone();

    /// <summary>Stretches the open selection zone to the finger.</summary>
    private void ResizeSelectZone() => Selection.ResizeZone();

    /// <summary>Gathers the selected objects under a selection container at the world point.</summary>
    private void GatherSelection(Vector3 point) => Selection.Gather(point);

    /// <summary>Per-frame upkeep of the selection list and container.</summary>
    private void MaintainSelection() => Selection.Maintain();

    /// <summary>Closes every open context menu.</summary>
    private void CloseContextMenus() => ContextMenus.CloseAll();

    /// <summary>
    /// Lets the selected hierarchies go from the selection container and destroys it, so their own
    /// top-level objects are theirs again (the group copy moves those, not the container).
    /// </summary>
    public void DissolveSelectionContainer() => Selection.Dissolve();

    /// <summary>Tints every selected object that has a sprite white again.</summary>
    public void CleanSelected() => Selection.TintAll(ColorF.White);

    /// <summary>Tints every selected object that has a sprite with the selection tint.</summary>
    public void PaintSelected() => Selection.TintAll(TouchSelection.SelectionTint);

    /// <summary>
    /// A right-click (the mouse's secondary press) does at once what a resting finger does after
    /// the delay: on a held object it opens the object's menu and lets the object go (a right-drag
    /// then moves nothing); on empty space it opens the selection zone, which the drag stretches.
    /// </summary>
    private void OpenAtOnce()
    {
        if (ConstraintToolOn)
        {
            return;
        }

        if (HasHeld)
        {
            ContextMenuOpen();
            ResetValues();
        }
        else
        {
            SelectZoneOpen();
        }
    }
}
