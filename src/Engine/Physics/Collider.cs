using Knockabout.Engine.Core;

namespace Knockabout.Engine.Physics;

/// <summary>Base of the collider shapes. STUB: filled in by the physics work.</summary>
public abstract class Collider : Component
{
}
