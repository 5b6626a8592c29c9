using Knockabout.Engine.Core;

namespace Knockabout.Engine.Tests.Core.Support;

/// <summary>Notes what <see cref="Value"/> held when its creation step ran (-1 until then).</summary>
public sealed class ValueProbe : Behaviour
{
    public int Value;
    public int ValueAtCreate = -1;

    protected internal override void OnCreate() => ValueAtCreate = Value;
}
