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

    [NotCopied]
    private readonly Particle[] part = new Particle[1];

    protected override void OnFrame()
    {
        // A kept shot effect waits most of its life with nothing to turn.
        if (!Component.Exists(system) || system.ParticleCount == 0)
        {
            return;
        }

        int n = system.GetParticles(part);
        if (n > 0)
        {
            part[0].Rotation = -Object.Rotation;
        }

        system.SetParticles(part, n);
    }
}
