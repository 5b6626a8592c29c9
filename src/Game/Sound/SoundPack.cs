using Knockabout.Engine.Audio;
using Knockabout.Engine.Core;

namespace Knockabout.Game.Sound;

/// <summary>
/// The clips of one material's sounds, an entry of <see cref="SoundController.pack"/> filled by the
/// scene's builder. Several clips per kind so that repeated hits do not repeat one sample; any
/// array may be empty or null, and then that kind of sound stays silent. Clips are shared, never
/// copied.
/// </summary>
[DeepCopy]
public sealed record class SoundPack
{
    /// <summary>A label for the builder and for logs; the code does not read it.</summary>
    public string name = string.Empty;

    /// <summary>Impacts: a body of this material hits something (volume grows with the impact speed).</summary>
    public AudioClip[]? softImpact;

    /// <summary>A bullet strikes a body of this material.</summary>
    public AudioClip[]? bulletImpact;

    /// <summary>Looping clips for a body of this material sliding along a surface.</summary>
    public AudioClip[]? friction;
}
