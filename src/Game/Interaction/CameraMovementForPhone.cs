using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Constraints;
using Knockabout.Game.Panels;
using Knockabout.Game.Spawning;
using Knockabout.Game.Vocabulary;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Interaction;

/// <summary>
/// The touch controller, on the main camera's object: turns the fingers into holding, dragging and
/// turning bodies, aiming and firing a held weapon, panning, pinch-zooming and following with the
/// camera, and (after a still finger's delay) opening a context menu or a selection zone.
/// Lifecycle: on creation it remembers the pointer's world point; then it runs once per frame
/// (<see cref="OnFrame"/>): snap from the toggle, hold the turned angle, the follow step, then the
/// release, two-finger or single-touch step by the number of touches, then the selection upkeep.
/// Units: screen positions in pixels (lower-left origin), world points in metres at the camera's
/// z, angles in degrees counter-clockwise, the camera size in world units within [0.5, 10].
/// This file holds the data and the gesture loop; holding and turning, the camera, and the
/// selection entry points live in the other parts of the class.
/// </summary>
public sealed partial class CameraMovementForPhone : Behaviour
{
    /// <summary>Delay in real seconds before a still finger opens a menu or a selection zone.</summary>
    public const float HoldDelay = 0.4f;

    /// <summary>
    /// Zoom factor of the pinch: camera size per pixel of pinch change in a window
    /// <see cref="referenceHeight"/> pixels high (per pixel as it is while that is 0).
    /// </summary>
    public float scrollSensitivity = 0.1f;

    /// <summary>
    /// Window height in pixels at which <see cref="scrollSensitivity"/> holds as it is; in a window
    /// of another height the pinch scales by this height over the window's, so the same share of
    /// the window's height zooms the same at 720 and at 1440 pixels. 0 or less (the default)
    /// leaves the sensitivity per pixel.
    /// </summary>
    public float referenceHeight;

    /// <summary>
    /// Written by the rotation buttons, cleared by <see cref="ResetValues"/>. While a body is held
    /// and it is not 0, the body turns in the direction of its sign at <see cref="ButtonTurnRate"/>.
    /// </summary>
    public float rotationSpeed;

    /// <summary>
    /// How fast the turn buttons turn a held body, degrees per second: of game time while time runs
    /// (a kinematic turn the holding joint goes on pulling), of real time while paused (the body is
    /// turned directly, as posing does). A quarter turn a second is quick to use and easy to stop
    /// at an angle.
    /// </summary>
    public const float ButtonTurnRate = 90f;

    /// <summary>The shooting slider; its object carries the sliding panel that shows it.</summary>
    public Slider? shootingSlider;

    /// <summary>The context-menu template.</summary>
    public SceneObject? menu;

    /// <summary>The screen canvas; carries the menu closer, and its size sizes the selection zone.</summary>
    public SceneObject? mainCanvas;

    /// <summary>The object the camera follows while <see cref="follow"/> is on.</summary>
    public SceneObject? followGO;

    /// <summary>The selection-zone widget template.</summary>
    public SceneObject? selectZone;

    /// <summary>The selection-container template.</summary>
    public SceneObject? selectedContainer;

    /// <summary>The panel with the unfollow control; carries a sliding panel.</summary>
    public SceneObject? UnfollowMenu;

    /// <summary>The selection list.</summary>
    public List<SceneObject> selectedObjects = [];

    /// <summary>The constraint tool; missing or at kind 0 it counts as off.</summary>
    public ConstraintController? constraintController;

    /// <summary>The camera follows <see cref="followGO"/>.</summary>
    public bool follow;

    /// <summary>Grid snapping is on; copied from <see cref="snapToggle"/> every frame.</summary>
    public bool snap;

    /// <summary>The snapping switch on screen.</summary>
    public Toggle? snapToggle;

    /// <summary>Grid cells per world unit for position snapping.</summary>
    public float snapScale = 4f;

    /// <summary>Steps per degree for angle snapping.</summary>
    public float rotationSnapScale = 4f;

    // Working state. Internal rather than private so the game's tests can read the gesture flags.

    /// <summary>A two-finger turn of the held object has begun; while set the held body is held at <see cref="trgAngle"/>.</summary>
    internal bool startRotating;

    /// <summary>The two-finger turn is running in this gesture; cleared by every single-touch frame.</summary>
    internal bool isRotating;

    /// <summary>The current touch holds an object.</summary>
    internal bool isDraging;

    /// <summary>The current touch has moved as a drag, or has already opened a context menu.</summary>
    internal bool wasDragged;

    /// <summary>The current touch began off every widget and may pan the camera.</summary>
    internal bool canDrag;

    /// <summary>The first-touch point remembered at the end of the last touch pass.</summary>
    internal Vector3 mousePos;

    /// <summary>Pointer position (px) at which the selection zone was opened.</summary>
    internal Vector2 capturedSelectZonePos;

    /// <summary>The collider found by the latest point query; none when it found nothing.</summary>
    internal Collider? hit;

    /// <summary>The held object.</summary>
    internal SceneObject? GOtarget;

    /// <summary>The selection container.</summary>
    internal SceneObject? thisSelectContainer;

    /// <summary>The open selection zone.</summary>
    public SceneObject? capturedSelectZone;

    /// <summary>The holding joint.</summary>
    internal TargetJoint? trgJoint;

    /// <summary>Pinch measure of the previous frame (px).</summary>
    internal float difference;

    /// <summary>Angle offset between the held body and the finger line.</summary>
    internal float angleDifference;

    /// <summary>Angle at which the held body is held while <see cref="startRotating"/> is set.</summary>
    internal float trgAngle;

    /// <summary>First-touch position seen by the last over-widget test.</summary>
    internal Vector2 lastTouchPos;

    /// <summary>The turn buttons have turned the held body in this touch; <see cref="trgAngle"/> carries their angle.</summary>
    private bool buttonTurning;

    /// <summary>The widgets under the second finger, refilled when asked (kept to spare the frame an allocation).</summary>
    [NotCopied]
    private readonly List<Widget> secondFingerHits = [];

    /// <summary>Places a body dragged while paused so its joints stay together.</summary>
    [NotCopied]
    private readonly JointedPose pose = new();

    /// <summary>True while there is a held object that still exists.</summary>
    internal bool HasHeld => SceneObject.Exists(GOtarget);

    /// <summary>The constraint tool has a kind chosen.</summary>
    internal bool ConstraintToolOn => ConstraintController.IsToolOn(constraintController);

    /// <summary>
    /// Starts a delayed call: after <paramref name="delay"/> seconds of real time (also while paused
    /// or slowed), unless the constraint tool is on by then, sends <paramref name="func"/> to this
    /// object, requiring a receiver, when the pointer's world point is still <paramref name="pos"/>
    /// (exactly, or within 0.01 while following). Each call waits on its own and reads the fields as
    /// they are when it resumes; it ends with this controller.
    /// </summary>
    public void DelayCall(string func, float delay, Vector3 pos) => Scene.Routines.Start(DelayedCall(func, delay, pos), this);

    /// <summary>Ends the current touch's state: frees the held object and its joints, closes the zone, clears the flags.</summary>
    public void ResetValues()
    {
        if (HasHeld)
        {
            var body = GOtarget!.GetComponent<Body>();
            if (body is not null && !body.IsFullyFrozen)
            {
                body.FreezeRotation = false;
            }

            if (GOtarget.Tag == Tags.Weapon)
            {
                StopFiring(GOtarget);
            }

            DestroyTargetJoints(GOtarget);
        }

        // A touch that began on a selected body gave that body a holding joint before the
        // selection container became the held object; it goes with the others, or the body would
        // stay pulled toward where the finger last was.
        if (Component.Exists(trgJoint) && !trgJoint.IsDestroyed)
        {
            Scene.Destroy(trgJoint);
        }

        if (SceneObject.Exists(capturedSelectZone))
        {
            Scene.Destroy(capturedSelectZone);
        }

        GOtarget = null;
        rotationSpeed = 0f;
        buttonTurning = false;
        canDrag = false;
        startRotating = false;
        isRotating = false;
        isDraging = false;
        wasDragged = false;
    }

    /// <summary>
    /// Whether any widget lies under the first touch (or, with no touch, under the last first-touch
    /// position this test saw).
    /// </summary>
    public bool IsPointerOverUIObject()
    {
        Vector2 position;
        if (Scene.Input.TouchCount > 0)
        {
            position = Scene.Input.GetTouch(0).Position;
            lastTouchPos = position;
        }
        else
        {
            position = lastTouchPos;
        }

        return Scene.Ui.IsOverWidget(position);
    }

    protected override void OnCreate() => mousePos = PointerPoint();

    protected override void OnFrame()
    {
        if (!Component.Exists(Scene.MainCamera))
        {
            return;
        }

        if (Component.Exists(snapToggle))
        {
            snap = snapToggle.IsOn;
        }

        if (HasHeld && startRotating)
        {
            GOtarget!.GetComponent<Body>()?.MoveRotation(trgAngle);
        }

        TurnByButtons();
        FollowStep();
        int touches = Scene.Input.TouchCount;
        if (touches == 0)
        {
            ReleaseStep();
        }
        else if (touches == 2)
        {
            TwoFingerStep();
        }
        else
        {
            SingleTouchStep();
        }

        MaintainSelection();
    }

    private void ReleaseStep()
    {
        if (isDraging && HasHeld)
        {
            startRotating = false;
            isRotating = false;
            DestroyTargetJoints(GOtarget!);
        }

        ResetValues();
    }

    private void TwoFingerStep()
    {
        if (!isDraging)
        {
            Zoom();
            return;
        }

        // A second finger that presses a turn button turns the held body through the button, not
        // by the line between the fingers.
        if (SecondFingerOnTurnButton())
        {
            return;
        }

        if (Time.TimeScale != 0f)
        {
            Rotate();
            return;
        }

        if (selectedObjects.Count > 0 && !SceneObject.Exists(thisSelectContainer))
        {
            GatherSelection(PointerPoint());
        }

        if (SceneObject.Exists(thisSelectContainer))
        {
            GOtarget = thisSelectContainer;
        }

        RotatePaused();
    }

    private void SingleTouchStep()
    {
        if (HasHeld && GOtarget!.Tag == Tags.Weapon && !IsFullyFrozen(GOtarget))
        {
            StopFiring(GOtarget);
        }

        difference = 0f;
        isRotating = false;
        var touches = Scene.Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            TouchPass(touches[i].Phase);
        }
    }

    /// <summary>
    /// The turn buttons: while a body is held and <see cref="rotationSpeed"/> is not 0, the body
    /// turns by its sign at <see cref="ButtonTurnRate"/>, snapped when snapping is on. While time
    /// runs the turn is the held angle of a two-finger turn (<see cref="trgAngle"/>, kept after the
    /// button lets go) moving on by game time; while paused the object is turned directly by real
    /// time (a jointed body about its joint, as posing turns it). A fully frozen body does not turn while time runs, as with the fingers.
    /// </summary>
    private void TurnByButtons()
    {
        var held = GOtarget;
        var body = HasHeld && isDraging ? held!.GetComponent<Body>() : null;
        if (rotationSpeed == 0f || body is null)
        {
            EndButtonTurn(body);
            return;
        }

        bool paused = Time.TimeScale == 0f;
        if (!paused && body.IsFullyFrozen)
        {
            return;
        }

        if (!buttonTurning || (!paused && !startRotating))
        {
            trgAngle = paused ? held!.Rotation : body.Rotation;
            buttonTurning = true;
        }

        float turn = MathF.Sign(rotationSpeed) * ButtonTurnRate * (paused ? Time.UnscaledDeltaTime : Time.DeltaTime);
        trgAngle += turn;
        float angle = snap ? GridRound(trgAngle, rotationSnapScale) : trgAngle;
        if (paused)
        {
            // Turned as posing turns it: about its joint when it has one, within the joint's
            // limits. A turn the limits stop starts again from where the body stopped.
            pose.TurnTo(Scene, held!, angle);
            if (MathF.Abs(Wrap180(held!.Rotation - angle)) > 1e-3f)
            {
                trgAngle = held.Rotation;
            }
        }
        else
        {
            startRotating = true;
            body.MoveRotation(angle);
        }
    }

    /// <summary>
    /// Once the buttons stop, a snapped turn keeps its snapped angle: the held angle the body stays
    /// at from then on is rounded too (the turn itself runs unrounded, so slow turns do not stall).
    /// </summary>
    private void EndButtonTurn(Body? body)
    {
        if (!buttonTurning)
        {
            return;
        }

        buttonTurning = false;
        if (snap)
        {
            trgAngle = GridRound(trgAngle, rotationSnapScale);
            if (body is not null && startRotating && Time.TimeScale != 0f)
            {
                body.MoveRotation(trgAngle);
            }
        }
    }

    private static float Wrap180(float a)
    {
        a %= 360f;
        return a > 180f ? a - 360f : (a <= -180f ? a + 360f : a);
    }

    private bool SecondFingerOnTurnButton()
    {
        secondFingerHits.Clear();
        Scene.Ui.RaycastAll(Scene.Input.GetTouch(1).Position, secondFingerHits);
        for (int i = 0; i < secondFingerHits.Count; i++)
        {
            if (secondFingerHits[i].Object.GetComponent<RotationButton>() is not null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>One pass for one touch of the list; positions always come from the first touch or the pointer.</summary>
    private void TouchPass(TouchPhase phase)
    {
        if (phase == TouchPhase.Began)
        {
            var point = PointerPoint();
            hit = Scene.Physics.OverlapPoint(new Vector2(point.X, point.Y));
            if (IsPointerOverUIObject())
            {
                canDrag = false;
            }
            else
            {
                canDrag = true;
                PickTouched();
            }

            if (SceneObject.Exists(thisSelectContainer) && hit is not null && HasBody(hit.Object) && selectedObjects.Contains(hit.Object))
            {
                GatherSelection(point);
            }

            mousePos = FirstTouchPoint();
            if (Scene.Input.SecondaryPress)
            {
                OpenAtOnce();
            }
        }

        if (phase == TouchPhase.Stationary && canDrag && !wasDragged)
        {
            DelayCall(MessageNames.SelectZoneOpen, HoldDelay, PointerPoint());
        }

        if (phase == TouchPhase.Moved)
        {
            if (HasHeld && !ConstraintToolOn)
            {
                DragHeld();
            }
            else if (canDrag && !HasHeld)
            {
                Pan();
            }
            else if (SceneObject.Exists(capturedSelectZone))
            {
                ResizeSelectZone();
            }
        }

        if (phase == TouchPhase.Ended)
        {
            ResetValues();
        }

        if (!wasDragged && isDraging)
        {
            DelayCall(MessageNames.ContextMenuOpen, HoldDelay, PointerPoint());
        }

        mousePos = FirstTouchPoint();
    }

    /// <summary>Picks the body under the finger, or the top-level body an attached part rides on.</summary>
    private void PickTouched()
    {
        if (hit is null)
        {
            return;
        }

        var touched = hit.Object;
        if (HasBody(touched))
        {
            StartDragging();
            return;
        }

        if (touched.GetComponent<RigidBodyData>() is null)
        {
            return;
        }

        var root = touched.Root;
        if (HasBody(root))
        {
            StartDragging(root);
        }
        else if (root.ChildCount > 0 && HasBody(root.GetChild(0)))
        {
            StartDragging(root.GetChild(0));
        }
    }

    private IEnumerable<Wait> DelayedCall(string func, float delay, Vector3 pos)
    {
        yield return Wait.ForRealSeconds(delay);
        if (ConstraintToolOn)
        {
            yield break;
        }

        float d = Vector3.Distance(PointerPoint(), pos);
        if (follow ? d < 0.01f : d == 0f)
        {
            Object.SendMessage(func, requireReceiver: true);
        }
    }

    /// <summary>Clears a held firearm's continuous fire and closes the shooting slider's panel.</summary>
    private void StopFiring(SceneObject held)
    {
        held.GetComponent<Gun>()?.StopShooting();
        ShootingPanel()?.Close();
    }

    private UISmoothSlide? ShootingPanel() => Component.Exists(shootingSlider) ? shootingSlider.Object.GetComponent<UISmoothSlide>() : null;

    private void DestroyTargetJoints(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is TargetJoint joint && !joint.IsDestroyed)
            {
                Scene.Destroy(joint);
            }
        }
    }

    private static bool HasBody(SceneObject o) => o.GetComponent<Body>() is not null;

    private static bool IsFullyFrozen(SceneObject o) => o.GetComponent<Body>() is { IsFullyFrozen: true };

    /// <summary>The world point of a screen position, as the main camera shows it (z = the camera's z).</summary>
    internal Vector3 WorldPoint(Vector2 screen)
    {
        var cam = Scene.MainCamera;
        return Component.Exists(cam) ? cam.ScreenToWorldPoint(new Vector3(screen, 0f)) : new Vector3(screen, 0f);
    }

    /// <summary>The world point of the pointer (touch 0 while there is a touch, else the mouse).</summary>
    internal Vector3 PointerPoint() => WorldPoint(Scene.Input.PointerPosition);

    /// <summary>The world point of the touch at index 0 of the touch list.</summary>
    internal Vector3 FirstTouchPoint() => WorldPoint(Scene.Input.GetTouch(0).Position);

    private Camera? MainCamera => Scene.MainCamera;
}
