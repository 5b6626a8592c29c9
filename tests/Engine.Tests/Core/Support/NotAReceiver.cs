using Knockabout.Engine.Core;

namespace Knockabout.Engine.Tests.Core.Support;

/// <summary>Has "Ping" methods that a message must not call: a private one and one that takes an argument.</summary>
public sealed class NotAReceiver : Behaviour
{
    public int Count;

    public void Ping(int times) => Count += times;

    internal void Ping() => Count++;
}
