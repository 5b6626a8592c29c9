using Knockabout.Engine.Core;

namespace Knockabout.Engine.Tests.Core.Support;

/// <summary>Destroys <see cref="Other"/> from its own destroy call.</summary>
public sealed class DestroyOther : Behaviour
{
    public SceneObject? Other;

    protected internal override void OnDestroyed() => Scene.Destroy(Other);
}
