namespace Knockabout.Engine.Core;

/// <summary>
/// Hears when the world placement of the objects it observes may have changed (see
/// <see cref="Component.PlacementObserver"/>). One observer usually serves many objects: it is told
/// which one moved, and is registered on an object once however many of its components name it.
/// </summary>
public interface IPlacementObserver
{
    /// <summary>
    /// <paramref name="obj"/>'s world placement may have changed (its own move or an ancestor's).
    /// Called on every such change, many times a step: keep it cheap, and do not move objects from it.
    /// </summary>
    void OnPlacementChanged(SceneObject obj);

}
