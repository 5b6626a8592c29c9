using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Interaction;

/// <summary>
/// The mouse controller, a simpler alternative to the touch controller on the main camera: the
/// scroll wheel zooms (forward zooms in) within [0.5, 10] about the point under the cursor, a press on a body holds it with a 20 Hz
/// target joint that follows the pointer, and a press on empty space off every widget drags the
/// view. It does not snap, turn, select, open menus or look at the time scale (a press adds the
/// joint even while paused). Lifecycle: on creation it remembers the pointer's world point, then
/// runs once per frame. Units: world points in metres at the camera's z; sizes in world units.
/// </summary>
public sealed class CameraMovement : Behaviour
{
    /// <summary>Camera size change per unit of the scroll-wheel axis.</summary>
    public float scrollSensitivity = 0.5f;

    // Working state, internal so the game's tests can read it.

    /// <summary>The press that is down began off every widget.</summary>
    internal bool canDrag;

    /// <summary>The pointer's world point at the end of the last frame.</summary>
    internal Vector3 mousePos;

    /// <summary>The collider under the pointer at the last press; none when it found nothing.</summary>
    internal Collider? hit;

    /// <summary>The held object.</summary>
    internal SceneObject? GOtarget;

    /// <summary>The holding joint.</summary>
    internal TargetJoint? trgJoint;

    protected override void OnCreate() => mousePos = PointerPoint();

    protected override void OnFrame()
    {
        var cam = Scene.MainCamera;
        if (!Component.Exists(cam))
        {
            return;
        }

        var input = Scene.Input;
        float wheel = input.GetAxis(InputAxes.MouseScrollWheel);
        float size = cam.OrthographicSize - wheel * scrollSensitivity;
        if (wheel != 0f && float.IsFinite(size))
        {
            cam.ZoomAbout(input.MousePosition, Math.Clamp(size, CameraMovementForPhone.MinSize, CameraMovementForPhone.MaxSize));
        }

        if (input.GetMouseButtonDown(0))
        {
            var p = PointerPoint();
            hit = Scene.Physics.OverlapPoint(new Vector2(p.X, p.Y));
            if (hit is not null && hit.Object.GetComponent<Body>() is not null)
            {
                GOtarget = hit.Object;
                var local = GOtarget.InverseTransformPoint(p);
                trgJoint = GOtarget.AddComponent<TargetJoint>();
                trgJoint.Anchor = new Vector2(local.X, local.Y);
                trgJoint.Frequency = CameraMovementForPhone.HoldFrequency;
            }

            canDrag = !Scene.Ui.IsOverWidget(input.MousePosition);
            mousePos = p;
        }

        if (input.GetMouseButton(0))
        {
            if (SceneObject.Exists(GOtarget))
            {
                if (Component.Exists(trgJoint))
                {
                    var p = PointerPoint();
                    trgJoint.Target = new Vector2(p.X, p.Y);
                }
            }
            else if (canDrag)
            {
                cam.Object.Position += mousePos - PointerPoint();
            }
        }

        if (input.GetMouseButtonUp(0))
        {
            Scene.Destroy(trgJoint);
            GOtarget = null;
        }

        mousePos = PointerPoint();
    }

    /// <summary>
    /// The mouse's world point. The mouse itself, not the pointer: the desktop's finger mapping pins
    /// finger 0 (which the pointer follows) while the right button is down, which would freeze a
    /// held body and the dragged view.
    /// </summary>
    private Vector3 PointerPoint()
    {
        var cam = Scene.MainCamera;
        var screen = Scene.Input.MousePosition;
        return Component.Exists(cam) ? cam.ScreenToWorldPoint(new Vector3(screen, 0f)) : new Vector3(screen, 0f);
    }
}
