namespace Knockabout.Engine.Core;

/// <summary>
/// The part of an object that places it in placement batches (a simulated body) and may leave a
/// placement pending with itself instead of writing the object: the object takes it in when it
/// is next read or changed (see <see cref="SceneObject.JoinBatchPlacement"/>). Whatever reads or
/// changes placements anywhere in the scene first takes in every pending one that could be
/// affected, so a pending placement is taken in exactly as it would have been written.
/// </summary>
internal interface IPoseSource
{
    /// <summary>
    /// Set by the object: whether a placement may be left pending with this source. True only
    /// while the object has this one batch placer, one placement observer (the batch's owner)
    /// and no child that follows it in a batch, so a write of it would tell or mark nobody.
    /// </summary>
    bool DefersPose { set; }

    /// <summary>
    /// Hands over the pending placement, if any, and forgets it: world x and y, world rotation
    /// (degrees) and the placement version the write was given. False when none is pending.
    /// </summary>
    bool TakePendingPose(out float x, out float y, out float rotation, out ulong version);
}
