using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AFrictionJoint = nkast.Aether.Physics2D.Dynamics.Joints.FrictionJoint;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Knockabout.Engine.Physics;

/// <summary>
/// Resists relative motion of the two bodies like dry friction: up to <see cref="MaxForce"/> newtons
/// against sliding (default 1) and <see cref="MaxTorque"/> newton metres against turning (default 1).
/// See <see cref="Joint"/> for the lifecycle.
/// </summary>
public sealed class FrictionJoint : Joint
{
    private float maxForce = 1f;
    private float maxTorque = 1f;

    public float MaxForce
    {
        get => maxForce;
        set => SetLive(ref maxForce, value, 0f);
    }

    public float MaxTorque
    {
        get => maxTorque;
        set => SetLive(ref maxTorque, value, 0f);
    }

    private protected override AJoint CreateLibraryJoint(ABody a, ABody b, AVector2 localA, AVector2 localB, Body own) =>
        new AFrictionJoint(a, b, localA, false) { LocalAnchorA = localA, LocalAnchorB = localB };

    private protected override void ApplyLive()
    {
        if (Handle is AFrictionJoint j)
        {
            j.MaxForce = maxForce;
            j.MaxTorque = maxTorque;
        }
    }
}
