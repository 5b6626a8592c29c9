using System.Numerics;

namespace Knockabout.Engine.Input;

/// <summary>
/// One timed step of an <see cref="InputScript"/>: it takes effect in frame <see cref="Frame"/>
/// (the first frame of a scene is 1), before that frame's input is read. Position is in screen
/// pixels, lower-left origin. Fields a kind does not use are left at their defaults. A glide
/// (<see cref="InputEventKind.MouseGlide"/>, <see cref="InputEventKind.TouchGlide"/>) is one event
/// for all its frames: it moves from <see cref="From"/> to Position in <see cref="Over"/> frames
/// (one step a frame from Frame on, arriving in the Over-th), and stops after frame
/// <see cref="Until"/> when a later line cut it short.
/// </summary>
public readonly record struct InputEvent(
    long Frame,
    InputEventKind Kind,
    Vector2 Position = default,
    int FingerId = 0,
    Key Key = Key.None,
    float Amount = 0f,
    Vector2 From = default,
    int Over = 0,
    long Until = 0)
{
    /// <summary>True for the two glide kinds.</summary>
    public bool IsGlide => Kind is InputEventKind.MouseGlide or InputEventKind.TouchGlide;

    /// <summary>The last frame the event acts in: <see cref="Until"/> for a glide, else <see cref="Frame"/>.</summary>
    public long LastFrame => IsGlide ? Until : Frame;

    /// <summary>
    /// Where a glide is in <paramref name="frame"/> (clamped to its frames): its start's first step
    /// in <see cref="Frame"/>, the target in the Over-th frame. Computed in doubles, so that
    /// whole-pixel glides stay on whole pixels.
    /// </summary>
    public Vector2 GlideAt(long frame)
    {
        long k = Math.Clamp(frame - Frame + 1, 1, Over);
        if (k >= Over)
        {
            return Position;
        }

        return new Vector2(
            (float)((From.X * (double)(Over - k) + Position.X * (double)k) / Over),
            (float)((From.Y * (double)(Over - k) + Position.Y * (double)k) / Over));
    }
}
