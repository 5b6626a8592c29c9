namespace Knockabout.Engine.Particles;

/// <summary>The emitter's axis that a cone points along, in its own space (turned and mirrored with the object).</summary>
public enum ParticleEmitAxis
{
    /// <summary>The object's +x: rotation 0 emits to the right.</summary>
    Right,

    /// <summary>The object's +y: rotation 0 emits upward.</summary>
    Up,
}
