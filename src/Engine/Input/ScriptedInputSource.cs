namespace Knockabout.Engine.Input;

/// <summary>
/// Replays an <see cref="InputScript"/> exactly: before frame F is read, the glides that began in
/// earlier frames take their step for F, then every event up to frame F is applied in script order
/// (a glide beginning in F takes its first step there) to a <see cref="ManualInputSource"/>, which
/// then supplies the frame (so held buttons, keys and fingers stay until the script changes them).
/// Glides are computed as they play: the memory held is one entry per running glide. The same
/// script on the same scene and seed gives the same frames. Frames are the scene's frame numbers
/// (first = 1).
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly ManualInputSource state = new();

    // Running glides: at most one for the mouse and one per finger, since a later line cuts an
    // earlier glide of the same pointer.
    private readonly List<InputEvent> glides = [];
    private int nextEvent;

    public ScriptedInputSource(InputScript script) => Script = script;

    public InputScript Script { get; }

    /// <summary>True once every event has been applied.</summary>
    public bool Finished => nextEvent >= Script.Events.Count && glides.Count == 0;

    public static ScriptedInputSource Parse(string text) => new(InputScript.Parse(text));

    public static ScriptedInputSource FromFile(string path) => new(InputScript.FromFile(path));

    public void Read(long frame, RawInput raw)
    {
        for (int i = glides.Count - 1; i >= 0; i--)
        {
            Step(glides[i], frame);
            if (glides[i].Until <= frame)
            {
                glides.RemoveAt(i);
            }
        }
        var events = Script.Events;
        while (nextEvent < events.Count && events[nextEvent].Frame <= frame)
        {
            var e = events[nextEvent++];
            if (e.IsGlide)
            {
                Step(e, frame);
                if (e.Until > frame)
                {
                    glides.Add(e);
                }
            }
            else
            {
                Apply(e);
            }
        }

        state.Read(frame, raw);
    }

    private void Step(InputEvent glide, long frame)
    {
        var at = glide.GlideAt(frame);
        if (glide.Kind == InputEventKind.MouseGlide)
        {
            state.MoveMouse(at);
        }
        else
        {
            state.TouchMove(glide.FingerId, at);
        }
    }

    private void Apply(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.MouseMove:
                state.MoveMouse(e.Position);
                break;
            case InputEventKind.LeftDown:
                state.LeftButton = true;
                break;
            case InputEventKind.LeftUp:
                state.LeftButton = false;
                break;
            case InputEventKind.RightDown:
                state.RightButton = true;
                break;
            case InputEventKind.RightUp:
                state.RightButton = false;
                break;
            case InputEventKind.MiddleDown:
                state.MiddleButton = true;
                break;
            case InputEventKind.MiddleUp:
                state.MiddleButton = false;
                break;
            case InputEventKind.Wheel:
                state.Scroll(e.Amount);
                break;
            case InputEventKind.KeyDown:
                state.KeyDown(e.Key);
                break;
            case InputEventKind.KeyUp:
                state.KeyUp(e.Key);
                break;
            case InputEventKind.KeyTap:
                state.KeyTap(e.Key);
                break;
            case InputEventKind.TouchDown:
                state.TouchDown(e.FingerId, e.Position);
                break;
            case InputEventKind.TouchMove:
                state.TouchMove(e.FingerId, e.Position);
                break;
            case InputEventKind.TouchUp:
                state.TouchUp(e.FingerId);
                break;
            case InputEventKind.TouchCancel:
                state.TouchCancel(e.FingerId);
                break;
        }
    }
}
