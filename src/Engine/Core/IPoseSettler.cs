namespace Knockabout.Engine.Core;

/// <summary>
/// Keeps the objects whose placements are pending with their sources (see <see cref="IPoseSource"/>)
/// and hands them all to their objects on request: before anything in the scene changes a
/// placement, since a pending placement is worked out against its parent's placement of now.
/// </summary>
internal interface IPoseSettler
{
    /// <summary>Every pending placement is taken in by its object; none is left pending.</summary>
    void SettlePoses();
}
