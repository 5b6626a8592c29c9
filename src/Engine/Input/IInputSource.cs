namespace Knockabout.Engine.Input;

/// <summary>
/// Where raw input comes from each frame: the window, a scripted scenario, or a test. Called once
/// at the start of every frame with the frame number (first frame = 1); fills <paramref name="raw"/>
/// with this frame's state (the previous frame's values are still in it).
/// </summary>
public interface IInputSource
{
    void Read(long frame, RawInput raw);
}
