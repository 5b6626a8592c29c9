namespace Knockabout.Engine.Particles;

/// <summary>A one-off emission of <see cref="Count"/> particles at <see cref="Time"/> seconds into each cycle of a particle system.</summary>
public readonly record struct ParticleBurst(float Time, int Count);
