using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Constraints;

/// <summary>What a release builds, by kind: removal, activation, and the joints with their constraint objects.</summary>
public sealed partial class ConstraintController
{
    /// <summary>Break force (N) of the breakable rope and rod.</summary>
    public const float LineBreakForce = 5000f;

    /// <summary>Break force (N) of the breakable weld's fixed joint and of a breakable hinge joined to a body.</summary>
    public const float RigidBreakForce = 10000f;

    /// <summary>Oscillation frequency (Hz) of a spring.</summary>
    public const float SpringFrequency = 2f;

    /// <summary>Depth at which a hinge's constraint object is placed (in front of the bodies).</summary>
    public const float HingeDepth = -3f;

    [NotCopied]
    private readonly List<Collider> hingeHits = [];

    /// <summary>
    /// Builds what the selected kind does at the release: removes <paramref name="first"/> (removal:
    /// a handle alone, anything else with its whole hierarchy), activates the picked body, or joins
    /// <paramref name="first"/> to <paramref name="second"/> (none: the world at the release point)
    /// from <paramref name="firstPosBegin"/>, a point in <paramref name="first"/>'s local frame.
    /// Joints sit on <paramref name="first"/>; the constraint object that draws and watches them becomes
    /// its child. A missing first object or template does nothing.
    /// </summary>
    public void AddConstraint(SceneObject? first, SceneObject? second, Vector2 firstPosBegin)
    {
        if (!SceneObject.Exists(first))
        {
            return;
        }

        var secondBody = SceneObject.Exists(second) ? second.GetComponent<Body>() : null;
        if (secondBody is null)
        {
            second = null;
        }

        switch (selectedID)
        {
            case ConstraintKinds.Removal:
                Remove(first);
                break;
            case ConstraintKinds.Activation:
                if (SceneObject.Exists(trg))
                {
                    trg.SendMessage(MessageNames.Active, requireReceiver: false);
                }

                break;
            case ConstraintKinds.Rope:
            case ConstraintKinds.BreakableRope:
            case ConstraintKinds.Rod:
            case ConstraintKinds.BreakableRod:
            case ConstraintKinds.Spring:
                AddLengthJoint(first, second, secondBody, firstPosBegin);
                break;
            case ConstraintKinds.Weld:
            case ConstraintKinds.BreakableWeld:
                AddWeld(first, second, secondBody, firstPosBegin);
                break;
            case ConstraintKinds.Hinge:
            case ConstraintKinds.BreakableHinge:
                AddHinge(first);
                break;
        }
    }

    private void Remove(SceneObject first)
    {
        if (IsPointerOverUIObject() || Scene.Input.TouchCount > 1)
        {
            return;
        }

        // A handle goes alone, whatever it hangs from: a rope tied to the ground must stay removable.
        if (first.Tag == Tags.Constraint)
        {
            Scene.Destroy(first);
            return;
        }

        var root = first.Root;
        if (root.Tag != Tags.Bound)
        {
            Scene.Destroy(root);
        }
    }

    private void AddLengthJoint(SceneObject first, SceneObject? second, Body? secondBody, Vector2 firstPosBegin)
    {
        int kind = selectedID;
        var template = Template(kind switch
        {
            ConstraintKinds.Rope => 0,
            ConstraintKinds.BreakableRope => 1,
            ConstraintKinds.Rod => 2,
            ConstraintKinds.BreakableRod => 3,
            _ => 6,
        });
        if (template is null)
        {
            return;
        }

        LengthJoint joint;
        if (kind == ConstraintKinds.Spring)
        {
            joint = first.AddComponent<SpringJoint>();
        }
        else
        {
            var distance = first.AddComponent<DistanceJoint>();
            distance.MaxDistanceOnly = kind is ConstraintKinds.Rope or ConstraintKinds.BreakableRope;
            joint = distance;
        }

        joint.ConnectedBody = secondBody;
        joint.EnableCollision = true;
        joint.Anchor = firstPosBegin;
        if (kind is ConstraintKinds.BreakableRope or ConstraintKinds.BreakableRod)
        {
            joint.BreakForce = LineBreakForce;
        }

        if (joint is SpringJoint spring)
        {
            spring.Frequency = SpringFrequency;
        }

        var obj = MakeLinedObject(template, joint, first, second, firstPosBegin, cameraBodyServes: true);
        var remover = obj.GetComponent<ConstraintRemover>();
        if (remover is not null)
        {
            if (joint is SpringJoint s)
            {
                remover.springJoint = s;
            }
            else
            {
                remover.distanceJoint = (DistanceJoint)joint;
            }
        }

        obj.SetParent(first, keepWorld: true);
    }

    private void AddWeld(SceneObject first, SceneObject? second, Body? secondBody, Vector2 firstPosBegin)
    {
        var template = Template(selectedID == ConstraintKinds.Weld ? 4 : 5);
        if (template is null)
        {
            return;
        }

        var release = PointerPoint();
        var slider = first.AddComponent<SliderJoint>();
        slider.ConnectedBody = secondBody;
        slider.Anchor = firstPosBegin;
        if (secondBody is not null)
        {
            slider.ConnectedAnchor = ConstraintPoints.Local(second, release);
        }
        else
        {
            // The slider never takes the camera's own body.
            var anchor = WorldAnchor(cameraBodyServes: false);
            slider.ConnectedBody = anchor;
            slider.ConnectedAnchor = ConstraintPoints.Local(anchor?.Object, release);
        }

        var weld = first.AddComponent<FixedJoint>();
        weld.ConnectedBody = secondBody;
        weld.Anchor = firstPosBegin;
        if (selectedID == ConstraintKinds.BreakableWeld)
        {
            weld.BreakForce = RigidBreakForce;
        }

        var obj = MakeLinedObject(template, weld, first, second, firstPosBegin, cameraBodyServes: true);
        if (obj.GetComponent<ConstraintRemover>() is { } remover)
        {
            remover.fixedJoint = weld;
            remover.sliderJoint = slider;
        }

        obj.SetParent(first, keepWorld: true);
    }

    /// <summary>
    /// Copies the template, sets up its renderer from the first anchor to the release point (on
    /// <paramref name="second"/>, or a world point), and gives <paramref name="joint"/> its far end:
    /// the release point on the second body, or on the world anchor body in that body's own frame.
    /// </summary>
    private SceneObject MakeLinedObject(SceneObject template, Joint joint, SceneObject first, SceneObject? second, Vector2 firstPosBegin, bool cameraBodyServes)
    {
        var release = PointerPoint();
        var obj = Scene.Instantiate(template);
        Vector2 localPos3;
        if (second is not null)
        {
            localPos3 = ConstraintPoints.Local(second, release);
            joint.ConnectedAnchor = localPos3;
        }
        else
        {
            localPos3 = new Vector2(release.X, release.Y);
            var anchor = WorldAnchor(cameraBodyServes);
            joint.ConnectedBody = anchor;
            joint.ConnectedAnchor = ConstraintPoints.Local(anchor?.Object, release);
        }

        if (obj.GetComponent<SaggingLineRender>() is { } rope)
        {
            rope.parent1 = first;
            rope.localPos1 = firstPosBegin;
            rope.parent3 = second;
            rope.localPos3 = localPos3;
        }
        else if (obj.GetComponent<StraightLineRender>() is { } line)
        {
            line.parent1 = first;
            line.localPos1 = firstPosBegin;
            line.parent3 = second;
            line.localPos3 = localPos3;
        }

        return obj;
    }

    private void AddHinge(SceneObject first)
    {
        var template = Template(selectedID == ConstraintKinds.Hinge ? 7 : 8);
        if (template is null)
        {
            return;
        }

        var release = PointerPoint();
        var obj = Scene.Instantiate(template);
        obj.Position = new Vector3(release.X, release.Y, HingeDepth);
        obj.SetParent(first, keepWorld: true);

        var hinge = first.AddComponent<HingeJoint>();
        hinge.Anchor = ConstraintPoints.Local(first, release);
        var other = HingePartner(first, new Vector2(release.X, release.Y));
        if (other is not null)
        {
            hinge.ConnectedBody = other.GetComponent<Body>();
            hinge.ConnectedAnchor = ConstraintPoints.Local(other, release);
            if (selectedID == ConstraintKinds.BreakableHinge)
            {
                hinge.BreakForce = RigidBreakForce;
            }
        }
        else
        {
            hinge.EnableCollision = true;
            var anchor = WorldAnchor(cameraBodyServes: false);
            hinge.ConnectedBody = anchor;
            hinge.ConnectedAnchor = ConstraintPoints.Local(anchor?.Object, release);
        }

        if (obj.GetComponent<ConstraintRemover>() is { } remover)
        {
            remover.hingeJoint = hinge;
        }
    }

    /// <summary>
    /// The first body under the hinge point, in the physics engine's order, that is not the picked
    /// one, not the camera's and not a constraint handle (a handle is no body to pin to).
    /// </summary>
    private SceneObject? HingePartner(SceneObject first, Vector2 point)
    {
        Scene.Physics.OverlapPointAll(point, hingeHits);
        var cameraObject = Scene.MainCamera?.Object;
        foreach (var c in hingeHits)
        {
            var o = c.Object;
            if (!ReferenceEquals(o, first) && !ReferenceEquals(o, cameraObject) && o.Tag != Tags.Constraint && HasBody(o))
            {
                hingeHits.Clear();
                return o;
            }
        }

        hingeHits.Clear();
        return null;
    }

    /// <summary>
    /// The body a joint pinned to empty space connects to: <see cref="worldAnchor"/> when set;
    /// otherwise the main camera's own body (when <paramref name="cameraBodyServes"/>) or its first
    /// child's. Null when there is none.
    /// </summary>
    private Body? WorldAnchor(bool cameraBodyServes)
    {
        if (Component.Exists(worldAnchor))
        {
            return worldAnchor;
        }

        var cam = Scene.MainCamera;
        if (!Component.Exists(cam))
        {
            return null;
        }

        if (cameraBodyServes && cam.Object.GetComponent<Body>() is { } own)
        {
            return own;
        }

        return cam.Object.ChildCount > 0 ? cam.Object.GetChild(0).GetComponent<Body>() : null;
    }

    private SceneObject? Template(int index) =>
        (uint)index < (uint)constraints.Length && SceneObject.Exists(constraints[index]) ? constraints[index] : null;
}
