using Knockabout.Engine.Core;

namespace Knockabout.Game.Content.Firearms;

/// <summary>
/// The firearms of one scene, made by <see cref="FirearmTemplates.Build"/>, with the effect
/// templates their bullets share.
/// </summary>
public sealed record FirearmSet(Firearm Pistol, Firearm Rifle, Firearm HeavyRifle, SceneObject MetalSpark, SceneObject WoodGib)
{
    /// <summary>Every firearm, in the order of the spawn menu's Firearms page.</summary>
    public IReadOnlyList<Firearm> All { get; } = [Pistol, Rifle, HeavyRifle];
}
