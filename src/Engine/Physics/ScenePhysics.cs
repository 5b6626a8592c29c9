using Knockabout.Engine.Core;

namespace Knockabout.Engine.Physics;

/// <summary>Gives every scene its physics world, so code that uses physics asks <c>scene.Physics</c>.</summary>
public static class ScenePhysics
{
    private static readonly Func<Scene, PhysicsWorld> MakeWorld = static s => new PhysicsWorld(s);

    extension(Scene scene)
    {
        /// <summary>The scene's physics world, made on the first ask; it lives as long as the scene.</summary>
        public PhysicsWorld Physics => scene.GetSystem(MakeWorld);
    }
}
