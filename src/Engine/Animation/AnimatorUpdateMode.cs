namespace Knockabout.Engine.Animation;

/// <summary>Which clock an <see cref="Animator"/> advances by.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: slowed with the time scale and stopped while paused.</summary>
    ScaledTime,

    /// <summary>Real time: keeps running while paused (interface panels).</summary>
    UnscaledTime,
}
