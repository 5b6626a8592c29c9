using Knockabout.Engine.Core;

namespace Knockabout.Game.Content.Humans;

/// <summary>
/// The human templates of one scene, made by <see cref="HumanTemplates.Build"/>: one ragdoll per
/// outfit (in menu order) and the two blood templates every limb shares.
/// </summary>
public sealed record HumanSet(IReadOnlyList<HumanVariant> Variants, SceneObject BloodEffect, SceneObject BloodPuff);
