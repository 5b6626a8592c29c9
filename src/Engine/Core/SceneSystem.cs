namespace Knockabout.Engine.Core;

/// <summary>
/// A part of one scene that another engine subsystem owns (the physics world is one): made on the
/// first <see cref="Scene.GetSystem{T}"/> for its kind, one per kind and scene, it lives as long as
/// the scene. Each fixed step, after the behaviours' step calls, the scene steps its systems in
/// the order they were made; each frame, after the engine components' frames (animators), it gives
/// them their frame in that order; at the end of a frame in which parts left the world, after the
/// destruction, they drop those parts from their per-frame lists.
/// </summary>
public abstract class SceneSystem
{
    protected SceneSystem(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>One fixed step of <paramref name="dt"/> game seconds (positive, finite).</summary>
    protected internal virtual void FixedStep(float dt)
    {
    }

    /// <summary>Once per frame, after the engine components' frames; the frame time is the scene's <see cref="GameTime.DeltaTime"/>.</summary>
    protected internal virtual void EngineFrame()
    {
    }

    /// <summary>At the end of a frame in which components left the world or were removed, once they have.</summary>
    protected internal virtual void CompactLists()
    {
    }
}
