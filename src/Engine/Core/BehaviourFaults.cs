namespace Knockabout.Engine.Core;

/// <summary>
/// Exceptions that escaped the scene's callbacks into behaviours and components (creation, steps,
/// frames, contacts, routines, widget events, destruction). The scene catches each one at the
/// callback it left, reports it here and goes on with the next callback, so one faulty behaviour
/// neither stops the frame nor the game. Each report writes one error line to the scene's log and
/// raises <see cref="Reported"/>; <see cref="Count"/> only grows, for the life of the scene.
/// </summary>
public sealed class BehaviourFaults(Log log)
{
    /// <summary>Exceptions reported since the scene was made.</summary>
    public int Count { get; private set; }

    /// <summary>The component whose callback threw (null when none is known), the callback's name and the exception.</summary>
    public event Action<Component?, string, Exception>? Reported;

    /// <summary>Counts and logs an exception that left <paramref name="callback"/> of <paramref name="source"/>.</summary>
    public void Report(Component? source, string callback, Exception exception)
    {
        Count++;
        string where = source is null ? callback : $"{source.GetType().Name}.{callback}";
        string on = source?.Owner is { } o ? $" on '{o.Name}'" : "";
        log.Error($"{exception.GetType().Name} in {where}{on}: {exception.Message}");
        Reported?.Invoke(source, callback, exception);
    }
}
