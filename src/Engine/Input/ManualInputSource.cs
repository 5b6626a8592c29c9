using System.Numerics;

namespace Knockabout.Engine.Input;

/// <summary>
/// An input source driven by code: tests and scripts set the state before each frame and the next
/// frame reads it. Held things (buttons, keys, fingers, the mouse position) stay until changed;
/// the wheel and the lifting or cancelling of a finger count for the next frame only.
/// Finger rules, frame by frame: <see cref="TouchDown"/> makes the finger begin in the next frame;
/// <see cref="TouchMove"/> moves it (Moved, or Stationary when the position is the same);
/// <see cref="TouchUp"/> and <see cref="TouchCancel"/> make the next frame report Ended or Canceled,
/// and the frame after that no longer lists it. A finger put down and lifted between two frames is
/// still reported down for one frame and ends in the frame after. Positions are screen px,
/// lower-left origin. Ids are any non-negative numbers; 0 and 1 replace the mouse's fingers.
/// </summary>
public sealed class ManualInputSource : IInputSource
{
    private readonly List<Finger> fingers = [];
    private readonly HashSet<Key> keys = [];
    private readonly List<Key> tapped = [];
    private Vector2 mouse;
    private bool left;
    private bool right;
    private bool middle;
    private float wheel;

    public Vector2 MousePosition
    {
        get => mouse;
        set => mouse = value;
    }

    public bool LeftButton
    {
        get => left;
        set => left = value;
    }

    public bool RightButton
    {
        get => right;
        set => right = value;
    }

    public bool MiddleButton
    {
        get => middle;
        set => middle = value;
    }

    public void MoveMouse(Vector2 position) => mouse = position;

    public void MoveMouse(float x, float y) => mouse = new Vector2(x, y);

    /// <summary>Presses button 0 (left), 1 (right) or 2 (middle), optionally moving the mouse there first.</summary>
    public void ButtonDown(int button, Vector2? at = null)
    {
        if (at is { } p)
        {
            mouse = p;
        }

        SetButton(button, true);
    }

    public void ButtonUp(int button, Vector2? at = null)
    {
        if (at is { } p)
        {
            mouse = p;
        }

        SetButton(button, false);
    }

    /// <summary>Adds wheel movement (notches, positive forward) to the next frame.</summary>
    public void Scroll(float notches) => wheel += notches;

    public void KeyDown(Key key) => keys.Add(key);

    public void KeyUp(Key key) => keys.Remove(key);

    /// <summary>Holds the key for the next frame only: down in it, up in the one after.</summary>
    public void KeyTap(Key key)
    {
        keys.Add(key);
        tapped.Add(key);
    }

    public bool IsKeyHeld(Key key) => keys.Contains(key);

    public void TouchDown(int fingerId, Vector2 position)
    {
        int i = IndexOf(fingerId);
        var f = new Finger(fingerId, position, FingerStage.Down, Reported: false);
        if (i < 0)
        {
            fingers.Add(f);
        }
        else
        {
            fingers[i] = f;
        }
    }

    /// <summary>Moves a finger that is down; unknown ids are ignored.</summary>
    public void TouchMove(int fingerId, Vector2 position)
    {
        int i = IndexOf(fingerId);
        if (i >= 0 && fingers[i].Stage == FingerStage.Down)
        {
            fingers[i] = fingers[i] with { Position = position };
        }
    }

    /// <summary>Lifts a finger, at its last position or at <paramref name="at"/>; unknown ids are ignored.</summary>
    public void TouchUp(int fingerId, Vector2? at = null) => Lift(fingerId, at, FingerStage.Up);

    public void TouchCancel(int fingerId) => Lift(fingerId, null, FingerStage.Canceled);

    /// <summary>Lets go of everything: buttons, keys and fingers (fingers end in the next frame).</summary>
    public void ReleaseAll()
    {
        left = false;
        right = false;
        middle = false;
        keys.Clear();
        tapped.Clear();
        for (int i = fingers.Count - 1; i >= 0; i--)
        {
            Lift(fingers[i].Id, null, FingerStage.Up);
        }
    }

    public void Read(long frame, RawInput raw)
    {
        raw.MousePosition = mouse;
        raw.LeftButton = left;
        raw.RightButton = right;
        raw.MiddleButton = middle;
        raw.Wheel = wheel;
        wheel = 0f;
        raw.KeysHeld.Clear();
        foreach (var k in keys)
        {
            raw.KeysHeld.Add(k);
        }

        foreach (var k in tapped)
        {
            keys.Remove(k);
        }

        tapped.Clear();

        raw.Touches.Clear();
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            if (f.Stage == FingerStage.Down || !f.Reported)
            {
                // A finger lifted before it was ever reported still shows as down once.
                raw.Touches.Add(new RawTouch(f.Id, f.Position));
                fingers[i] = f with { Reported = true };
                continue;
            }

            raw.Touches.Add(new RawTouch(f.Id, f.Position, f.Stage == FingerStage.Up ? RawTouchState.Up : RawTouchState.Canceled));
            fingers.RemoveAt(i);
            i--;
        }
    }

    private void SetButton(int button, bool down)
    {
        if (button == 0)
        {
            left = down;
        }
        else if (button == 1)
        {
            right = down;
        }
        else if (button == 2)
        {
            middle = down;
        }
    }

    private void Lift(int fingerId, Vector2? at, FingerStage stage)
    {
        int i = IndexOf(fingerId);
        if (i < 0 || fingers[i].Stage != FingerStage.Down)
        {
            return;
        }

        fingers[i] = fingers[i] with { Stage = stage, Position = at ?? fingers[i].Position };
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < fingers.Count; i++)
        {
            if (fingers[i].Id == id)
            {
                return i;
            }
        }

        return -1;
    }

    private enum FingerStage
    {
        Down,
        Up,
        Canceled,
    }

    private readonly record struct Finger(int Id, Vector2 Position, FingerStage Stage, bool Reported);
}
