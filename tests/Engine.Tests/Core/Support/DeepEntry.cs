using Knockabout.Engine.Core;

namespace Knockabout.Engine.Tests.Core.Support;

/// <summary>A list entry that a copy duplicates field by field, with its references remapped.</summary>
[DeepCopy]
public sealed class DeepEntry
{
    public string Name = "";
    public SceneObject? Target;
    public DeepEntry? Next;
}
