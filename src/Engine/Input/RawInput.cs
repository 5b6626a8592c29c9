using System.Numerics;

namespace Knockabout.Engine.Input;

/// <summary>
/// One frame of raw device input, as the window (or a script) reads it: the mouse in screen
/// pixels with the origin at the lower left and y up, the two buttons, the wheel movement of this
/// frame (positive = forward), and the keys held down.
/// </summary>
public sealed class RawInput
{
    public Vector2 MousePosition { get; set; }

    public bool LeftButton { get; set; }

    public bool RightButton { get; set; }

    public float Wheel { get; set; }

    /// <summary>Keys held this frame; the input state derives went-down and went-up from it.</summary>
    public HashSet<Key> KeysHeld { get; } = [];
}
