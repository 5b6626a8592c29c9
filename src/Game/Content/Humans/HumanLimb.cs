using System.Numerics;

namespace Knockabout.Game.Content.Humans;

/// <summary>
/// One row of the human layout: a limb as it stands in the upright pose, facing +x, with the sole
/// at pixel row 0. Pixel values are art pixels (<see cref="Art.ArtBook.PixelsPerUnit"/> to the metre):
/// <see cref="X"/>, <see cref="Y"/> the lower-left corner of the sprite and collider box and
/// <see cref="Width"/>, <see cref="Height"/> its size; <see cref="Joint"/> the hinge's point, shared
/// with the parent limb. <see cref="Parent"/> is the row of the parent limb (-1: the ragdoll root).
/// Angles in degrees (limits are this limb's angle relative to its parent's), mass in kg, forces in N.
/// <see cref="Back"/> limbs are on the far side: drawn behind the body and a shade darker.
/// <see cref="Z"/> orders drawing (smaller is nearer).
/// </summary>
public sealed record HumanLimb(
    string Name,
    LimbKind Kind,
    int Parent,
    bool Back,
    float X,
    float Y,
    float Width,
    float Height,
    Vector2 Joint,
    float Lower,
    float Upper,
    float Mass,
    float Rest,
    float Force,
    bool RememberPos,
    float BreakForce,
    float Z)
{
    /// <summary>Centre of the sprite and collider in art pixels.</summary>
    public Vector2 Centre => new(X + (Width / 2f), Y + (Height / 2f));
}
