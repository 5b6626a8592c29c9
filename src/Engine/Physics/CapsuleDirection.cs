namespace Knockabout.Engine.Physics;

/// <summary>Which local axis of a <see cref="CapsuleCollider"/> carries the rounded ends.</summary>
public enum CapsuleDirection
{
    Vertical,
    Horizontal,
}
