using Knockabout.Engine.Input;

namespace Knockabout.Engine.Tests.Core.Support;

/// <summary>An input source that only notes "input:poll" in a <see cref="CallLog"/> when the scene reads it.</summary>
public sealed class PollRecorder(CallLog calls) : IInputSource
{
    public void Read(long frame, RawInput raw) => calls.Add("input:poll");
}
