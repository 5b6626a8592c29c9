using System.Collections.Concurrent;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Physics;

/// <summary>
/// Which contact and trigger receiver methods a behaviour type implements (looked up once per type). Reports
/// only go where a hook listens: a persisting contact nobody hears is neither captured nor sent.
/// </summary>
internal static class ContactHooks
{
    private static readonly ConcurrentDictionary<Type, int> Cache = new();

    /// <summary>The mask of one event kind.</summary>
    public static int Bit(ContactEventKind kind) => 1 << (int)kind;

    // Each receiver method and the kind of event it hears.
    private static readonly (Type Receiver, string Method, ContactEventKind Kind)[] Methods =
    [
        (typeof(IContactReceiver), nameof(IContactReceiver.OnContactBegin), ContactEventKind.Begin),
        (typeof(IContactReceiver), nameof(IContactReceiver.OnContactPersist), ContactEventKind.Persist),
        (typeof(IContactReceiver), nameof(IContactReceiver.OnContactEnd), ContactEventKind.End),
        (typeof(ITriggerReceiver), nameof(ITriggerReceiver.OnTriggerEnter), ContactEventKind.TriggerEnter),
        (typeof(ITriggerReceiver), nameof(ITriggerReceiver.OnTriggerLeave), ContactEventKind.TriggerLeave),
    ];

    /// <summary>
    /// The kinds <paramref name="b"/>'s type hears, as a mask of <see cref="Bit"/>s (0: none): the
    /// receiver methods it implements itself rather than leaving to the interface's empty default.
    /// </summary>
    public static int Kinds(Behaviour b) => Cache.GetOrAdd(b.GetType(), static t =>
    {
        int mask = 0;
        foreach (var (receiver, method, kind) in Methods)
        {
            if (!receiver.IsAssignableFrom(t))
            {
                continue;
            }

            var map = t.GetInterfaceMap(receiver);
            for (int i = 0; i < map.InterfaceMethods.Length; i++)
            {
                if (map.InterfaceMethods[i].Name == method && map.TargetMethods[i].DeclaringType != receiver)
                {
                    mask |= Bit(kind);
                }
            }
        }

        return mask;
    });
}
