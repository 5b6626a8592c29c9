using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ADistanceJoint = nkast.Aether.Physics2D.Dynamics.Joints.DistanceJoint;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using ARopeJoint = nkast.Aether.Physics2D.Dynamics.Joints.RopeJoint;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Knockabout.Engine.Physics;

/// <summary>
/// Keeps the two anchors <see cref="Distance"/> metres apart (a rod), or with
/// <see cref="MaxDistanceOnly"/> at most that far (a rope: slack allowed). See
/// <see cref="LengthJoint"/> for the distance.
/// </summary>
public sealed class DistanceJoint : LengthJoint
{
    private bool maxDistanceOnly;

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
        localB = ApartFrom(a, b, localA, localB);
        float distance = BuildDistance(a, b, localA, localB);
        if (maxDistanceOnly)
        {
            return new ARopeJoint(a, b, localA, localB, false) { MaxLength = distance };
        }

        return new ADistanceJoint(a, b, localA, localB, false) { Length = distance, Frequency = 0f, DampingRatio = 0f };
    }

    /// <summary>Whether the built rope's or rod's two ends lie closer than the shortest length a joint keeps (0.005 m).</summary>
    internal bool EndsMeet()
    {
        if (Handle is not (ARopeJoint or ADistanceJoint))
        {
            return false;
        }

        var gap = Handle.WorldAnchorB - Handle.WorldAnchorA;
        return AetherMath.IsFinite(gap) && gap.LengthSquared() < MinLength * MinLength;
    }

    private protected override void ApplyLive()
    {
        switch (Handle)
        {
            case ARopeJoint rope:
                rope.MaxLength = Distance;
                break;
            case ADistanceJoint rod:
                rod.Length = Distance;
                break;
        }
    }
}
