using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Knockabout.Engine.Physics;

/// <summary>
/// One broad-phase entry that a fan of rays may meet: a fixture's child shape with its box in the
/// library's tree (the enlarged box the tree keeps), the order in which the tree walks it
/// (<see cref="Order"/>, which settles ties as a single ray's walk would) and the distance from the
/// fan's origin to that box, in metres. Lives for one fan.
/// </summary>
internal readonly record struct FanCandidate(AFixture Fixture, int ChildIndex, int Order, float Distance,
    float CenterX, float CenterY, float ExtentX, float ExtentY);
