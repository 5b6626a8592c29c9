using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ADistanceJoint = nkast.Aether.Physics2D.Dynamics.Joints.DistanceJoint;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Knockabout.Engine.Physics;

/// <summary>
/// A spring that pulls the anchors toward <see cref="Distance"/> metres apart, oscillating at
/// <see cref="Frequency"/> Hz (default 1; 0 makes it a stiff rod) with <see cref="DampingRatio"/>
/// (0 = no damping, the default; 1 = critical). Distance follows the same automatic rule as
/// <see cref="DistanceJoint"/>. See <see cref="Joint"/> for the lifecycle.
/// </summary>
public sealed class SpringJoint : Joint
{
    private const float MinDistance = 0.005f;

    private float distance = 1f;
    private bool autoConfigureDistance = true;
    private bool distanceConfigured;
    private float frequency = 1f;
    private float dampingRatio;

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
        if (autoConfigureDistance && !distanceConfigured)
        {
            distance = MathF.Max(MinDistance, (a.GetWorldPoint(localA) - b.GetWorldPoint(localB)).Length());
            distanceConfigured = true;
        }

        return new ADistanceJoint(a, b, localA, localB, false);
    }

    private protected override void ApplyLive()
    {
        if (Handle is ADistanceJoint j)
        {
            j.Length = distance;
            j.Frequency = frequency;
            j.DampingRatio = dampingRatio;
        }
    }
}
