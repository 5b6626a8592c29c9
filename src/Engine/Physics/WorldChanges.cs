namespace Knockabout.Engine.Physics;

/// <summary>
/// What a physics world must bring up to date before it next steps or answers: set when bodies,
/// colliders or joints come, go or change, cleared by the sync (or the step) that redoes the part.
/// </summary>
[Flags]
internal enum WorldChanges
{
    None = 0,

    /// <summary>Colliders must find their nearest bodies again (hierarchy or components changed).</summary>
    Structure = 1 << 0,

    /// <summary>Bodies must be sorted parents first again.</summary>
    BodyOrder = 1 << 1,

    /// <summary>Colliders must rebuild changed shapes.</summary>
    Shapes = 1 << 2,

    /// <summary>Bodies marked for it must recompute their mass data.</summary>
    Mass = 1 << 3,

    /// <summary>Joints must rebuild against their current bodies.</summary>
    Joints = 1 << 4,

    /// <summary>The list of bodies that need a look before each step (scaled gravity, frozen turns) must be rebuilt.</summary>
    PreStepList = 1 << 5,

    /// <summary>The trigger pass must find its trigger areas again.</summary>
    TriggerScan = 1 << 6,

    /// <summary>A material the world's colliders use was edited: colliders must apply its values.</summary>
    Materials = 1 << 7,

    /// <summary>Everything the sync redoes (the lists of the step and the trigger pass are kept apart).</summary>
    SyncParts = Structure | BodyOrder | Shapes | Mass | Joints | Materials,
}
