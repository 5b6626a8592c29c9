using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWeldJoint = nkast.Aether.Physics2D.Dynamics.Joints.WeldJoint;

namespace Knockabout.Engine.Physics;

/// <summary>
/// Welds the two bodies together at the anchors, keeping the relative angle they had when the
/// joint was first built. <see cref="Frequency"/> (Hz, default 0 = rigid) and
/// <see cref="DampingRatio"/> soften the weld. See <see cref="Joint"/> for the lifecycle.
/// </summary>
public sealed class FixedJoint : Joint
{
    private float frequency;
    private float dampingRatio;

    public float Frequency
    {
        get => frequency;
        set => SetLive(ref frequency, value, 0f);
    }

    public float DampingRatio
    {
        get => dampingRatio;
        set => SetLive(ref dampingRatio, value, 0f);
    }

    private protected override AJoint CreateLibraryJoint(ABody a, ABody b, AVector2 localA, AVector2 localB, Body own) =>
        new AWeldJoint(a, b, localA, localB, false) { ReferenceAngle = ReferenceAngleRadians };

    private protected override void ApplyLive()
    {
        if (Handle is AWeldJoint j)
        {
            j.FrequencyHz = frequency;
            j.DampingRatio = dampingRatio;
        }
    }
}
