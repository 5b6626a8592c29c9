using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Living;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Weapons;

/// <summary>
/// The cutting edge of a blade (knife, sword, axe). It sits on an object with a trigger area along
/// the edge and, beside it, the weapon's solid <see cref="blade"/> collider; the weapon's body is on
/// the joint host: the parent object when there is one, otherwise this object.
/// <para>When the moving edge enters a "Wood" or "Flesh" collider, the blade sticks in: a slider
/// joint (sliding along the blade's own y axis) and a friction joint (40 N) on the host tie the
/// struck body to the weapon; each solid contact of the blade with that body then switches the
/// pair's collision off, so the blade sinks in, and cuts a human limb once with
/// <see cref="damage"/>. When the edge leaves the body, both joints go and collisions come back.</para>
/// <para>Lifecycle: 1. on creation it takes its position as the last one; 2. every frame: measures
/// how far the edge moved (a frame in which time runs but no physics step came keeps the last
/// measure); 3. every physics step: drops the joints whose struck body has gone (on the joint
/// host, so a parent host is cleaned up too); 4. trigger enter: sticks in; contact begin: cuts;
/// trigger leave: lets go. Nothing is reported: a collider without a body or without a material,
/// and a "Ragdoll" without a <see cref="HumanController"/>, drop out quietly.</para>
/// </summary>
public sealed class BladeScript : Behaviour, IContactReceiver, ITriggerReceiver
{
    /// <summary>Speed below which a struck body counts as resting, in units per second.</summary>
    public const float RestingBodySpeed = 0.01f;

    /// <summary>Movement of the edge in one frame below which it counts as resting, in world units.</summary>
    public const float RestingBladeMove = 0.001f;

    /// <summary>The friction joint's maximum force, in newtons: how hard a stuck body is held on the blade.</summary>
    public const float HoldingFriction = 40f;

    /// <summary>The slider's axis in the host's frame, in degrees: along the blade's length.</summary>
    public const float SlideAngle = -90f;

    /// <summary>Damage given to a struck limb, once per collider of it.</summary>
    public float damage = 100f;

    /// <summary>The bodies the blade is stuck in, in the order they were struck.</summary>
    public List<Body> hitObjects = [];

    /// <summary>The blade's solid collider, whose collisions with a struck body are switched off.</summary>
    public Collider? blade;

    /// <summary>How far the edge moved during the last frame, in world units (per frame, not per second).</summary>
    public float velocity;

    private Vector2 lastPos;

    private long stepsSeen = -1;

    /// <summary>The object that carries the joints: the parent, or this object at the top of its tree.</summary>
    public SceneObject JointHost => Object.Parent ?? Object;

    protected override void OnCreate()
    {
        // From where the blade is created, not from the origin: a blade spawned at rest against a
        // limb must not count its first frame as a jump from (0, 0) and stick in.
        lastPos = Xy(Object.Position);
    }

    protected override void OnFrame()
    {
        var p = Xy(Object.Position);

        // At 60 frames a second over 50 physics steps, every sixth frame runs no step; a moving
        // blade would read as resting then, and the step of the next frame would not let it stick.
        // Such a frame keeps the last measure.
        long steps = Time.StepCount;
        bool idleFrame = steps == stepsSeen && p == lastPos && Time.TimeScale > 0f;
        stepsSeen = steps;
        if (idleFrame)
        {
            return;
        }

        velocity = Vector2.Distance(lastPos, p);
        lastPos = p;
    }

    protected override void OnStep()
    {
        // The joints this blade made connect to bodies that have gone; joints of other kinds, or
        // tied to the world, are none of its business.
        var components = JointHost.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Joint joint || joint.IsDestroyPending || joint.ConnectedBody is not { } connected || Component.Exists(connected))
            {
                continue;
            }

            if (joint is FrictionJoint)
            {
                Scene.Destroy(joint);
            }
            else if (joint is SliderJoint)
            {
                RemoveFirstVanished();
                Scene.Destroy(joint);
            }
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag == Tags.Bound)
        {
            return;
        }

        var body = other.AttachedBody;
        bool moving = velocity > RestingBladeMove || (body is not null && body.Velocity.Length() > RestingBodySpeed);
        if (!moving || (body is not null && hitObjects.Contains(body)))
        {
            return;
        }

        AddSlider(other);
    }

    public void OnContactBegin(ContactReport contact)
    {
        var body = contact.OtherBody;
        if (body is null || !hitObjects.Contains(body))
        {
            // An edge that has not stuck in collides normally.
            return;
        }

        Scene.Physics.IgnoreCollision(blade, contact.OtherCollider);
        var struck = body.Object;
        if (struck.Tag == Tags.Ragdoll && struck.GetComponent<HumanController>() is { } life)
        {
            var point = contact.GetPoint(contact.PointCount - 1);
            life.Hit(new Vector3(point, 0f), damage, ViewRotation.FromDegrees(Object.Rotation), false);
        }
    }

    public void OnTriggerLeave(Collider other)
    {
        var body = other.AttachedBody;
        if (body is null || hitObjects.Count == 0 || !hitObjects.Contains(body))
        {
            return;
        }

        var host = JointHost;
        Scene.Destroy(FirstJointTo<FrictionJoint>(host, body));
        var slider = FirstJointTo<SliderJoint>(host, body);
        if (slider is null)
        {
            return;
        }

        if (other.Object.Tag == Tags.Ragdoll)
        {
            // Every collider of the human but the last one of the list (hierarchy order) gets its
            // collisions back; the last stays passable for this blade, and the struck collider
            // itself comes back just below whichever it is.
            var colliders = other.Object.Root.GetComponentsInChildren<Collider>();
            for (int i = 0; i < colliders.Count - 1; i++)
            {
                Scene.Physics.IgnoreCollision(blade, colliders[i], false);
            }
        }

        Scene.Physics.IgnoreCollision(blade, other.Object.GetComponent<Collider>(), false);
        hitObjects.Remove(body);
        Scene.Destroy(slider);
    }

    /// <summary>Sticks the blade into the body of <paramref name="struck"/> when it is wood or flesh.</summary>
    private void AddSlider(Collider struck)
    {
        var material = struck.Material?.Name;
        var body = struck.AttachedBody;
        if ((material != MaterialNames.Wood && material != MaterialNames.Flesh) || body is null)
        {
            return;
        }

        hitObjects.Add(body);
        var host = JointHost;
        var slider = host.AddComponent<SliderJoint>();
        var friction = host.AddComponent<FrictionJoint>();
        friction.MaxForce = HoldingFriction;
        friction.EnableCollision = true;
        friction.ConnectedBody = body;

        slider.ConnectedBody = body;
        slider.AutoConfigureAngle = false;
        slider.Angle = SlideAngle;
        slider.EnableCollision = true;

        // One unit up the blade, held where it is now in the struck body's own frame (the frame
        // the joint reads its connected anchor in; for a limb that is the struck collider's too).
        var alongBlade = Object.TransformPoint(new Vector3(0f, 1f, 0f));
        slider.ConnectedAnchor = Xy(body.Object.InverseTransformPoint(alongBlade));
    }

    private void RemoveFirstVanished()
    {
        for (int i = 0; i < hitObjects.Count; i++)
        {
            if (!Component.Exists(hitObjects[i]))
            {
                hitObjects.RemoveAt(i);
                return;
            }
        }
    }

    private static T? FirstJointTo<T>(SceneObject host, Body body) where T : Joint
    {
        var components = host.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T joint && !joint.IsDestroyPending && ReferenceEquals(joint.ConnectedBody, body))
            {
                return joint;
            }
        }

        return null;
    }

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);
}
