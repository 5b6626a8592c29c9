using Knockabout.Engine.Core;

namespace Knockabout.Engine.Tests.Animation;

/// <summary>
/// Answers the animation events "First", "Second", "Third" and "End" by noting their names, in
/// the order received; "End" also runs <see cref="WhenEnd"/>, so a test can react the way a
/// game operation would (clear a parameter, destroy the object).
/// </summary>
public sealed class EventReceiver : Behaviour
{
    public List<string> Received = [];
    public Action<EventReceiver>? WhenEnd;

    public void First() => Received.Add("First");

    public void Second() => Received.Add("Second");

    public void Third() => Received.Add("Third");

    public void End()
    {
        Received.Add("End");
        WhenEnd?.Invoke(this);
    }
}
