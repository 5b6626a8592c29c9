namespace Knockabout.Engine.Core;

/// <summary>
/// A part of one scene that another engine subsystem owns (the physics world is one): made on the
/// first <see cref="Scene.GetSystem{T}"/> for its kind, one per kind and scene, it lives as long as
/// the scene. Each fixed step, after the behaviours' step calls, the scene steps its systems in
/// the order they were made.
/// </summary>
public abstract class SceneSystem
{
    protected SceneSystem(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>One fixed step of <paramref name="dt"/> game seconds (positive, finite).</summary>
    protected internal virtual void FixedStep(float dt)
    {
    }
}
