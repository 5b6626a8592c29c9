using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Knockabout.Engine.Physics;

/// <summary>
/// A joint that keeps a length between its anchors (<see cref="DistanceJoint"/>, <see cref="SpringJoint"/>).
/// While <see cref="AutoConfigureDistance"/> is on (the default) the length is the anchors'
/// separation when the joint is first built; setting <see cref="Distance"/> turns that off.
/// Lengths are clamped to at least 0.005 m. See <see cref="Joint"/> for the lifecycle.
/// </summary>
public abstract class LengthJoint : Joint
{
    private const float MinDistance = 0.005f;

    /// <summary>The shortest length kept between the anchors, metres.</summary>
    private protected const float MinLength = MinDistance;

    private float distance = 1f;
    private bool autoConfigureDistance = true;
    private bool distanceConfigured;

    /// <summary>The length in metres, 0.005 or more; NaN and infinities are refused.</summary>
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

    /// <summary>
    /// <paramref name="localB"/>, moved <see cref="MinDistance"/> along world x when both anchors
    /// fall on the same world point. The library's position step normalises the vector between
    /// the anchors, and at exactly zero that turns both bodies' placements into NaN at once; a
    /// joint built on one point (an automatic connected anchor on a body lying where the other's
    /// anchor is) is held a few millimetres apart instead.
    /// </summary>
    private protected static AVector2 ApartFrom(ABody a, ABody b, AVector2 localA, AVector2 localB)
    {
        var worldA = a.GetWorldPoint(localA);
        var worldB = b.GetWorldPoint(localB);
        return (worldA - worldB).LengthSquared() < 1e-12f
            ? b.GetLocalPoint(worldA + new AVector2(MinDistance, 0f))
            : localB;
    }

    /// <summary>The length to build with: measured between the anchors the first time while automatic.</summary>
    private protected float BuildDistance(ABody a, ABody b, AVector2 localA, AVector2 localB)
    {
        if (autoConfigureDistance && !distanceConfigured)
        {
            distance = MathF.Max(MinDistance, (a.GetWorldPoint(localA) - b.GetWorldPoint(localB)).Length());
            distanceConfigured = true;
        }

        return distance;
    }
}
