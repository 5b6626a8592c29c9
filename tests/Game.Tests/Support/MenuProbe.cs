using Knockabout.Engine.Core;

namespace Knockabout.Game.Tests.Support;

/// <summary>
/// Answers the touch controller's delayed messages on the camera object and records each call
/// with the frame it came in, so tests can see when a still finger would open a menu or a zone.
/// </summary>
public sealed class MenuProbe : Behaviour
{
    public List<(string Message, long Frame)> Calls { get; } = [];

    public int Count(string message) => Calls.Count(c => c.Message == message);

    public void ContextMenuOpen() => Calls.Add((nameof(ContextMenuOpen), Scene.Time.FrameCount));

    public void SelectZoneOpen() => Calls.Add((nameof(SelectZoneOpen), Scene.Time.FrameCount));
}
