using System.Numerics;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Physics;

/// <summary>
/// One contact between two colliders as a behaviour sees it, from the side of its own collider.
/// The world reuses one instance: a report is valid only during the call that receives it; copy
/// what you need to keep.
/// <list type="bullet">
/// <item><see cref="Normal"/> is a unit world vector pointing from the other collider toward the
/// own one (the direction the own body is pushed; up for a ball resting on the ground).</item>
/// <item>Points are world positions in metres; an end report has none.</item>
/// <item><see cref="RelativeVelocity"/> is the other body's velocity minus the own body's
/// (static colliders count as still), in m/s: for a begin report as the bodies approached, before
/// the step that resolved the contact; for persist and end reports as they are after the step.</item>
/// <item><see cref="NormalImpulse"/> is the impulse (N s) the step applied along the normal, summed
/// over the points; 0 for end reports.</item>
/// </list>
/// </summary>
public sealed class ContactReport
{
    private Vector2 point0;
    private Vector2 point1;

    internal ContactReport()
    {
    }

    /// <summary>The collider on the side of the behaviour that receives the report.</summary>
    public Collider Collider { get; private set; } = null!;

    public Collider OtherCollider { get; private set; } = null!;

    /// <summary>The body the own collider rides on; null for a static collider.</summary>
    public Body? Body => Collider.AttachedBody;

    public Body? OtherBody => OtherCollider.AttachedBody;

    /// <summary>The other collider's scene object.</summary>
    public SceneObject OtherObject => OtherCollider.Object;

    public int PointCount { get; private set; }

    public Vector2 Normal { get; private set; }

    public Vector2 RelativeVelocity { get; private set; }

    public float NormalImpulse { get; private set; }

    /// <summary>World contact point <paramref name="index"/> (0 or 1); out of range gives the first point or zero.</summary>
    public Vector2 GetPoint(int index) => index == 1 && PointCount > 1 ? point1 : (PointCount > 0 ? point0 : Vector2.Zero);

    internal void Fill(in ContactEvent e, bool sideA)
    {
        Collider = sideA ? e.A : e.B;
        OtherCollider = sideA ? e.B : e.A;
        Normal = sideA ? -e.Normal : e.Normal;
        RelativeVelocity = sideA ? e.VelocityB - e.VelocityA : e.VelocityA - e.VelocityB;
        PointCount = e.PointCount;
        point0 = e.Point0;
        point1 = e.Point1;
        NormalImpulse = e.NormalImpulse;
    }
}
