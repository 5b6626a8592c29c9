namespace Knockabout.Game.Content;

/// <summary>Choices made when the game scene is built.</summary>
public sealed record GameSceneOptions
{
    /// <summary>Put the simple mouse controller on the main camera instead of the touch controller.</summary>
    public bool MouseController { get; init; }

    /// <summary>Drop the demo props (crates, balls, a plank) into the world.</summary>
    public bool DemoProps { get; init; } = true;
}
