namespace Knockabout.Engine.Input;

/// <summary>
/// Where a touch is in its life, as seen in one frame: <see cref="Began"/> on its first frame,
/// <see cref="Moved"/> or <see cref="Stationary"/> while it stays down, then exactly one frame of
/// <see cref="Ended"/> (lifted) or <see cref="Canceled"/> (taken away by the system) before it
/// leaves the touch list.
/// </summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
