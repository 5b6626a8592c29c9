using System.Numerics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Particles;

/// <summary>
/// One live particle, as read and written with <see cref="ParticleSystem.GetParticles(Particle[])"/>
/// and <see cref="ParticleSystem.SetParticles(Particle[], int)"/>. Position (world units) and
/// velocity (units per second) are in the system's simulation space (world, or the emitter's
/// local space). <see cref="Rotation"/> is in degrees counter-clockwise, measured from the
/// emitter's world rotation (the drawn angle is the emitter's rotation plus this one), so
/// writing minus the emitter's angle keeps a particle upright on screen. <see cref="Size"/> is
/// the drawn width in world units. <see cref="Color"/> is the particle's own colour, before the
/// system's colour-over-lifetime. A particle dies when <see cref="RemainingLifetime"/> reaches 0;
/// <see cref="StartLifetime"/> is what it had at birth (seconds).
/// </summary>
public struct Particle
{
    public Vector3 Position { get; set; }

    public Vector3 Velocity { get; set; }

    public float Rotation { get; set; }

    public float Size { get; set; }

    public ColorF Color { get; set; }

    public float RemainingLifetime { get; set; }

    public float StartLifetime { get; set; }

    /// <summary>How far through its life, 0 at birth to 1 at death.</summary>
    public readonly float Age01 => StartLifetime > 0f ? Math.Clamp(1f - RemainingLifetime / StartLifetime, 0f, 1f) : 1f;
}
