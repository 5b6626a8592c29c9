using Knockabout.Engine.Core;
using Knockabout.Engine.Particles;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Interaction;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Content.Humans;

/// <summary>
/// The blood templates a limb spawns at a wound, pointing along the wound's direction (the
/// emitter's +x). Both shoot plain square drops that fall under gravity and stay where they were
/// shed (world space). Sizes in metres, speeds in m/s, times in seconds.
/// </summary>
public static class BloodEffects
{
    public static readonly ColorF DarkBlood = new(0.45f, 0.02f, 0.03f, 1f);
    public static readonly ColorF BrightBlood = new(0.78f, 0.06f, 0.06f, 1f);

    /// <summary>Drawn above the limbs at the same depth.</summary>
    public const int SortingOrder = 20;

    /// <summary>
    /// The bleeding effect: a slow, endless drip tagged "Particle", so it rides on the wounded limb
    /// and vanishes when the limb has bled out.
    /// </summary>
    public static SceneObject Drip(Scene scene)
    {
        var t = scene.CreateTemplate("Blood");
        t.Tag = Tags.Particle;
        var p = t.AddComponent<ParticleSystem>();
        p.Looping = true;
        p.Duration = 1f;
        p.EmissionRate = 7f;
        p.StartLifetime = new FloatRange(0.5f, 0.9f);
        p.StartSpeed = new FloatRange(0.2f, 0.9f);
        p.StartSize = new FloatRange(0.045f, 0.07f);
        p.StartColor = new ColorRange(DarkBlood, BrightBlood);
        p.ColorOverLifetime = new ColorRange(ColorF.White, ColorF.White.WithAlpha(0.6f));
        p.GravityModifier = 1f;
        p.ConeAngle = 18f;
        p.MaxParticles = 16;
        p.SortingOrder = SortingOrder;
        return t;
    }

    /// <summary>The short spray at a wound: one burst, then it removes its object once the drops are gone.</summary>
    public static SceneObject Puff(Scene scene)
    {
        var t = scene.CreateTemplate("Blood Puff");
        var p = t.AddComponent<ParticleSystem>();
        p.Looping = false;
        p.Duration = 0.2f;
        p.EmissionRate = 0f;
        p.Bursts = [new ParticleBurst(0f, 16)];
        p.StartLifetime = new FloatRange(0.25f, 0.55f);
        p.StartSpeed = new FloatRange(1f, 3.5f);
        p.StartSize = new FloatRange(0.05f, 0.1f);
        p.StartColor = new ColorRange(DarkBlood, BrightBlood);
        p.ColorOverLifetime = new ColorRange(ColorF.White, ColorF.White.WithAlpha(0f));
        p.GravityModifier = 1f;
        p.ConeAngle = 35f;
        p.MaxParticles = 16;
        p.SortingOrder = SortingOrder;
        p.StopAction = ParticleStopAction.Destroy;
        return t;
    }
}
