namespace Knockabout.Game.Monkey;

/// <summary>
/// One thing the monkey may do, chosen by weight among the others. <see cref="Act"/> runs just
/// before a frame reads its input; it sets the input for that frame and may plan later steps
/// (<see cref="MonkeyPlayer.After"/>) for gestures that span frames.
/// </summary>
/// <param name="Name">What the action does, for readers and for counting how often it ran.</param>
/// <param name="Weight">Relative chance of being chosen; 0 or less never runs.</param>
/// <param name="Act">Sets the input through the player.</param>
public sealed record MonkeyAction(string Name, float Weight, Action<MonkeyPlayer> Act);
