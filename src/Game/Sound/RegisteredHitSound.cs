using Knockabout.Engine.Physics;

namespace Knockabout.Game.Sound;

/// <summary>
/// One hit-sound controller in its <see cref="SoundController"/>'s per-frame pass, with what the
/// pass reads and writes each frame kept beside it, so a crowd's pass walks one array instead of
/// every controller object. Lives from the controller's registration until the pass drops it.
/// </summary>
internal struct RegisteredHitSound
{
    /// <summary>The controller.</summary>
    public HitSoundController Controller;

    /// <summary>The body whose spin is sampled: the controller's own, found on its creation (null: none).</summary>
    public Body? Body;

    /// <summary>The last spin sample, °/s (0 when the body is gone).</summary>
    public float Spin;

    /// <summary>The controller takes part in the live scene: kept equal to its InWorld by its enter and leave hooks.</summary>
    public bool Present;
}
