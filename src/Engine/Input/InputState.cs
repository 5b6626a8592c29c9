using Knockabout.Engine.Core;

namespace Knockabout.Engine.Input;

/// <summary>This frame's input as the behaviours read it. STUB: filled in by the input work.</summary>
public sealed class InputState
{
    internal void Poll(IInputSource? source, Scene scene)
    {
    }
}
