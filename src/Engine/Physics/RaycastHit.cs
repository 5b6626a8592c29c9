using System.Numerics;

namespace Knockabout.Engine.Physics;

/// <summary>
/// The first collider a ray met: the world point (metres), the surface normal there (unit, pointing
/// out of the collider toward the ray's origin side), the distance from the origin along the ray
/// (metres) and the fraction of the cast length. A ray that starts inside a collider hits it at
/// distance 0 with the normal opposite to the ray's direction.
/// </summary>
public readonly record struct RaycastHit(Collider Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    /// <summary>The body the collider rides on, or null for a static collider.</summary>
    public Body? Body => Collider.AttachedBody;
}
