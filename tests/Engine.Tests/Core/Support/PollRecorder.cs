using Knockabout.Engine.Input;

namespace Knockabout.Engine.Tests.Core.Support;

/// <summary>An input source that notes "input:poll" in a <see cref="CallLog"/> when the scene reads it, then reads an optional inner source.</summary>
public sealed class PollRecorder(CallLog calls, IInputSource? inner = null) : IInputSource
{
    public void Read(long frame, RawInput raw)
    {
        calls.Add("input:poll");
        inner?.Read(frame, raw);
    }
}
