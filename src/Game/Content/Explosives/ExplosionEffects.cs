using Knockabout.Engine.Core;
using Knockabout.Engine.Particles;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Content.Sounds;
using Knockabout.Game.Sound;

namespace Knockabout.Game.Content.Explosives;

/// <summary>
/// The effect templates of the explosives: the explosion (a white-yellow flash, dark debris that
/// falls, and grey smoke that drifts up and removes the whole effect once it has gone), the
/// grenade's fuse sparks, and the explosion's sound emitter, which removes itself once its sound
/// has played. Sizes in metres, speeds in m/s, times in seconds.
/// </summary>
public static class ExplosionEffects
{
    /// <summary>Drawn above bodies and blood.</summary>
    public const int SortingOrder = 30;

    public static SceneObject Explosion(Scene scene)
    {
        var t = scene.CreateTemplate("Explosion");
        var smoke = t.AddComponent<ParticleSystem>();
        Burst(smoke, 24, lifetime: new FloatRange(0.9f, 1.8f), speed: new FloatRange(0.5f, 2.2f), size: new FloatRange(0.35f, 0.8f));
        smoke.StartColor = new ColorRange(new ColorF(0.35f, 0.35f, 0.36f, 0.9f), new ColorF(0.6f, 0.58f, 0.55f, 0.8f));
        smoke.ColorOverLifetime = new ColorRange(ColorF.White, ColorF.White.WithAlpha(0f));
        smoke.GravityModifier = -0.08f;
        smoke.StopAction = ParticleStopAction.Destroy;

        var flash = scene.CreateTemplate("Flash", t).AddComponent<ParticleSystem>();
        Burst(flash, 14, lifetime: new FloatRange(0.12f, 0.3f), speed: new FloatRange(2f, 7f), size: new FloatRange(0.4f, 0.9f));
        flash.StartColor = new ColorRange(new ColorF(1f, 0.95f, 0.7f, 1f), new ColorF(1f, 0.6f, 0.15f, 1f));
        flash.ColorOverLifetime = new ColorRange(ColorF.White, new ColorF(1f, 0.3f, 0.1f, 0f));
        flash.SortingOrder = SortingOrder + 1;

        var debris = scene.CreateTemplate("Debris", t).AddComponent<ParticleSystem>();
        Burst(debris, 20, lifetime: new FloatRange(0.6f, 1.3f), speed: new FloatRange(4f, 10f), size: new FloatRange(0.05f, 0.12f));
        debris.StartColor = new ColorRange(new ColorF(0.2f, 0.17f, 0.14f, 1f), new ColorF(0.45f, 0.38f, 0.3f, 1f));
        debris.GravityModifier = 1f;
        return t;
    }

    /// <summary>The grenade's fuse sparks, off until armed, then a steady spray up and back.</summary>
    public static ParticleSystem FuseSparks(Scene scene, SceneObject parent)
    {
        var o = scene.CreateTemplate("Fuse Sparks", parent);
        o.LocalRotation = 100f;
        var p = o.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.Looping = true;
        p.Duration = 1f;
        p.EmissionRate = 40f;
        p.StartLifetime = new FloatRange(0.1f, 0.3f);
        p.StartSpeed = new FloatRange(0.8f, 2f);
        p.StartSize = new FloatRange(0.03f, 0.06f);
        p.StartColor = new ColorRange(new ColorF(1f, 0.9f, 0.4f, 1f), new ColorF(1f, 0.5f, 0.1f, 1f));
        p.ConeAngle = 30f;
        p.GravityModifier = 0.3f;
        p.MaxParticles = 24;
        p.SortingOrder = SortingOrder;
        return p;
    }

    /// <summary>The explosion's sound emitter: a source the detonator fills and plays, and its removal once silent.</summary>
    public static SceneObject SoundEmitter(Scene scene)
    {
        var t = scene.CreateTemplate("Explosion Sound");
        var source = t.AddComponent<Engine.Audio.SoundSource>();
        source.Clip = SoundLibrary.Shared.Explosion;
        t.AddComponent<DestroyAfterSound>();
        return t;
    }

    private static void Burst(ParticleSystem p, int count, FloatRange lifetime, FloatRange speed, FloatRange size)
    {
        p.Looping = false;
        p.Duration = 0.1f;
        p.EmissionRate = 0f;
        p.Bursts = [new ParticleBurst(0f, count)];
        p.StartLifetime = lifetime;
        p.StartSpeed = speed;
        p.StartSize = size;
        p.Shape = ParticleShape.Circle;
        p.MaxParticles = count;
        p.SortingOrder = SortingOrder;
    }
}
