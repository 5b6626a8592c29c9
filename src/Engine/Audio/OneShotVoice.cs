namespace Knockabout.Engine.Audio;

/// <summary>
/// One <see cref="SoundSource.PlayOneShot"/> in flight: its own clip and playhead (in clip frames),
/// its volume factor and the gains last applied. Lives in the mixer's fixed voice table from the
/// call until the clip ends or its source stops.
/// </summary>
internal struct OneShotVoice
{
    public SoundSource Source;
    public AudioClip Clip;
    public double Position;
    public float VolumeScale;
    public float GainLeft;
    public float GainRight;
}
