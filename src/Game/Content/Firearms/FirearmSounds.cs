using Knockabout.Engine.Audio;

namespace Knockabout.Game.Content.Firearms;

/// <summary>
/// The shot sounds of the firearms, synthesised at start-up: a crack of decaying noise over a low
/// thump, shorter and brighter for small guns, longer and deeper for heavy ones. Deterministic:
/// the same samples every run.
/// </summary>
public static class FirearmSounds
{
    /// <summary>
    /// A gunshot of <paramref name="seconds"/> (0.05..2) whose thump sits at
    /// <paramref name="thumpHz"/> and whose noise decays at <paramref name="decay"/> per second.
    /// </summary>
    public static AudioClip Gunshot(string name, float seconds, float thumpHz, float decay)
    {
        uint state = 0x9E3779B9u ^ (uint)name.Length;
        float low = 0f;
        return AudioClip.Synthesize(name, Math.Clamp(seconds, 0.05f, 2f), t =>
        {
            state = (state * 1664525u) + 1013904223u;
            float noise = ((state >> 8) / 8388608f) - 1f;

            // A one-pole low-pass keeps some body under the crack.
            low += (noise - low) * 0.25f;
            float crack = noise * MathF.Exp((float)(-t * decay * 2.5));
            float body = low * MathF.Exp((float)(-t * decay));
            float thump = MathF.Sin((float)(t * thumpHz * 2.0 * Math.PI)) * MathF.Exp((float)(-t * decay * 0.8));
            return 0.9f * ((0.45f * crack) + (0.35f * body) + (0.4f * thump));
        });
    }
}
