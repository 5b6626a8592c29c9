using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;

namespace Knockabout.Game.Constraints;

/// <summary>
/// Watches the joints the constraint tool gave its constraint object.
/// Lifecycle:
/// 1. Created with the constraint object; the tool fills the joint fields before the creation step.
/// 2. Creation step: collision between the joined bodies goes off on the distance, fixed and spring joints.
/// 3. Every frame, by <see cref="index"/>: when the watched joint is gone (broken, or removed by other
///    code) or has lost its connected body, the constraint object is destroyed; a distance or spring
///    joint gets its collision back on and its length from the renderer's measured rest length.
/// 4. Destroyed (with its object): every joint it was given that still exists goes too, the spring
///    joint included, so no joint outlives its drawing and handle.
/// A constraint whose bodies its joints have thrown beyond sane speeds (joints fighting each other)
/// tears: the object is destroyed before the solver's values stop being finite.
/// </summary>
public sealed class ConstraintRemover : Behaviour
{
    public const int WatchDistance = 0;
    public const int WatchFixed = 1;
    public const int WatchSpring = 2;
    public const int WatchHinge = 3;

    /// <summary>Which joint to watch: 0 distance, 1 fixed, 2 spring, 3 hinge; other values (the default, -1, until a template sets one) watch nothing.</summary>
    public int index = -1;

    public DistanceJoint? distanceJoint;

    public FixedJoint? fixedJoint;

    /// <summary>A weld's slider joint; never watched, removed with the rest.</summary>
    public SliderJoint? sliderJoint;

    public SpringJoint? springJoint;

    public HingeJoint? hingeJoint;

    /// <summary>Linear speed (units/s) beyond which a joined body counts as thrown out by its joints: far above the solver's 100 units/s step limit.</summary>
    public const float RunawaySpeed = 400f;

    /// <summary>Turning speed (degrees/s) beyond which a joined body counts as thrown out by its joints (over 50 turns a second).</summary>
    public const float RunawaySpin = 20000f;

    protected override void OnCreate()
    {
        SetCollision(distanceJoint, false);
        SetCollision(fixedJoint, false);
        SetCollision(springJoint, false);
    }

    protected override void OnFrame()
    {
        // Joints that fight each other (a hinge far off a body that a weld ties to another pinned
        // body) can drive the solver to its speed limits and on to values that are not finite,
        // which then spread through every contact and joint. Such a constraint tears instead.
        if (Torn(distanceJoint) || Torn(fixedJoint) || Torn(springJoint) || Torn(hingeJoint))
        {
            Scene.Destroy(Object);
            return;
        }

        switch (index)
        {
            case WatchDistance:
                if (!Component.Exists(distanceJoint))
                {
                    Scene.Destroy(Object);
                    return;
                }

                distanceJoint.EnableCollision = true;
                if (Object.GetComponent<RopeRender>() is { } rope)
                {
                    distanceJoint.Distance = rope.startDist;
                }
                else if (Object.GetComponent<FixedRopeRender>() is { } rod)
                {
                    distanceJoint.Distance = rod.startDist;
                }

                DestroyWhenUnconnected(distanceJoint);
                break;
            case WatchFixed:
                WatchOnly(fixedJoint);
                break;
            case WatchSpring:
                if (!Component.Exists(springJoint))
                {
                    Scene.Destroy(Object);
                    return;
                }

                springJoint.EnableCollision = true;
                if (Object.GetComponent<FixedSpringRender>() is { } spring)
                {
                    springJoint.Distance = spring.startDist;
                }

                DestroyWhenUnconnected(springJoint);
                break;
            case WatchHinge:
                WatchOnly(hingeJoint);
                break;
        }
    }

    protected override void OnDestroyed()
    {
        DestroyJoint(distanceJoint);
        DestroyJoint(fixedJoint);
        DestroyJoint(sliderJoint);
        DestroyJoint(springJoint);
        DestroyJoint(hingeJoint);
    }

    private void WatchOnly(Joint? joint)
    {
        if (!Component.Exists(joint))
        {
            Scene.Destroy(Object);
            return;
        }

        DestroyWhenUnconnected(joint);
    }

    private void DestroyWhenUnconnected(Joint joint)
    {
        if (!Component.Exists(joint.ConnectedBody))
        {
            Scene.Destroy(Object);
        }
    }

    private static bool Torn(Joint? joint) =>
        Component.Exists(joint) && (Runaway(joint.Body) || Runaway(joint.ConnectedBody));

    private static bool Runaway(Body? body)
    {
        if (!Component.Exists(body) || body.Kind != BodyKind.Dynamic)
        {
            return false;
        }

        var v = body.Velocity;
        float w = body.AngularVelocity;
        return !float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(w) || v.LengthSquared() > RunawaySpeed * RunawaySpeed || MathF.Abs(w) > RunawaySpin;
    }

    private void DestroyJoint(Joint? joint)
    {
        if (Component.Exists(joint))
        {
            Scene.Destroy(joint);
        }
    }

    private static void SetCollision(Joint? joint, bool on)
    {
        if (Component.Exists(joint))
        {
            joint.EnableCollision = on;
        }
    }
}
