namespace Knockabout.Engine.Core;

/// <summary>
/// The scene's clocks. Physics runs in fixed steps of <see cref="FixedStep"/> seconds of game time
/// (0.02 s by default); <see cref="TimeScale"/> scales game time (0 = paused: no steps, frame time 0).
/// A real frame longer than <see cref="MaxFrameDelta"/> (a window drag, a breakpoint) is clamped so
/// the simulation does not spiral.
/// </summary>
public sealed class GameTime
{
    private float timeScale = 1f;
    private float fixedStep = 0.02f;
    private float maxFrameDelta = 0.1f;
    private double accumulator;

    /// <summary>Length of one physics step in game seconds; positive and finite (other values are refused).</summary>
    public float FixedStep
    {
        get => fixedStep;
        set
        {
            // Zero or NaN would owe endless steps in one frame.
            if (float.IsFinite(value) && value > 0f)
            {
                fixedStep = value;
            }
        }
    }

    /// <summary>
    /// Real-time length of one physics step, in real seconds: <see cref="FixedStep"/> /
    /// <see cref="TimeScale"/> while the scale is above 0 (the step itself at 1, five times as long
    /// at 0.2, so easings by it speed up as time slows and a pause settles within a second). While
    /// paused no step runs and the value is the fixed step itself, so real-time easings (panels,
    /// resuming from a pause) keep moving. Always positive and finite: a scale so small that the
    /// quotient overflows gives <see cref="float.MaxValue"/>.
    /// </summary>
    public float UnscaledFixedStep
    {
        get
        {
            if (timeScale <= 0f)
            {
                return fixedStep;
            }

            float step = fixedStep / timeScale;
            return float.IsFinite(step) ? step : float.MaxValue;
        }
    }

    /// <summary>Longest real frame the clocks accept, in seconds; positive (other values, NaN included, are refused).</summary>
    public float MaxFrameDelta
    {
        get => maxFrameDelta;
        set
        {
            if (value > 0f)
            {
                maxFrameDelta = value;
            }
        }
    }

    /// <summary>Global time scale, 0 or more; NaN and negative values are refused (kept as they were / 0).</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (float.IsNaN(value))
            {
                return;
            }

            timeScale = Math.Clamp(value, 0f, 100f);
        }
    }

    /// <summary>Scaled duration of the current frame, in seconds; 0 while paused.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real duration of the current frame (clamped), in seconds.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the scene started.</summary>
    public double Elapsed { get; private set; }

    /// <summary>Real seconds since the scene started (clamped frames).</summary>
    public double RealElapsed { get; private set; }

    public long FrameCount { get; private set; }

    public long StepCount { get; private set; }

    /// <summary>Where the frame falls between the last two physics states, 0..1, for drawing.</summary>
    public float InterpolationAlpha => FixedStep > 0 ? (float)Math.Clamp(accumulator / FixedStep, 0, 1) : 0f;

    /// <summary>True while the scene runs its physics steps (per-step calls and the step itself).</summary>
    public bool InStep { get; internal set; }

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f)
        {
            realDelta = 0f;
        }

        UnscaledDeltaTime = Math.Min(realDelta, MaxFrameDelta);
        DeltaTime = UnscaledDeltaTime * timeScale;
        Elapsed += DeltaTime;
        RealElapsed += UnscaledDeltaTime;
        FrameCount++;
        accumulator += DeltaTime;
    }

    /// <summary>Takes one owed physics step off the accumulator; false when none is owed.</summary>
    internal bool TryConsumeStep()
    {
        // A tiny tolerance keeps 0.02 s frames from dropping a step to float round-off.
        if (accumulator + 1e-7 < FixedStep)
        {
            return false;
        }

        accumulator = Math.Max(0, accumulator - FixedStep);
        StepCount++;
        return true;
    }
}
