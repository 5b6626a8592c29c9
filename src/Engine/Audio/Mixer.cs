namespace Knockabout.Engine.Audio;

/// <summary>Mixes every playing sound source. STUB: filled in by the audio work.</summary>
public sealed class Mixer
{
    internal void Advance(float realDelta)
    {
    }
}
