using Knockabout.Engine.Core;

namespace Knockabout.Engine.Tests.Core.Support;

/// <summary>Answers the "Ping" message by counting.</summary>
public sealed class Pinged : Behaviour
{
    public int Count;

    public void Ping() => Count++;
}
