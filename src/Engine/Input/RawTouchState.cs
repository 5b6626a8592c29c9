namespace Knockabout.Engine.Input;

/// <summary>What a source says about one finger this frame (see <see cref="RawTouch"/>).</summary>
public enum RawTouchState
{
    /// <summary>The finger is on the screen at the given position.</summary>
    Down,

    /// <summary>The finger was lifted this frame at the given position.</summary>
    Up,

    /// <summary>The system took the finger away this frame (no click, no release over a widget).</summary>
    Canceled,
}
