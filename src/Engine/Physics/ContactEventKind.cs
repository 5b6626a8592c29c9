namespace Knockabout.Engine.Physics;

/// <summary>What a queued contact event reports.</summary>
internal enum ContactEventKind
{
    Begin,
    Persist,
    End,
    TriggerEnter,
    TriggerLeave,
}
