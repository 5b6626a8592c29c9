using Knockabout.Engine.Core;
using Knockabout.Engine.Particles;
using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Weapons;

/// <summary>
/// A grenade's arming visuals, started by its <see cref="Detonator"/> when it is armed: the
/// grenade's own sprite renderer shows <see cref="mainGranade"/> (the pin pulled) and every
/// particle system in <see cref="particles"/> starts, in array order (the fuse sparks).
/// <para>Lifecycle: set up by the grenade template; nothing runs until <see cref="Activate"/>.
/// A missing renderer, picture or particle system is skipped.</para>
/// </summary>
public sealed class GranadeActivation : Behaviour
{
    /// <summary>The picture shown once armed.</summary>
    public Sprite? mainGranade;

    /// <summary>The particle systems started when armed.</summary>
    public ParticleSystem[] particles = [];

    /// <summary>Shows the armed picture and starts the fuse effects. Called by the detonator; bindable.</summary>
    public void Activate()
    {
        if (mainGranade is not null && Object.GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.Sprite = mainGranade;
        }

        foreach (var system in particles ?? [])
        {
            if (Component.Exists(system))
            {
                system.Play();
            }
        }
    }
}
