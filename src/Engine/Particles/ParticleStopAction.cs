namespace Knockabout.Engine.Particles;

/// <summary>What a particle system does once it has stopped emitting and its last particle has died.</summary>
public enum ParticleStopAction
{
    None,

    /// <summary>Destroys the system's scene object (with its children) at the end of that frame.</summary>
    Destroy,
}
