using Knockabout.Engine.Core;

namespace Knockabout.Game.Interaction;

/// <summary>
/// One of a pair of on-screen turn buttons. Its press and release call <see cref="startRotating"/>
/// and <see cref="endRotating"/>; each physics step while it alone of the pair is pressed it writes
/// its speed into the touch controller's rotationSpeed, then sets its own speed to +0.0001
/// (<see cref="dir"/> true) or -0.0001, so the controller gets 0 in the first step of a press and
/// the speed from the second on. Both pressed at once write nothing; nothing runs while paused
/// (no physics steps). A missing controller or partner ends the step quietly.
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

    /// <summary>This button's current speed; 0 when released.</summary>
    internal float RotationSpeed => rotationSpeed;

    public void startRotating() => isRotating = true;

    public void endRotating()
    {
        isRotating = false;
        rotationSpeed = 0f;
    }

    protected override void OnStep()
    {
        if (!isRotating || !Component.Exists(anotherButton) || anotherButton.isRotating || !Component.Exists(cam))
        {
            return;
        }

        cam.rotationSpeed = rotationSpeed;
        rotationSpeed = dir ? Speed : -Speed;
    }
}
