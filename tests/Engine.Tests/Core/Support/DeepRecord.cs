using Knockabout.Engine.Core;

namespace Knockabout.Engine.Tests.Core.Support;

/// <summary>An entry written as a record with init-only properties, the way asset tables often are.</summary>
[DeepCopy]
public sealed record DeepRecord(string Name, int Count)
{
    public SceneObject? Target { get; init; }
}
