using Knockabout.Engine.Core;

namespace Knockabout.Game.Content.Constraints;

/// <summary>The constraint tool's templates.</summary>
/// <param name="Constraints">The nine constraint objects by template index: rope, breakable rope, rod, breakable rod, weld, breakable weld, spring, hinge, breakable hinge.</param>
/// <param name="Preview">The preview line of a joining touch.</param>
public sealed record ConstraintTemplateSet(SceneObject[] Constraints, SceneObject Preview);
