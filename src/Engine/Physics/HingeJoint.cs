using Knockabout.Engine.Core;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using ARevoluteJoint = nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Knockabout.Engine.Physics;

/// <summary>
/// Pins the two bodies together at the anchors and lets them turn about that point.
/// <see cref="JointAngle"/> is the own body's angle relative to the connected one, in degrees,
/// counted from the relative angle they had when the joint was first built (so it starts at 0).
/// With <see cref="UseLimits"/> it stays within <see cref="LowerAngle"/>..<see cref="UpperAngle"/>
/// (degrees, swapped if given the wrong way round). With <see cref="UseMotor"/> the joint drives
/// the own body at <see cref="MotorSpeed"/> (degrees per second, counter-clockwise relative to the
/// connected body) using at most <see cref="MaxMotorTorque"/> N m (default 10000).
/// See <see cref="Joint"/> for the lifecycle.
/// </summary>
public sealed class HingeJoint : Joint
{
    private bool useLimits;
    private float lowerAngle;
    private float upperAngle;
    private bool useMotor;
    private float motorSpeed;
    private float maxMotorTorque = 10000f;

    public bool UseLimits
    {
        get => useLimits;
        set
        {
            useLimits = value;
            RefreshLive();
        }
    }

    public float LowerAngle
    {
        get => lowerAngle;
        set => SetLive(ref lowerAngle, value);
    }

    public float UpperAngle
    {
        get => upperAngle;
        set => SetLive(ref upperAngle, value);
    }

    public bool UseMotor
    {
        get => useMotor;
        set
        {
            useMotor = value;
            RefreshLive();
        }
    }

    public float MotorSpeed
    {
        get => motorSpeed;
        set => SetLive(ref motorSpeed, value);
    }

    public float MaxMotorTorque
    {
        get => maxMotorTorque;
        set => SetLive(ref maxMotorTorque, value, 0f);
    }

    /// <summary>Current angle in degrees (0 when not simulated).</summary>
    public float JointAngle => Handle is ARevoluteJoint j && IsFinite(j.JointAngle) ? j.JointAngle * Placement.Rad2Deg : 0f;

    /// <summary>Current relative turning speed in degrees per second.</summary>
    public float JointSpeed => Handle is ARevoluteJoint j && IsFinite(j.JointSpeed) ? j.JointSpeed * Placement.Rad2Deg : 0f;

    /// <summary>The relative angle (own minus connected, degrees) that counts as 0.</summary>
    public float ReferenceAngle => ReferenceAngleRadians * Placement.Rad2Deg;

    private static bool IsFinite(float v) => float.IsFinite(v);

    private protected override AJoint CreateLibraryJoint(ABody a, ABody b, AVector2 localA, AVector2 localB, Body own) =>
        new ARevoluteJoint(a, b, localA, localB, false) { ReferenceAngle = ReferenceAngleRadians };

    private protected override void ApplyLive()
    {
        if (Handle is not ARevoluteJoint j)
        {
            return;
        }

        float lo = MathF.Min(lowerAngle, upperAngle) * Placement.Deg2Rad;
        float hi = MathF.Max(lowerAngle, upperAngle) * Placement.Deg2Rad;
        j.SetLimits(lo, hi);
        j.LimitEnabled = useLimits;
        j.MotorSpeed = motorSpeed * Placement.Deg2Rad;
        j.MaxMotorTorque = maxMotorTorque;
        j.MotorEnabled = useMotor;
    }
}
