using Knockabout.Engine.Core;
using Knockabout.Engine.Input;
using Knockabout.Engine.UI;
using Knockabout.Game.Constraints;
using Knockabout.Game.Panels;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Interaction;

/// <summary>
/// Keyboard shortcuts and the wheel for the desktop, once per frame: Space pauses or resumes, S
/// toggles slow motion, F fast motion, P normal speed, G flips the snap toggle, H or F1 shows or
/// hides the help overlay and Esc hides it, F3 shows or hides the performance readout, F12 saves a
/// screenshot, Q and E hold the two turn buttons down; C opens or closes the
/// constraint kinds' panel, Tab and Shift+Tab step through the kinds and Esc returns to kind 0 (the tool off); A or the middle mouse button sends
/// the touch controller's held object the activation message. With the touch controller on the main camera the
/// scroll wheel zooms its camera too, about the point under the cursor: each unit of the wheel axis
/// (10 notches) shrinks the size by <see cref="wheelZoom"/> of itself, kept within [0.5, 10].
/// Missing parts are skipped.
/// </summary>
public sealed class DesktopControls : Behaviour
{
    /// <summary>The time control the time keys drive.</summary>
    public SlowMotion? time;

    /// <summary>The snapping switch G flips.</summary>
    public Toggle? snapToggle;

    /// <summary>The help overlay's root, which H and F1 show and hide.</summary>
    public SceneObject? helpOverlay;

    /// <summary>The performance readout F3 shows and hides.</summary>
    public PerformanceOverlay? performanceOverlay;

    /// <summary>Takes the screenshot F12 asks for.</summary>
    public ScreenshotTaker? screenshots;

    /// <summary>The touch controller whose camera the wheel zooms; none with the mouse controller, which zooms by itself.</summary>
    public CameraMovementForPhone? touchController;

    /// <summary>The constraint tool whose kind Tab, Shift+Tab and Esc change.</summary>
    public ConstraintController? constraints;

    /// <summary>The constraint kinds' panel that C opens and closes.</summary>
    public UISmoothSlide? constraintPanel;

    private const int MiddleButton = 2;

    /// <summary>Share of the camera size the wheel takes off per unit of its axis (0.1 per notch).</summary>
    public float wheelZoom = 1f;

    /// <summary>The counter-clockwise turn button, which Q holds down.</summary>
    public RotationButton? turnLeft;

    /// <summary>The clockwise turn button, which E holds down.</summary>
    public RotationButton? turnRight;

    protected override void OnFrame()
    {
        var input = Scene.Input;
        if (Component.Exists(time))
        {
            if (input.GetKeyDown(Key.Space))
            {
                time.Toggle();
            }

            if (input.GetKeyDown(Key.S))
            {
                time.ToggleSlow();
            }

            if (input.GetKeyDown(Key.F))
            {
                time.Fast();
            }

            if (input.GetKeyDown(Key.P))
            {
                time.Play();
            }
        }

        if (input.GetKeyDown(Key.G) && Component.Exists(snapToggle))
        {
            snapToggle.IsOn = !snapToggle.IsOn;
        }

        if (SceneObject.Exists(helpOverlay))
        {
            if (input.GetKeyDown(Key.H) || input.GetKeyDown(Key.F1))
            {
                helpOverlay.SetActive(!helpOverlay.ActiveSelf);
            }
            else if (input.GetKeyDown(Key.Escape))
            {
                helpOverlay.SetActive(false);
            }
        }

        if (input.GetKeyDown(Key.F3) && Component.Exists(performanceOverlay))
        {
            performanceOverlay.Flip();
        }

        if (input.GetKeyDown(Key.F12) && Component.Exists(screenshots))
        {
            screenshots.Take();
        }

        if ((input.GetKeyDown(Key.A) || input.GetMouseButtonDown(MiddleButton)) && Component.Exists(touchController))
        {
            touchController.ActivateHeld();
        }

        ConstraintKeys(input);
        HoldButton(Key.Q, turnLeft);
        HoldButton(Key.E, turnRight);
        ZoomByWheel(input.GetAxis(InputAxes.MouseScrollWheel));
    }

    private void ConstraintKeys(InputState input)
    {
        if (input.GetKeyDown(Key.C) && Component.Exists(constraintPanel))
        {
            constraintPanel.Toggle();
        }

        if (!Component.Exists(constraints))
        {
            return;
        }

        if (input.GetKeyDown(Key.Tab))
        {
            bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            constraints.StepKind(back ? -1 : 1);
        }

        if (input.GetKeyDown(Key.Escape))
        {
            constraints.SelectKind(0);
        }
    }

    /// <summary>The key presses the button while it is held, so a mouse player can hold a body with the left button and turn it.</summary>
    private void HoldButton(Key key, RotationButton? button)
    {
        if (!Component.Exists(button))
        {
            return;
        }

        var input = Scene.Input;
        if (input.GetKeyDown(key))
        {
            button.startRotating();
        }
        else if (input.GetKeyUp(key))
        {
            button.endRotating();
        }
    }

    private void ZoomByWheel(float axis)
    {
        var cam = Scene.MainCamera;
        if (axis == 0f || !Component.Exists(touchController) || !Component.Exists(cam))
        {
            return;
        }

        // About the cursor: the world point under it stays under it, so the player zooms toward
        // what they point at.
        float size = cam.OrthographicSize * (1f - axis * wheelZoom);
        if (float.IsFinite(size))
        {
            cam.ZoomAbout(Scene.Input.MousePosition, Math.Clamp(size, CameraMovementForPhone.MinSize, CameraMovementForPhone.MaxSize));
        }
    }
}
