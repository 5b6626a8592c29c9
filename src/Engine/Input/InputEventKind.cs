namespace Knockabout.Engine.Input;

/// <summary>The kinds of <see cref="InputEvent"/> a script replays; each says which of the event's fields it uses.</summary>
public enum InputEventKind
{
    /// <summary>The mouse goes to Position.</summary>
    MouseMove,

    /// <summary>The mouse glides from From to Position (see <see cref="InputEvent.GlideAt"/>).</summary>
    MouseGlide,

    LeftDown,
    LeftUp,
    RightDown,
    RightUp,

    /// <summary>Amount notches of wheel movement in this frame (positive forward).</summary>
    Wheel,

    /// <summary>Key is held from this frame on.</summary>
    KeyDown,

    KeyUp,

    /// <summary>Key is held for this frame only.</summary>
    KeyTap,

    /// <summary>Finger FingerId goes down at Position.</summary>
    TouchDown,

    /// <summary>Finger FingerId moves to Position.</summary>
    TouchMove,

    /// <summary>Finger FingerId glides from From to Position.</summary>
    TouchGlide,

    /// <summary>Finger FingerId is lifted (Ended in this frame).</summary>
    TouchUp,

    /// <summary>Finger FingerId is cancelled (Canceled in this frame).</summary>
    TouchCancel,

    MiddleDown,
    MiddleUp,
}
