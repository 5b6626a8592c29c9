using System.Numerics;

namespace Knockabout.Engine.Physics;

/// <summary>
/// One contact event as captured while the library ran (or right after the step), kept until the
/// reports go out. Holds the two colliders and a snapshot of the contact, never the library's
/// pooled contact object, which may be reused before the reports are sent.
/// </summary>
internal struct ContactEvent
{
    public ContactEventKind Kind;
    public Collider A;
    public Collider B;

    /// <summary>World normal pointing from A toward B.</summary>
    public Vector2 Normal;
    public Vector2 Point0;
    public Vector2 Point1;
    public int PointCount;
    public Vector2 VelocityA;
    public Vector2 VelocityB;
    public float NormalImpulse;
}
