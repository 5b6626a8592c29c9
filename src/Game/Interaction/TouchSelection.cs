using System.Numerics;

namespace Knockabout.Game.Interaction;

/// <summary>
/// The touch controller's multi-selection: opening the selection zone under a still finger,
/// stretching it with the finger, gathering the selected objects under the selection container,
/// and the per-frame upkeep of the selection list. The selection list, zone and container stay
/// the controller's fields, since other subsystems read and clear them there; this type holds the
/// steps that work on them, so selection grows here and not in the gesture loop.
/// Lifecycle: made by its controller's constructor and lives as long as the controller; a copied
/// controller makes its own. Until multi-selection is built every operation does nothing.
/// </summary>
internal sealed class TouchSelection
{
    public TouchSelection(CameraMovementForPhone touch) => Touch = touch;

    /// <summary>The touch controller whose selection this is.</summary>
    public CameraMovementForPhone Touch { get; }

    /// <summary>Opens the selection zone at the pointer (the receiver of the delayed "SelectZoneOpen").</summary>
    public void OpenZone()
    {
    }

    /// <summary>Stretches the open zone to the pointer and selects what lies inside.</summary>
    public void ResizeZone()
    {
    }

    /// <summary>Puts the selection into the selection container at <paramref name="point"/> (world) and makes the container the held object.</summary>
    public void Gather(Vector3 point)
    {
    }

    /// <summary>End-of-frame upkeep: dissolves the container of an empty selection, drops destroyed entries.</summary>
    public void Maintain()
    {
    }
}
