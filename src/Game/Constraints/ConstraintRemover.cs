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

    protected override void OnCreate()
    {
        SetCollision(distanceJoint, false);
        SetCollision(fixedJoint, false);
        SetCollision(springJoint, false);
    }

    protected override void OnFrame()
    {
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
