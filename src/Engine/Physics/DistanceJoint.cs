using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ADistanceJoint = nkast.Aether.Physics2D.Dynamics.Joints.DistanceJoint;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using ARopeJoint = nkast.Aether.Physics2D.Dynamics.Joints.RopeJoint;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Knockabout.Engine.Physics;

/// <summary>
/// Keeps the two anchors <see cref="Distance"/> metres apart (a rod), or with
/// <see cref="MaxDistanceOnly"/> at most that far (a rope: slack allowed). While
/// <see cref="AutoConfigureDistance"/> is on (the default) the distance is the anchors' separation
/// when the joint is first built; setting <see cref="Distance"/> turns that off. Distances are
/// clamped to at least 0.005 m. See <see cref="Joint"/> for the lifecycle.
/// </summary>
public sealed class DistanceJoint : Joint
{
    private const float MinDistance = 0.005f;

    private float distance = 1f;
    private bool autoConfigureDistance = true;
    private bool distanceConfigured;
    private bool maxDistanceOnly;

    public float Distance
    {
        get => distance;
        set
        {
            if (!float.IsFinite(value))
            {
                return;
            }

            distance = MathF.Max(MinDistance, value);
            autoConfigureDistance = false;
            distanceConfigured = true;
            RefreshLive();
        }
    }

    public bool AutoConfigureDistance
    {
        get => autoConfigureDistance;
        set
        {
            if (autoConfigureDistance != value)
            {
                autoConfigureDistance = value;
                if (value)
                {
                    distanceConfigured = false;
                    MarkDirty();
                }
            }
        }
    }

    /// <summary>Rope mode: the anchors may come closer than <see cref="Distance"/> but not farther.</summary>
    public bool MaxDistanceOnly
    {
        get => maxDistanceOnly;
        set
        {
            if (maxDistanceOnly != value)
            {
                maxDistanceOnly = value;
                MarkDirty();
            }
        }
    }

    private protected override AJoint CreateLibraryJoint(ABody a, ABody b, AVector2 localA, AVector2 localB, Body own)
    {
        if (autoConfigureDistance && !distanceConfigured)
        {
            distance = MathF.Max(MinDistance, (a.GetWorldPoint(localA) - b.GetWorldPoint(localB)).Length());
            distanceConfigured = true;
        }

        if (maxDistanceOnly)
        {
            return new ARopeJoint(a, b, localA, localB, false) { MaxLength = distance };
        }

        return new ADistanceJoint(a, b, localA, localB, false) { Length = distance, Frequency = 0f, DampingRatio = 0f };
    }

    private protected override void ApplyLive()
    {
        switch (Handle)
        {
            case ARopeJoint rope:
                rope.MaxLength = distance;
                break;
            case ADistanceJoint rod:
                rod.Length = distance;
                break;
        }
    }
}
