namespace Knockabout.Engine.Physics;

/// <summary>One contact between two colliders, as reported to behaviours. STUB: filled in by the physics work.</summary>
public sealed class ContactReport
{
}
