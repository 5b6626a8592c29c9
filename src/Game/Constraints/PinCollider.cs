namespace Knockabout.Game.Constraints;

/// <summary>The handle keeper of a hinge: the handle sits at the hinge point, where the constraint object was placed (see <see cref="ConstraintHandle"/>).</summary>
public sealed class PinCollider : ConstraintHandle
{
}
