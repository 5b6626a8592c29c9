using Knockabout.Engine.Core;
using Knockabout.Engine.Particles;

namespace Knockabout.Game.Weapons;

/// <summary>
/// Gives each spark of a particle system a fixed random angle, measured against the orientation of
/// the top object of the own hierarchy: particle i shows rand[i] - z - 90 degrees, where rand holds
/// one angle per particle slot drawn once from [<see cref="min"/>, <see cref="max"/>].
/// <para>Lifecycle: the creation step draws the angles (one per slot of the system's maximum
/// count); every frame it rewrites the live particles' rotations. Without a system it does nothing.</para>
/// </summary>
public sealed class SparkRandomize : Behaviour
{
    /// <summary>The sparks.</summary>
    public ParticleSystem? system;

    /// <summary>Upper bound of the random angle, degrees.</summary>
    public float max;

    /// <summary>Lower bound of the random angle, degrees.</summary>
    public float min;

    /// <summary>Working copy of the live particles, sized once to the system's slots (no garbage per frame).</summary>
    [NotCopied]
    private Particle[] part = [];

    /// <summary>One fixed random angle per particle slot.</summary>
    [NotCopied]
    private float[] rand = [];

    protected override void OnCreate()
    {
        if (!Component.Exists(system))
        {
            return;
        }

        rand = new float[system.MaxParticles];
        for (int i = 0; i < rand.Length; i++)
        {
            rand[i] = Scene.Random.Range(min, max);
        }

        part = new Particle[system.MaxParticles];
    }

    protected override void OnFrame()
    {
        if (!Component.Exists(system) || rand.Length == 0)
        {
            return;
        }

        if (part.Length < system.MaxParticles)
        {
            part = new Particle[system.MaxParticles];
        }

        int n = system.GetParticles(part);
        float z = Object.Root.Rotation;
        for (int i = 0; i < n; i++)
        {
            part[i].Rotation = rand[i % rand.Length] - z - 90f;
        }

        system.SetParticles(part, n);
    }
}
