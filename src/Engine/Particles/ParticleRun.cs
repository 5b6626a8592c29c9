namespace Knockabout.Engine.Particles;

/// <summary>
/// What one <see cref="ParticleSystem"/> needs in every frame, kept in its scene's
/// <see cref="ParticleStore"/> side by side with the other systems' (one cache line each), so the
/// per-frame pass reads a packed array instead of hundreds of scattered component objects: the
/// live state (what playing did) and copies of the settings the pass reads, which the system's
/// setters keep equal to its own fields. Its particles are
/// <see cref="Count"/> entries of the store's pool from <see cref="Start"/>, room for
/// <see cref="Capacity"/>. Times in seconds; a free run has no <see cref="System"/>.
/// </summary>
internal struct ParticleRun
{
    public ParticleSystem? System;
    public int Start;
    public int Capacity;
    public int Count;

    // Copies of the system's settings (see ParticleSystem's setters).
    public int MaxParticles;
    public float EmissionRate;
    public float Duration;
    public float GravityModifier;
    public int BurstCount;

    /// <summary>The earliest and latest burst times of a cycle (when <see cref="BurstCount"/> is above 0).</summary>
    public float FirstBurst;
    public float LastBurst;

    // What playing did.
    public float DelayLeft;
    public float CycleTime;
    public float EmitDebt;

    /// <summary>This run's place in the store's turn order, or -1 while it has none.</summary>
    public int Turn;

    public bool Looping;
    public bool Local;
    public bool DestroyWhenDone;
    public bool Playing;
    public bool AwakePending;
    public bool EverPlayed;
    public bool Finished;
    public bool InWorld;

    /// <summary>Stopped, empty and not to remove itself: the pass skips it until it is given work.</summary>
    public bool Resting;

    /// <summary>The system is gone; the run is freed once it has left the turn order.</summary>
    public bool Detached;

    /// <summary>Finished playing with a stop action that removes the object (see <see cref="ParticleStopAction.Destroy"/>).</summary>
    public readonly bool RemovesItself => Finished && EverPlayed && DestroyWhenDone;
}
