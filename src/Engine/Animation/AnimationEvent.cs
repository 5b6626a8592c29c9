namespace Knockabout.Engine.Animation;

/// <summary>
/// A named operation at a time (seconds from the clip's start, 0..length) of an
/// <see cref="AnimationClip"/>. When playback crosses the time, the animator sends the operation
/// as a message that requires a receiver to its own object, so a missing method is logged.
/// </summary>
public readonly record struct AnimationEvent(float Time, string Operation);
