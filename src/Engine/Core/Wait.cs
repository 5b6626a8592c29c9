namespace Knockabout.Engine.Core;

/// <summary>What a routine waits for before it resumes: seconds of game time or of real time.</summary>
public readonly record struct Wait(float Seconds, bool RealTime)
{
    /// <summary>Waits scaled game time: stands still while paused, runs slow in slow motion.</summary>
    public static Wait ForSeconds(float seconds) => new(seconds, false);

    /// <summary>Waits real time: runs on while the game is paused or slowed.</summary>
    public static Wait ForRealSeconds(float seconds) => new(seconds, true);

    /// <summary>Resumes in the next frame's routine phase.</summary>
    public static Wait NextFrame => new(0f, true);
}
