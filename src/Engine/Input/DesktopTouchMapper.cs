using System.Numerics;

namespace Knockabout.Engine.Input;

/// <summary>
/// Turns one mouse into up to two fingers, so every touch gesture works on the desktop.
/// <list type="bullet">
/// <item>The left button is finger 0: it begins where the button goes down, follows the mouse and
/// ends (at the mouse) in the frame the button goes up.</item>
/// <item>While finger 0 is down, pressing the right button adds finger 1 at the mouse. Finger 0 then
/// stays where it was and the mouse moves finger 1, so turning, aiming, spreading to fire and
/// pinching work with one hand.</item>
/// <item>Releasing the right button ends finger 1 (at the mouse). Finger 0 does not jump to the
/// mouse: it stays put and from then on moves with the mouse by the same amounts, keeping the
/// offset between them until the left button goes up. A jump would fling a held body across the
/// scene; the offset is drawn as a dot (see <see cref="InputState.FingerDots"/>) so it stays visible.</item>
/// <item>A right button already held when the left goes down must be pressed again to add
/// finger 1. Lifting the left button ends both fingers.</item>
/// <item>The right button pressed while the left is up is finger 0 on its own, a secondary press
/// (<see cref="SecondaryPress"/>): it begins at the mouse, follows it and ends when the right
/// button goes up. The left button is ignored while it lasts, and a left button still held when
/// it ends must be pressed again. Behaviours read it as a right-click: widgets take no press from
/// it, and the game opens menus and selection zones with it at once.</item>
/// </list>
/// Positions are screen pixels, lower-left origin. One mapper belongs to one input state and keeps
/// state from frame to frame; it does not allocate.
/// </summary>
public sealed class DesktopTouchMapper
{
    private bool leftWasDown;
    private bool rightWasDown;
    private bool twoFingers;
    private Vector2 anchor;
    private Vector2 offset;
    private Vector2 lastFirst;
    private bool secondary;
    private bool secondaryFrame;
    private bool leftIgnored;

    /// <summary>True while the right button holds finger 1 down.</summary>
    public bool TwoFingers => twoFingers;

    /// <summary>
    /// True when this frame's finger 0 comes from the right button alone (a right-click press),
    /// including the frame in which it ends.
    /// </summary>
    public bool SecondaryPress => secondaryFrame;

    /// <summary>Where finger 0 sits relative to the mouse (zero unless a two-finger gesture has ended during this press).</summary>
    public Vector2 FingerZeroOffset => offset;

    /// <summary>Appends this frame's mouse fingers to <paramref name="fingers"/>.</summary>
    public void Map(RawInput raw, List<RawTouch> fingers)
    {
        var mouse = raw.MousePosition;
        bool rightPressed = raw.RightButton && !rightWasDown;
        bool leftWasIgnored = leftIgnored;
        if (!raw.LeftButton)
        {
            leftIgnored = false;
        }

        secondaryFrame = false;
        if (secondary || (rightPressed && !raw.LeftButton && !leftWasDown))
        {
            MapSecondary(raw, fingers);
            return;
        }

        if (raw.LeftButton && !leftIgnored)
        {
            if (!leftWasDown)
            {
                twoFingers = false;
                offset = Vector2.Zero;
            }

            if (twoFingers)
            {
                fingers.Add(new RawTouch(0, anchor));
                if (raw.RightButton)
                {
                    fingers.Add(new RawTouch(1, mouse));
                }
                else
                {
                    fingers.Add(new RawTouch(1, mouse, RawTouchState.Up));
                    twoFingers = false;
                    offset = anchor - mouse;
                }
            }
            else if (rightPressed)
            {
                // Finger 0 stays where it was in the last frame, even if the mouse moved since.
                twoFingers = true;
                anchor = leftWasDown ? lastFirst : mouse;
                fingers.Add(new RawTouch(0, anchor));
                fingers.Add(new RawTouch(1, mouse));
            }
            else
            {
                lastFirst = mouse + offset;
                fingers.Add(new RawTouch(0, lastFirst));
            }
        }
        else if (leftWasDown && !leftWasIgnored)
        {
            fingers.Add(new RawTouch(0, twoFingers ? anchor : mouse + offset, RawTouchState.Up));
            if (twoFingers)
            {
                fingers.Add(new RawTouch(1, mouse, RawTouchState.Up));
            }

            twoFingers = false;
            offset = Vector2.Zero;
        }

        leftWasDown = raw.LeftButton;
        rightWasDown = raw.RightButton;
    }

    private void MapSecondary(RawInput raw, List<RawTouch> fingers)
    {
        secondaryFrame = true;
        if (raw.RightButton)
        {
            secondary = true;
            fingers.Add(new RawTouch(0, raw.MousePosition));
        }
        else
        {
            secondary = false;
            fingers.Add(new RawTouch(0, raw.MousePosition, RawTouchState.Up));
        }

        leftIgnored = raw.LeftButton;
        leftWasDown = raw.LeftButton;
        rightWasDown = raw.RightButton;
    }

    /// <summary>Forgets any press in progress (the next frame starts from nothing held).</summary>
    public void Reset()
    {
        secondary = false;
        secondaryFrame = false;
        leftIgnored = false;
        leftWasDown = false;
        rightWasDown = false;
        twoFingers = false;
        offset = Vector2.Zero;
    }
}
