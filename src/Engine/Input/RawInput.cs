using System.Numerics;

namespace Knockabout.Engine.Input;

/// <summary>
/// One frame of raw device input, as the window (or a script) reads it: the mouse in screen
/// pixels with the origin at the lower left and y up, the two buttons, the wheel movement of this
/// frame in notches (positive = forward), the keys held down, and optionally fingers given
/// directly (<see cref="Touches"/>: tests, scripts, a touch screen). The object lives as long as
/// its <see cref="InputState"/> and is refilled by the source every frame; the previous frame's
/// values are still in it when the source is called.
/// </summary>
public sealed class RawInput
{
    public Vector2 MousePosition { get; set; }

    public bool LeftButton { get; set; }

    public bool RightButton { get; set; }

    /// <summary>The middle button (the wheel pressed); it makes no finger.</summary>
    public bool MiddleButton { get; set; }

    public float Wheel { get; set; }

    /// <summary>Keys held this frame; the input state derives went-down and went-up from it.</summary>
    public HashSet<Key> KeysHeld { get; } = [];

    /// <summary>
    /// Fingers given directly, in addition to the ones the mouse makes. A direct finger whose id the
    /// mouse already uses this frame (0 or 1) replaces the mouse's finger. Sources that only know a
    /// mouse leave this empty.
    /// </summary>
    public List<RawTouch> Touches { get; } = [];

    /// <summary>Back to nothing pressed, nothing held, no fingers; the mouse stays where it was.</summary>
    public void Release()
    {
        LeftButton = false;
        RightButton = false;
        MiddleButton = false;
        Wheel = 0f;
        KeysHeld.Clear();
        Touches.Clear();
    }
}
