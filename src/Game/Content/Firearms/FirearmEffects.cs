using Knockabout.Engine.Core;
using Knockabout.Engine.Particles;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Content.Art;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Content.Firearms;

/// <summary>
/// The particle templates of the firearms: the shot effect (a spent shell and a puff of smoke),
/// the metal spark and the wood splinters left where a bullet enters. Each removes its object once
/// its particles are gone. Sizes in metres, speeds in m/s, times in seconds, angles in degrees.
/// </summary>
public static class FirearmEffects
{
    /// <summary>Drawn above the bodies at the same depth.</summary>
    public const int SortingOrder = 25;

    private static readonly ColorF Smoke = new(0.78f, 0.78f, 0.76f, 0.55f);

    /// <summary>
    /// The shot effect, emitted along its object's +x (the gun's ejection point turns it up and
    /// back): one shell that keeps its on-screen angle while it flies, and a short grey puff.
    /// </summary>
    public static SceneObject ShotEffect(Scene scene, string name)
    {
        var t = scene.CreateTemplate(name);
        var shell = OneBurst(t, 1);
        shell.StartLifetime = 0.5f;
        shell.StartSpeed = new FloatRange(2.5f, 4f);
        shell.StartSize = 3f / ArtBook.PixelsPerUnit;
        shell.GravityModifier = 1f;
        shell.ConeAngle = 20f;
        shell.Sprite = ArtBook.ToSprite(FirearmArt.Shell());
        shell.SortingOrder = SortingOrder;
        t.AddComponent<ParticleLocalRotation>().system = shell;

        var puff = scene.CreateTemplate("Smoke", t);
        var smoke = OneBurst(puff, 5);
        smoke.StopAction = ParticleStopAction.None;
        smoke.StartLifetime = new FloatRange(0.3f, 0.5f);
        smoke.StartSpeed = new FloatRange(0.3f, 1.2f);
        smoke.StartSize = new FloatRange(0.12f, 0.28f);
        smoke.StartColor = Smoke;
        smoke.ColorOverLifetime = new ColorRange(ColorF.White, ColorF.White.WithAlpha(0f));
        smoke.GravityModifier = -0.05f;
        smoke.ConeAngle = 70f;
        smoke.SortingOrder = SortingOrder - 1;
        return t;
    }

    /// <summary>Sparks where a bullet enters metal: a quick burst of bright streaks, each at its own fixed angle.</summary>
    public static SceneObject MetalSpark(Scene scene) =>
        Burst(scene, "Metal Spark", FirearmArt.Streak(), 12, new FloatRange(3f, 8f), new FloatRange(0.12f, 0.35f), 0.6f);

    /// <summary>Splinters where a bullet enters wood: a few slower chips that fall.</summary>
    public static SceneObject WoodGib(Scene scene) =>
        Burst(scene, "Wood Splinters", FirearmArt.Splinter(), 7, new FloatRange(1.5f, 4.5f), new FloatRange(0.4f, 0.8f), 1f);

    private static SceneObject Burst(Scene scene, string name, Texture art, int count, FloatRange speed, FloatRange life, float gravity)
    {
        var t = scene.CreateTemplate(name);
        var p = OneBurst(t, count);
        p.StartLifetime = life;
        p.StartSpeed = speed;
        p.StartSize = art.Width / ArtBook.PixelsPerUnit;
        p.GravityModifier = gravity;

        // Sprayed on along the bullet's flight (the effect is turned to it), wide.
        p.ConeAngle = 75f;
        p.Sprite = ArtBook.ToSprite(art);
        p.SortingOrder = SortingOrder;
        var turner = t.AddComponent<SparkRandomize>();
        turner.system = p;
        turner.min = 0f;
        turner.max = 360f;
        return t;
    }

    /// <summary>A system on <paramref name="o"/> that emits <paramref name="count"/> particles at once, holds no more, and removes its object once they are gone.</summary>
    private static ParticleSystem OneBurst(SceneObject o, int count)
    {
        var p = o.AddComponent<ParticleSystem>();
        p.Looping = false;
        p.Duration = 0.1f;
        p.EmissionRate = 0f;
        p.Bursts = [new ParticleBurst(0f, count)];
        p.MaxParticles = count;
        p.StopAction = ParticleStopAction.Destroy;
        return p;
    }
}
