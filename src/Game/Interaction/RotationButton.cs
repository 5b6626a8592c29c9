using Knockabout.Engine.Core;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Interaction;

/// <summary>
/// One of a pair of on-screen turn buttons. Its press and release call <see cref="startRotating"/>
/// and <see cref="endRotating"/>; each physics step while it alone of the pair is pressed it writes
/// its speed into the touch controller's rotationSpeed, then sets its own speed to +0.0001
/// (<see cref="dir"/> true) or -0.0001, so the controller gets 0 in the first step of a press and
/// the speed from the second on. While paused no step runs, so the same write runs once a frame
/// instead: the controller turns a held body by the sign of that speed while paused too. Both
/// pressed at once write nothing. A release clears the controller's speed unless the other button
/// is still down, so the turn stops with the button.
/// <para>The left mouse button is finger 0, which presses widgets through the UI; a body held by
/// finger 0 leaves the button to a second finger, so a touch other than the first that is down
/// over the button presses it too (and lifting or leaving releases it). The keyboard presses it
/// through <see cref="startRotating"/> as well (Q and E, see <see cref="DesktopControls"/>). A
/// missing controller or partner ends the step quietly.</para>
/// </summary>
public sealed class RotationButton : Behaviour
{
    /// <summary>The speed a pressed button writes, per physics step.</summary>
    public const float Speed = 0.0001f;

    /// <summary>Turning direction: true gives +<see cref="Speed"/>, false the negative.</summary>
    public bool dir;

    /// <summary>The controller whose rotationSpeed this button writes.</summary>
    public CameraMovementForPhone? cam;

    /// <summary>The opposite button.</summary>
    public RotationButton? anotherButton;

    private float rotationSpeed;

    /// <summary>The button is pressed.</summary>
    public bool isRotating;

    /// <summary>A second finger holds the button down.</summary>
    private bool pressedByFinger;

    /// <summary>This button's current speed; 0 when released.</summary>
    internal float RotationSpeed => rotationSpeed;

    public void startRotating() => isRotating = true;

    public void endRotating()
    {
        isRotating = false;
        rotationSpeed = 0f;
        if (Component.Exists(cam) && !(Component.Exists(anotherButton) && anotherButton.isRotating))
        {
            cam.rotationSpeed = 0f;
        }
    }

    protected override void OnStep() => Write();

    protected override void OnFrame()
    {
        FollowSecondFinger();
        if (Time.TimeScale == 0f)
        {
            Write();
        }
    }

    private void Write()
    {
        if (!isRotating || !Component.Exists(anotherButton) || anotherButton.isRotating || !Component.Exists(cam))
        {
            return;
        }

        cam.rotationSpeed = rotationSpeed;
        rotationSpeed = dir ? Speed : -Speed;
    }

    private void FollowSecondFinger()
    {
        bool on = SecondFingerOver();
        if (on && !pressedByFinger)
        {
            startRotating();
        }
        else if (!on && pressedByFinger)
        {
            endRotating();
        }

        pressedByFinger = on;
    }

    private bool SecondFingerOver()
    {
        var widget = Object.GetComponent<Widget>();
        if (widget is null || !Object.ActiveInHierarchy)
        {
            return false;
        }

        var input = Scene.Input;
        var rect = widget.GetScreenRect();
        for (int i = 1; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.IsDown && rect.Contains(t.Position))
            {
                return true;
            }
        }

        return false;
    }
}
