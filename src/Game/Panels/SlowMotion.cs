using Knockabout.Engine.Core;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Panels;

/// <summary>
/// Owns the global time scale: the time panel's buttons set a target, and every frame the time
/// scale eases toward it (gain 0.999 per unscaled physics step) and snaps once within 0.001, so
/// slowing down and pausing happen smoothly. The physics step length never changes: slow motion
/// runs fewer steps per real second. Writes the time scale every frame, so a scale set anywhere
/// else lasts one frame at most. The slider shows the time scale and, dragged, sets the target
/// (<see cref="SetTarget"/>) as the buttons do; while it is held it shows where it is held.
/// </summary>
public sealed class SlowMotion : Behaviour
{
    /// <summary>Time scale of slow motion (asset).</summary>
    public float slowMotionScale = 0.2f;

    /// <summary>Time scale of fast motion (asset).</summary>
    public float fastMotionScale = 2f;

    /// <summary>Shows the time scale of the previous frame's end (not while it is held); may be empty.</summary>
    public Slider? slider;

    private float target = 1f;

    /// <summary>The time scale being eased toward.</summary>
    internal float Target => target;

    /// <summary>Slow motion, or back to normal when the target is exactly slow motion already.</summary>
    public void ToggleSlow() => target = target == slowMotionScale ? 1f : slowMotionScale;

    /// <summary>Fast motion; does nothing while paused.</summary>
    public void Fast()
    {
        if (target != 0f)
        {
            target = fastMotionScale;
        }
    }

    public void Play() => target = 1f;

    public void Pause() => target = 0f;

    /// <summary>
    /// A target of the player's choosing (the slider), kept within 0 (paused) and fast motion;
    /// a value that is not a number is ignored.
    /// </summary>
    public void SetTarget(float scale)
    {
        if (!float.IsNaN(scale))
        {
            target = Math.Clamp(scale, 0f, MathF.Max(fastMotionScale, 1f));
        }
    }

    /// <summary>Pause, or resume at normal speed when paused.</summary>
    public void Toggle() => target = target == 0f ? 1f : 0f;

    protected override void OnFrame()
    {
        float t = Time.TimeScale;
        if (Component.Exists(slider) && !slider.IsPressed)
        {
            // Without notifying: showing the scale must not set the target.
            slider.SetValueWithoutNotify(t);
        }

        if (MathF.Abs(t - target) > 0.001f)
        {
            float k = Math.Clamp(0.999f * Time.UnscaledFixedStep, 0f, 1f);
            Time.TimeScale = t + (target - t) * k;
        }
        else
        {
            Time.TimeScale = target;
        }
    }
}
