namespace Knockabout.Engine.Diagnostics;

/// <summary>How much of the scene a <see cref="SnapshotWalker"/> writes.</summary>
internal enum SnapshotScope
{
    /// <summary>
    /// What a replay must reproduce: every active object's name, tag, layer, parent, placement, body
    /// state and each behaviour's public fields. This is what the replay hash covers.
    /// </summary>
    Replay,

    /// <summary>The readable snapshot: the replay content plus private fields, animator parameters, the camera, joints, widgets and inactive objects.</summary>
    Full,
}
