namespace Knockabout.Engine.Particles;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>
    /// From a segment of half-length radius across the emit axis, flying along the axis turned by
    /// a random angle within plus or minus the cone angle.
    /// </summary>
    Cone,

    /// <summary>From a random point of a disc of the radius, flying straight out from its centre (any direction).</summary>
    Circle,
}
