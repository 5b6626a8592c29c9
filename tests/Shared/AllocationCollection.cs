namespace Knockabout.Tests.Shared;

/// <summary>
/// Tests that count the bytes their thread allocates run alone: tests running beside them change
/// shared state (a global material change makes every world re-sync its colliders) and make a
/// steady frame allocate for reasons of their own.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation counting";
}
