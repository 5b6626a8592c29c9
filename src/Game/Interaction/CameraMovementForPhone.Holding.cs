using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Vocabulary;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Interaction;

/// <summary>
/// Holding, dragging and turning: while time runs a target joint of 20 Hz pulls the touched point
/// of the held body toward the finger; while paused the body is moved straight to the finger. A
/// second finger turns the held body, or aims a held weapon and fires it by the fingers' spread on
/// the shooting slider. Positions snap to 1/<see cref="snapScale"/> world units and angles to
/// 1/<see cref="rotationSnapScale"/> degrees while snapping is on.
/// </summary>
public sealed partial class CameraMovementForPhone
{
    /// <summary>Frequency of the holding joint, Hz.</summary>
    public const float HoldFrequency = 20f;

    /// <summary>Viewport spread of the two fingers at which a held weapon fires.</summary>
    public const float FireSpread = 0.5f;

    /// <summary>
    /// Grid rounding: round(value x scale) / scale, halfway cases to the even neighbour
    /// (0.5 -> 0, 1.5 -> 2, 2.5 -> 2). A zero or non-finite scale leaves the value as it is.
    /// </summary>
    public static float GridRound(float value, float scale)
    {
        if (scale == 0f || !float.IsFinite(scale))
        {
            return value;
        }

        float r = MathF.Round(value * scale) / scale;
        return float.IsFinite(r) ? r : value;
    }

    /// <summary>Picks up the object of the collider the latest point query found.</summary>
    public void StartDragging()
    {
        if (hit is not null && !hit.IsDestroyed)
        {
            StartDragging(hit.Object);
        }
    }

    /// <summary>
    /// Picks up <paramref name="obj"/>: while time runs and the constraint tool is off it gets a
    /// holding joint anchored under the first touch; the touch holds it either way.
    /// </summary>
    public void StartDragging(SceneObject obj)
    {
        if (!SceneObject.Exists(obj))
        {
            return;
        }

        GOtarget = obj;
        if (Time.TimeScale != 0f && !ConstraintToolOn)
        {
            var p = FirstTouchPoint();
            var local = obj.InverseTransformPoint(p);
            trgJoint = obj.AddComponent<TargetJoint>();
            trgJoint.Anchor = new Vector2(local.X, local.Y);
            trgJoint.Target = new Vector2(p.X, p.Y);
            trgJoint.Frequency = HoldFrequency;
        }

        isDraging = true;
    }

    /// <summary>Moves the held object with the first touch: through the holding joint while time runs, by position otherwise.</summary>
    public void DragHeld()
    {
        wasDragged = true;
        var p = FirstTouchPoint();
        float x = p.X, y = p.Y;
        if (snap)
        {
            x = GridRound(x, snapScale);
            y = GridRound(y, snapScale);
        }

        if (Time.TimeScale != 0f && Component.Exists(trgJoint))
        {
            trgJoint.Target = new Vector2(x, y);
            CloseContextMenus();
            return;
        }

        if (selectedObjects.Count > 0 && !SceneObject.Exists(thisSelectContainer))
        {
            GatherSelection(snap ? new Vector3(x, y, 0f) : p);
        }

        if (!HasHeld)
        {
            return;
        }

        // Straight to the pointer, except that what the body is joined to stays joined: a human's
        // chest carries the figure, a limb turns about its joint (see JointedPose).
        pose.Place(Scene, GOtarget!, new Vector2(x, y), snap, rotationSnapScale);
    }

    /// <summary>Two-finger turn of the held body while time runs; aims and fires a held weapon.</summary>
    public void Rotate()
    {
        if (!HasHeld || !Component.Exists(trgJoint))
        {
            return;
        }

        var held = GOtarget!;
        var body = held.GetComponent<Body>();
        if (body is null || body.IsFullyFrozen)
        {
            return;
        }

        bool weapon = held.Tag == Tags.Weapon;
        if (!startRotating)
        {
            startRotating = true;
            isRotating = true;
            float angle = body.Rotation;
            angleDifference = angle - FingerAngle();

            // The hold step turns the body to trgAngle from the next frame on; left as the last
            // turn set it (0 before any), a turn that lasts this one frame would snap the body to
            // that stale angle for the rest of the touch. Holding the current angle keeps it still.
            trgAngle = angle;
        }
        else if (weapon)
        {
            var w = WorldPoint(Scene.Input.GetTouch(1).Position);
            var p = held.Position;
            float a = MathF.Atan2(p.Y - w.Y, p.X - w.X) * Placement.Rad2Deg;
            if (held.LossyScale.X < 0f)
            {
                a += 180f;
            }

            float aim = a + 180f;
            if (!isRotating)
            {
                angleDifference = aim;
            }

            isRotating = true;
            TurnHeld(body, aim);
        }
        else
        {
            float f = FingerAngle();
            if (!isRotating)
            {
                angleDifference = body.Rotation - f;
            }

            isRotating = true;
            TurnHeld(body, f + angleDifference);
        }

        if (weapon)
        {
            FireBySpread(held);
        }
    }

    /// <summary>
    /// Two-finger turn while paused: sets the held object's rotation directly (a jointed body turns
    /// about its joint instead, see <see cref="JointedPose"/>); no weapon handling.
    /// </summary>
    public void RotatePaused()
    {
        if (!HasHeld)
        {
            return;
        }

        var held = GOtarget!;
        var body = held.GetComponent<Body>();
        if (body is null)
        {
            return;
        }

        float f = FingerAngle();
        if (!isRotating)
        {
            angleDifference = body.Rotation - f;
        }

        isRotating = true;
        float angle = f + angleDifference;

        // Set directly, except that a jointed body turns about its joint so its joints stay together.
        pose.TurnTo(Scene, held, snap ? GridRound(angle, rotationSnapScale) : angle);
        trgAngle = angle;
    }

    /// <summary>Keeps the joint on the first touch and turns the body to the angle (snapped when on) at its next step.</summary>
    private void TurnHeld(Body body, float angle)
    {
        var p = FirstTouchPoint();
        trgJoint!.Target = new Vector2(p.X, p.Y);
        body.MoveRotation(snap ? GridRound(angle, rotationSnapScale) : angle);
        trgAngle = angle;
    }

    /// <summary>
    /// Sends the activation message to the held object, if there is one (a firearm fires once, a
    /// hand grabs or lets go); nothing answering is no error.
    /// </summary>
    public void ActivateHeld()
    {
        if (HasHeld)
        {
            GOtarget!.SendMessage(MessageNames.Active, requireReceiver: false);
        }
    }

    /// <summary>Shows the shooting slider at the fingers' viewport spread and fires while it reads 0.5 or more.</summary>
    private void FireBySpread(SceneObject held)
    {
        ShootingPanel()?.Open();
        var cam = MainCamera;
        if (!Component.Exists(shootingSlider) || !Component.Exists(cam))
        {
            return;
        }

        var v0 = cam.ScreenToViewportPoint(new Vector3(Scene.Input.GetTouch(0).Position, 0f));
        var v1 = cam.ScreenToViewportPoint(new Vector3(Scene.Input.GetTouch(1).Position, 0f));
        shootingSlider.Value = Vector3.Distance(v0, v1);

        var gun = held.GetComponent<Gun>();
        if (shootingSlider.Value >= FireSpread)
        {
            held.GetComponent<Detonator>()?.Active();
            gun?.StartShooting();
        }
        else
        {
            gun?.StopShooting();
        }
    }

    /// <summary>Direction of the line from the second finger to the first, degrees (screen positions).</summary>
    private float FingerAngle()
    {
        var p0 = Scene.Input.GetTouch(0).Position;
        var p1 = Scene.Input.GetTouch(1).Position;
        return MathF.Atan2(p0.Y - p1.Y, p0.X - p1.X) * Placement.Rad2Deg;
    }
}
