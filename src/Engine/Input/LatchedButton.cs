namespace Knockabout.Engine.Input;

/// <summary>
/// One mouse button or key as the frames see it, so that no press is lost: a press and release
/// that both fall between two frames (a synthetic click, a touchpad's tap, a quick key tap) still
/// show as down in one frame and up in the next. The device side reports what it saw since the
/// last frame: <see cref="Press"/> and <see cref="Release"/> as they happen, <see cref="Pressed"/>
/// for a count of presses, <see cref="Hold"/> for the state it holds now. <see cref="Advance"/>,
/// once per frame, answers the state that frame sees: it changes at most once a frame and catches
/// up with the device one change a frame, keeping at most <see cref="MaxBacklog"/> changes (older
/// whole presses are dropped first, so it never ends up in the wrong state). Lives as long as
/// its input source.
/// </summary>
public sealed class LatchedButton
{
    /// <summary>The most changes kept waiting to be shown (two full presses).</summary>
    public const int MaxBacklog = 4;

    private bool shown;

    // Changes seen but not shown yet; they alternate, the first being the opposite of shown.
    private int backlog;

    /// <summary>The state the device is in after everything reported so far.</summary>
    public bool Device => shown ^ (backlog % 2 == 1);

    /// <summary>The button went down (ignored when it is down already).</summary>
    public void Press()
    {
        if (!Device)
        {
            Change();
        }
    }

    /// <summary>The button went up (ignored when it is up already).</summary>
    public void Release()
    {
        if (Device)
        {
            Change();
        }
    }

    /// <summary>
    /// The device saw <paramref name="presses"/> presses since the last frame and holds the button
    /// now when <paramref name="heldNow"/>: a press while already down means it was let go between.
    /// </summary>
    public void Pressed(int presses, bool heldNow)
    {
        for (int i = 0; i < presses; i++)
        {
            Release();
            Press();
        }

        Hold(heldNow);
    }

    /// <summary>The state the device holds now, for sources that cannot report single presses.</summary>
    public void Hold(bool held)
    {
        if (held != Device)
        {
            Change();
        }
    }

    /// <summary>Moves to the next frame and answers whether that frame sees the button down.</summary>
    public bool Advance()
    {
        if (backlog > 0)
        {
            shown = !shown;
            backlog--;
        }

        return shown;
    }

    private void Change()
    {
        backlog++;
        if (backlog > MaxBacklog)
        {
            backlog -= 2;
        }
    }
}
