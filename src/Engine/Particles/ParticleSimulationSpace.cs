namespace Knockabout.Engine.Particles;

/// <summary>Where a particle system's particles live.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>Particles stay where they were emitted; moving the emitter leaves them behind.</summary>
    World,

    /// <summary>Positions and velocities are in the emitter's own space: particles move, turn and mirror with it.</summary>
    Local,
}
