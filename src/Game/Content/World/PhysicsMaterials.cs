using Knockabout.Engine.Physics;
using Knockabout.Game.Interaction;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Content.World;

/// <summary>The shared physics materials of one scene, by the names the game recognises.</summary>
public sealed class PhysicsMaterials
{
    public PhysicsMaterial Wood { get; } = new(MaterialNames.Wood, friction: 0.55f, bounciness: 0.05f);

    public PhysicsMaterial Metal { get; } = new(MaterialNames.Metal, friction: 0.35f, bounciness: 0.05f);

    public PhysicsMaterial Ground { get; } = new(MaterialNames.Ground, friction: 0.7f);

    public PhysicsMaterial Flesh { get; } = new(MaterialNames.Flesh, friction: 0.6f);

    /// <summary>Bouncy, and of a name that counts as no known material.</summary>
    public PhysicsMaterial Rubber { get; } = new("Rubber", friction: 0.8f, bounciness: 0.6f);
}
