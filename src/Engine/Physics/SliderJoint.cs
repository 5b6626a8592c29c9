using System.Numerics;
using Knockabout.Engine.Core;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using APrismaticJoint = nkast.Aether.Physics2D.Dynamics.Joints.PrismaticJoint;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Knockabout.Engine.Physics;

/// <summary>
/// Lets the own body slide along one axis relative to the connected body (or the world) and keeps
/// their relative angle. <see cref="Angle"/> is the axis direction in degrees relative to the own
/// object's rotation (0 = its local +x). While <see cref="AutoConfigureAngle"/> is on (the default)
/// the axis points from the own anchor to the connected anchor when the joint is first built (0 when
/// they coincide); setting <see cref="Angle"/> turns that off. With <see cref="UseLimits"/> the
/// own anchor stays between <see cref="LowerTranslation"/> and <see cref="UpperTranslation"/> metres
/// along the axis from the connected anchor; with <see cref="UseMotor"/> it is driven at
/// <see cref="MotorSpeed"/> m/s with at most <see cref="MaxMotorForce"/> N (default 10000).
/// See <see cref="Joint"/> for the lifecycle.
/// </summary>
public sealed class SliderJoint : Joint
{
    private float angle;
    private bool autoConfigureAngle = true;
    private bool angleConfigured;
    private bool useLimits;
    private float lowerTranslation;
    private float upperTranslation;
    private bool useMotor;
    private float motorSpeed;
    private float maxMotorForce = 10000f;

    public float Angle
    {
        get => angle;
        set
        {
            if (!float.IsFinite(value))
            {
                return;
            }

            angle = value;
            autoConfigureAngle = false;
            angleConfigured = true;
            MarkDirty();
        }
    }

    public bool AutoConfigureAngle
    {
        get => autoConfigureAngle;
        set
        {
            if (autoConfigureAngle != value)
            {
                autoConfigureAngle = value;
                if (value)
                {
                    angleConfigured = false;
                }

                MarkDirty();
            }
        }
    }

    public bool UseLimits
    {
        get => useLimits;
        set
        {
            useLimits = value;
            RefreshLive();
        }
    }

    public float LowerTranslation
    {
        get => lowerTranslation;
        set => SetLive(ref lowerTranslation, value);
    }

    public float UpperTranslation
    {
        get => upperTranslation;
        set => SetLive(ref upperTranslation, value);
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

    public float MaxMotorForce
    {
        get => maxMotorForce;
        set => SetLive(ref maxMotorForce, value, 0f);
    }

    /// <summary>Current translation of the own anchor along the axis, metres (0 when not simulated).</summary>
    public float JointTranslation => Handle is APrismaticJoint j && float.IsFinite(j.JointTranslation) ? j.JointTranslation : 0f;

    private protected override AJoint CreateLibraryJoint(ABody a, ABody b, AVector2 localA, AVector2 localB, Body own)
    {
        float objectRotation = Object.Rotation;
        if (autoConfigureAngle && !angleConfigured)
        {
            var d = (a.GetWorldPoint(localA) - b.GetWorldPoint(localB)).ToNumerics();
            angle = d.LengthSquared() > 1e-8f ? MathF.Atan2(d.Y, d.X) * Placement.Rad2Deg - objectRotation : 0f;
            angleConfigured = true;
        }

        float rad = (angle + objectRotation) * Placement.Deg2Rad;
        var worldAxis = new Vector2(MathF.Cos(rad), MathF.Sin(rad));

        // The library measures the slide of B (own) along an axis fixed in A (the connected body).
        var axisA = a.GetLocalVector(worldAxis.ToAether());
        return new APrismaticJoint(a, b, localA, localB, axisA, false) { ReferenceAngle = ReferenceAngleRadians };
    }

    private protected override void ApplyLive()
    {
        if (Handle is not APrismaticJoint j)
        {
            return;
        }

        j.SetLimits(MathF.Min(lowerTranslation, upperTranslation), MathF.Max(lowerTranslation, upperTranslation));
        j.LimitEnabled = useLimits;
        j.MotorSpeed = motorSpeed;
        j.MaxMotorForce = maxMotorForce;
        j.MotorEnabled = useMotor;
    }
}
