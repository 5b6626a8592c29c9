using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ADistanceJoint = nkast.Aether.Physics2D.Dynamics.Joints.DistanceJoint;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Knockabout.Engine.Physics;

/// <summary>
/// A spring that pulls the anchors toward <see cref="Distance"/> metres apart, oscillating at
/// <see cref="Frequency"/> Hz (default 1; 0 makes it a stiff rod) with <see cref="DampingRatio"/>
/// (0 = no damping, the default; 1 = critical). See <see cref="LengthJoint"/> for the distance.
/// </summary>
public sealed class SpringJoint : LengthJoint
{
    private float frequency = 1f;
    private float dampingRatio;

    /// <summary>Oscillation frequency in Hz, 0 or more.</summary>
    public float Frequency
    {
        get => frequency;
        set => SetLive(ref frequency, value, 0f);
    }

    /// <summary>Damping ratio, 0 or more.</summary>
    public float DampingRatio
    {
        get => dampingRatio;
        set => SetLive(ref dampingRatio, value, 0f);
    }

    private protected override AJoint CreateLibraryJoint(ABody a, ABody b, AVector2 localA, AVector2 localB, Body own)
    {
        // The length, frequency and damping go on with the live values, right after the build.
        localB = ApartFrom(a, b, localA, localB);
        _ = BuildDistance(a, b, localA, localB);
        return new ADistanceJoint(a, b, localA, localB, false);
    }

    private protected override void ApplyLive()
    {
        if (Handle is ADistanceJoint j)
        {
            j.Length = Distance;
            j.Frequency = frequency;
            j.DampingRatio = dampingRatio;
        }
    }
}
