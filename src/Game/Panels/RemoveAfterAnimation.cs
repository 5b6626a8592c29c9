using Knockabout.Engine.Core;

namespace Knockabout.Game.Panels;

/// <summary>Removes its own object when an animation event calls <see cref="Remove"/>.</summary>
public sealed class RemoveAfterAnimation : Behaviour
{
    public void Remove() => Scene.Destroy(Object);
}
