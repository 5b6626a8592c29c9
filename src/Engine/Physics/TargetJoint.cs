using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AFixedMouseJoint = nkast.Aether.Physics2D.Dynamics.Joints.FixedMouseJoint;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Knockabout.Engine.Physics;

/// <summary>
/// Pulls the own body's <see cref="Joint.Anchor"/> toward a world <see cref="Target"/> like a spring
/// of <see cref="Frequency"/> Hz (default 5) and <see cref="DampingRatio"/> (default 1), with at most
/// <see cref="MaxForce"/> newtons. Until set, the maximum force is 1000 x the body's mass x 9.81
/// (a thousand times its weight, enough to drag anything it is tied to), taken from the mass when
/// the joint is built or one of its values changes. While
/// <see cref="AutoConfigureTarget"/> is on (the default) the target is the anchor's world point
/// when the joint is first built; setting <see cref="Target"/> turns that off. The connected body
/// is not used. See <see cref="Joint"/> for the lifecycle.
/// </summary>
public sealed class TargetJoint : Joint
{
    private Vector2 target;
    private bool autoConfigureTarget = true;
    private bool targetConfigured;
    private float frequency = 5f;
    private float dampingRatio = 1f;
    private float maxForce = float.NaN;

    /// <summary>World point the anchor is pulled toward, metres.</summary>
    public Vector2 Target
    {
        get => target;
        set
        {
            if (!AetherMath.IsFinite(value))
            {
                return;
            }

            target = value;
            autoConfigureTarget = false;
            targetConfigured = true;
            RefreshLive();
        }
    }

    public bool AutoConfigureTarget
    {
        get => autoConfigureTarget;
        set
        {
            if (autoConfigureTarget != value)
            {
                autoConfigureTarget = value;
                if (value)
                {
                    targetConfigured = false;
                    MarkDirty();
                }
            }
        }
    }

    public float Frequency
    {
        get => frequency;
        set
        {
            if (float.IsFinite(value) && value > 0f)
            {
                frequency = value;
                RefreshLive();
            }
        }
    }

    public float DampingRatio
    {
        get => dampingRatio;
        set => SetLive(ref dampingRatio, value, 0f);
    }

    /// <summary>Largest pull in newtons (see the type's summary for the default).</summary>
    public float MaxForce
    {
        get
        {
            if (!float.IsNaN(maxForce))
            {
                return maxForce;
            }

            var body = Body;
            return 1000f * (body?.Mass ?? 1f) * 9.81f;
        }
        set
        {
            if (!float.IsNaN(value))
            {
                maxForce = MathF.Max(0f, value);
                RefreshLive();
            }
        }
    }

    private protected override bool UsesConnectedBody => false;

    private protected override AJoint CreateLibraryJoint(ABody a, ABody b, AVector2 localA, AVector2 localB, Body own)
    {
        var anchorWorld = b.GetWorldPoint(localB);
        if (autoConfigureTarget && !targetConfigured)
        {
            target = anchorWorld.ToNumerics();
            targetConfigured = true;
        }

        return new AFixedMouseJoint(b, anchorWorld);
    }

    private protected override void ApplyLive()
    {
        if (Handle is not AFixedMouseJoint j)
        {
            return;
        }

        j.WorldAnchorB = target.ToAether();
        j.Frequency = frequency;
        j.DampingRatio = dampingRatio;
        j.MaxForce = MaxForce;
        if (j.BodyA.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static)
        {
            j.BodyA.Awake = true;
        }
    }
}
