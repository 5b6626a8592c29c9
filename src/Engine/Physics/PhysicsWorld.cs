using Knockabout.Engine.Core;

namespace Knockabout.Engine.Physics;

/// <summary>The scene's 2D physics world (facade over the physics library). STUB: filled in by the physics work.</summary>
public sealed class PhysicsWorld
{
    private readonly Scene scene;

    internal PhysicsWorld(Scene scene) => this.scene = scene;

    internal Scene Scene => scene;

    /// <summary>One fixed physics step of <paramref name="dt"/> game seconds.</summary>
    internal void Step(float dt)
    {
    }
}
