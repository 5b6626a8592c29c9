using Knockabout.Engine.Audio;
using Knockabout.Engine.Audio.Synthesis;

namespace Knockabout.Game.Content.Sounds;

/// <summary>
/// The game's sounds as synthesis recipes. Each takes a variant number: variants of one recipe
/// share its character but differ in pitch, timing and noise (their seeds follow the variant), so
/// a run of impacts does not repeat one sample. Pure functions of their arguments: the same
/// samples every run. One-shots fade to silence before their end; the friction and fuse clips are
/// seamless loops.
/// </summary>
public static class SoundRecipes
{
    // ---- wood -----------------------------------------------------------------------------

    /// <summary>A hollow knock: a short low body tone over a band of woody noise.</summary>
    public static AudioClip WoodImpact(int variant)
    {
        var r = Detune(variant, 101);
        float body = r.Around(150f, 0.18f);
        return new ClipSketch(0.35f)
            .Tone(0f, Envelope.Hit(0.045f), 0.9f, body * 1.6f, body, 0.01f)
            .Tone(0f, Envelope.Hit(0.03f), 0.35f, body * 2.7f)
            .Noise(0f, Envelope.Hit(0.018f), 0.8f, 1100 + variant, FilterKind.BandPass, r.Around(1400f, 0.2f), 700f, 1.2f, 0.02f)
            .Noise(0.004f, Envelope.Hit(0.006f), 0.4f, 1200 + variant, FilterKind.HighPass, 3000f)
            .Normalize(0.9f)
            .ToClip($"Wood Impact {variant}");
    }

    /// <summary>A bullet into wood: a hard crack and splinters.</summary>
    public static AudioClip WoodBulletImpact(int variant)
    {
        var r = Detune(variant, 131);
        return new ClipSketch(0.4f)
            .Noise(0f, Envelope.Hit(0.004f), 1f, 1300 + variant, FilterKind.HighPass, 2500f)
            .Tone(0f, Envelope.Hit(0.04f), 0.6f, r.Around(260f, 0.15f), 140f, 0.02f)
            .Crackle(0.005f, 0.12f, r.Around(160f, 0.3f), 0.5f, 0.0015f, 1400 + variant)
            .Noise(0f, Envelope.Hit(0.03f), 0.4f, 1500 + variant, FilterKind.BandPass, 1800f, 900f, 1.5f, 0.03f)
            .Normalize(0.9f)
            .ToClip($"Wood Bullet Impact {variant}");
    }

    /// <summary>Wood dragged along a surface: a rough mid band of noise that catches and slips (a loop).</summary>
    public static AudioClip WoodFriction(int variant)
    {
        var r = Detune(variant, 151);
        return new ClipSketch(1.3f)
            .Noise(0f, new Envelope(0f, 2f, 0f), 0.8f, 1600 + variant, FilterKind.BandPass, r.Around(700f, 0.2f), float.NaN, 1.6f)
            .Noise(0f, new Envelope(0f, 2f, 0f), 0.25f, 1700 + variant, FilterKind.LowPass, 250f)
            .Crackle(0f, 1.3f, 40f, 0.25f, 0.002f, 1800 + variant)
            .Tremolo(r.Around(7f, 0.3f), 0.7f, 1900 + variant)
            .MakeLoop(0.3f)
            .Normalize(0.7f)
            .ToClip($"Wood Friction {variant}");
    }

    // ---- metal ----------------------------------------------------------------------------

    /// <summary>A heavy clank: low inharmonic partials that ring a while, with a dull knock.</summary>
    public static AudioClip MechanicImpact(int variant)
    {
        var r = Detune(variant, 201);
        float f = r.Around(190f, 0.2f);
        return new ClipSketch(0.9f)
            .Partials(0f, 0.7f, [f, f * 2.76f, f * 5.4f, f * 8.93f], [0.22f, 0.15f, 0.08f, 0.05f], 2000 + variant)
            .Tone(0f, Envelope.Hit(0.04f), 0.6f, r.Around(110f, 0.1f), 70f, 0.03f)
            .Noise(0f, Envelope.Hit(0.01f), 0.6f, 2100 + variant, FilterKind.BandPass, 2200f, 900f, 1f, 0.01f)
            .Saturate(1.2f)
            .Normalize(0.9f)
            .ToClip($"Mechanic Impact {variant}");
    }

    /// <summary>A bullet on metal: a sharp spark click and a bright ping.</summary>
    public static AudioClip MetalBulletImpact(int variant)
    {
        var r = Detune(variant, 231);
        float f = r.Around(2300f, 0.25f);
        return new ClipSketch(0.6f)
            .Noise(0f, Envelope.Hit(0.003f), 1f, 2300 + variant, FilterKind.HighPass, 4000f)
            .Partials(0.001f, 0.6f, [f, f * 1.52f, f * 2.37f], [0.12f, 0.07f, 0.04f], 2400 + variant)
            .Tone(0.002f, Envelope.Hit(0.09f), 0.25f, f * 1.1f, f * 0.8f, 0.2f)
            .Normalize(0.85f)
            .ToClip($"Metal Bullet Impact {variant}");
    }

    /// <summary>Metal scraping along: a bright grinding band with a faint ring (a loop).</summary>
    public static AudioClip MetalFriction(int variant)
    {
        var r = Detune(variant, 251);
        float f = r.Around(2600f, 0.2f);
        return new ClipSketch(1.3f)
            .Noise(0f, new Envelope(0f, 2f, 0f), 0.8f, 2500 + variant, FilterKind.BandPass, f, float.NaN, 3f)
            .Noise(0f, new Envelope(0f, 2f, 0f), 0.3f, 2600 + variant, FilterKind.BandPass, f * 0.45f, float.NaN, 2f)
            .Tone(0f, new Envelope(0f, 2f, 0f), 0.05f, f * 0.77f)
            .Tremolo(r.Around(11f, 0.3f), 0.6f, 2700 + variant)
            .MakeLoop(0.3f)
            .Normalize(0.6f)
            .ToClip($"Metal Friction {variant}");
    }

    /// <summary>A firearm knocking on something: a short rattling clack of small metal parts.</summary>
    public static AudioClip WeaponImpact(int variant)
    {
        var r = Detune(variant, 301);
        float f = r.Around(640f, 0.2f);
        float second = 0.018f + (0.02f * r.NextUnit());
        return new ClipSketch(0.5f)
            .Partials(0f, 0.6f, [f, f * 2.31f, f * 3.9f], [0.06f, 0.04f, 0.025f], 3000 + variant)
            .Noise(0f, Envelope.Hit(0.008f), 0.7f, 3100 + variant, FilterKind.BandPass, 3000f, float.NaN, 1.2f)
            .Partials(second, 0.3f, [f * 1.37f, f * 3.1f], [0.04f, 0.02f], 3200 + variant)
            .Noise(second, Envelope.Hit(0.006f), 0.35f, 3300 + variant, FilterKind.HighPass, 2500f)
            .Tone(0f, Envelope.Hit(0.03f), 0.3f, 160f, 100f, 0.02f)
            .Normalize(0.85f)
            .ToClip($"Weapon Impact {variant}");
    }

    /// <summary>A blade dropped or struck: a thin, long ring of high partials.</summary>
    public static AudioClip MelleeImpact(int variant)
    {
        var r = Detune(variant, 351);
        float f = r.Around(1250f, 0.2f);
        return new ClipSketch(2.4f)
            .Partials(0f, 0.6f, [f, f * 2.49f, f * 4.32f, f * 6.7f], [0.3f, 0.2f, 0.12f, 0.06f], 3500 + variant)
            .Noise(0f, Envelope.Hit(0.004f), 0.6f, 3600 + variant, FilterKind.HighPass, 3500f)
            .Normalize(0.8f)
            .ToClip($"Mellee Impact {variant}");
    }

    // ---- flesh ----------------------------------------------------------------------------

    /// <summary>A body hitting something: a soft, dull thump.</summary>
    public static AudioClip FleshImpact(int variant)
    {
        var r = Detune(variant, 401);
        return new ClipSketch(0.3f)
            .Tone(0f, Envelope.Hit(0.05f), 0.9f, r.Around(120f, 0.2f), 60f, 0.03f)
            .Noise(0f, new Envelope(0.002f, 0.004f, 0.03f), 0.8f, 4000 + variant, FilterKind.LowPass, r.Around(900f, 0.2f), 250f, 0.7f, 0.02f)
            .Saturate(1.5f)
            .Normalize(0.9f)
            .ToClip($"Flesh Impact {variant}");
    }

    /// <summary>A bullet into flesh: a wet smack with a low thud under it.</summary>
    public static AudioClip FleshBulletImpact(int variant)
    {
        var r = Detune(variant, 431);
        return new ClipSketch(0.35f)
            .Noise(0f, Envelope.Hit(0.012f), 0.9f, 4300 + variant, FilterKind.BandPass, r.Around(1300f, 0.25f), 500f, 2f, 0.015f)
            .Noise(0.003f, Envelope.Hit(0.05f), 0.4f, 4400 + variant, FilterKind.LowPass, 600f, 200f, 0.8f, 0.03f)
            .Tone(0f, Envelope.Hit(0.06f), 0.7f, r.Around(95f, 0.15f), 55f, 0.04f)
            .Crackle(0.01f, 0.06f, 120f, 0.15f, 0.003f, 4500 + variant)
            .Normalize(0.9f)
            .ToClip($"Flesh Bullet Impact {variant}");
    }

    /// <summary>A body dragged along the ground: low, soft rubbing (a loop).</summary>
    public static AudioClip FleshFriction(int variant)
    {
        var r = Detune(variant, 451);
        return new ClipSketch(1.3f)
            .Noise(0f, new Envelope(0f, 2f, 0f), 0.9f, 4600 + variant, FilterKind.LowPass, r.Around(420f, 0.2f), float.NaN, 0.9f)
            .Noise(0f, new Envelope(0f, 2f, 0f), 0.2f, 4700 + variant, FilterKind.BandPass, 1100f, float.NaN, 1f)
            .Tremolo(r.Around(5f, 0.3f), 0.6f, 4800 + variant)
            .MakeLoop(0.3f)
            .Normalize(0.6f)
            .ToClip($"Flesh Friction {variant}");
    }

    // ---- weapons --------------------------------------------------------------------------

    /// <summary>
    /// A gunshot: a bright crack whose noise closes from <paramref name="brightHz"/> to a dull
    /// tail, a low punch at <paramref name="punchHz"/> and a tail of <paramref name="tail"/>
    /// seconds (the room answering).
    /// </summary>
    public static AudioClip Gunshot(string name, float brightHz, float punchHz, float crack, float tail, float drive, int seed)
    {
        return new ClipSketch(0.1f + (tail * 5f))
            .Noise(0f, new Envelope(0.0005f, 0.003f, crack), 1f, seed, FilterKind.LowPass, brightHz, 900f, 0.7f, crack * 1.5f)
            .Noise(0f, Envelope.Hit(0.002f), 0.8f, seed + 1, FilterKind.HighPass, 3000f)
            .Tone(0f, new Envelope(0.0005f, 0.004f, crack * 1.4f), 1f, punchHz * 2f, punchHz, 0.015f)
            .Noise(0.01f, new Envelope(0.01f, 0f, tail), 0.25f, seed + 2, FilterKind.LowPass, 1500f, 400f, 0.7f, tail)
            .Saturate(drive)
            .Normalize(0.95f)
            .ToClip(name);
    }

    /// <summary>A blast: a crack, a long low rumble, a sub-bass drop and falling debris.</summary>
    public static AudioClip Explosion(int variant)
    {
        int seed = 6000 + (variant * 10);
        return new ClipSketch(2.6f)
            .Noise(0f, new Envelope(0.001f, 0.01f, 0.05f), 1f, seed, FilterKind.LowPass, 6000f, 800f, 0.7f, 0.05f)
            .Noise(0f, new Envelope(0.01f, 0.05f, 0.5f), 1f, seed + 1, FilterKind.LowPass, 500f, 70f, 0.9f, 0.6f)
            .Tone(0f, new Envelope(0.003f, 0.05f, 0.35f), 1f, 70f, 32f, 0.25f)
            .Crackle(0.05f, 1.4f, 30f, 0.25f, 0.01f, seed + 2)
            .Noise(0.1f, new Envelope(0.1f, 0.2f, 0.5f), 0.2f, seed + 3, FilterKind.BandPass, 900f, 300f, 1f, 0.8f)
            .Saturate(2f)
            .Normalize(0.95f)
            .ToClip($"Explosion {variant}");
    }

    /// <summary>A burning fuse: bright hiss with sputtering sparks (a loop).</summary>
    public static AudioClip FuseHiss(int variant)
    {
        int seed = 7000 + (variant * 10);
        return new ClipSketch(1.2f)
            .Noise(0f, new Envelope(0f, 2f, 0f), 0.5f, seed, FilterKind.HighPass, 4500f)
            .Noise(0f, new Envelope(0f, 2f, 0f), 0.2f, seed + 1, FilterKind.BandPass, 2500f, float.NaN, 1f)
            .Tremolo(14f, 0.5f, seed + 2)
            .Crackle(0f, 1.2f, 60f, 0.7f, 0.0015f, seed + 3)
            .MakeLoop(0.2f)
            .Normalize(0.6f)
            .ToClip($"Fuse Hiss {variant}");
    }

    /// <summary>The variant's seeded detuning, so variants differ in a repeatable way.</summary>
    private static NoiseGenerator Detune(int variant, int recipe) => new((recipe * 7919) + variant);
}
