using Knockabout.Engine.Core;

namespace Knockabout.Engine.Tests.Core.Support;

/// <summary>
/// A behaviour that writes "label:create", "label:step", "label:frame", "label:late" and
/// "label:destroyed" into a shared <see cref="CallLog"/>, and runs an optional action in each
/// hook so that a test can create, destroy or start routines at a precise point of the frame.
/// </summary>
public sealed class Recorder : Behaviour
{
    public CallLog? Calls;
    public string Label = "r";
    public Action<Recorder>? WhenCreated;
    public Action<Recorder>? WhenStep;
    public Action<Recorder>? WhenFrame;
    public Action<Recorder>? WhenLate;

    public int Frames;
    public int Steps;
    public int Creates;
    public int Destroys;

    protected internal override void OnCreate()
    {
        Creates++;
        Calls?.Add(Label + ":create");
        WhenCreated?.Invoke(this);
    }

    protected internal override void OnStep()
    {
        Steps++;
        Calls?.Add(Label + ":step");
        WhenStep?.Invoke(this);
    }

    protected internal override void OnFrame()
    {
        Frames++;
        Calls?.Add(Label + ":frame");
        WhenFrame?.Invoke(this);
    }

    protected internal override void OnLateFrame()
    {
        Calls?.Add(Label + ":late");
        WhenLate?.Invoke(this);
    }

    protected internal override void OnDestroyed()
    {
        Destroys++;
        Calls?.Add(Label + ":destroyed");
    }
}
