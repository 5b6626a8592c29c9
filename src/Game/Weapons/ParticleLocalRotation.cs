using Knockabout.Engine.Core;
using Knockabout.Engine.Particles;

namespace Knockabout.Game.Weapons;

/// <summary>
/// Keeps the single particle of a particle system turned against its object's rotation, so it
/// keeps its on-screen angle while the object turns. After each frame the system holds at most
/// that one particle.
/// <para>Lifecycle: every frame, once the behaviours run; without a system it does nothing.</para>
/// </summary>
public sealed class ParticleLocalRotation : Behaviour
{
    /// <summary>The one-particle system.</summary>
    public ParticleSystem? system;

    protected override void OnFrame()
    {
        // A kept shot effect waits most of its life with nothing to turn.
        if (!Component.Exists(system) || system.ParticleCount == 0)
        {
            return;
        }

        // Turned in place (the system has particles, so it is in its per-frame pass already).
        system.KeepOldest(1);
        system.ParticlesToChange[0].Rotation = -Object.Rotation;
    }
}
