using Knockabout.Engine.Core;

namespace Knockabout.Game.Tests.Constraints;

/// <summary>Counts the activation messages its object receives.</summary>
public sealed class ActivationProbe : Behaviour
{
    public int Count { get; private set; }

    public void Active() => Count++;
}
