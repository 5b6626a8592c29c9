using System.Collections.Concurrent;
using System.Reflection;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Physics;

/// <summary>
/// Which contact and trigger hooks a behaviour type overrides (looked up once per type). Reports
/// only go where a hook listens: a persisting contact nobody hears is neither captured nor sent.
/// </summary>
internal static class ContactHooks
{
    private static readonly ConcurrentDictionary<Type, int> Cache = new();

    // In the order of ContactEventKind: bit k is the hook of kind k.
    private static readonly string[] Names =
        ["OnContactBegin", "OnContactPersist", "OnContactEnd", "OnTriggerEnter", "OnTriggerLeave"];

    /// <summary>The mask of one event kind.</summary>
    public static int Bit(ContactEventKind kind) => 1 << (int)kind;

    /// <summary>The kinds <paramref name="b"/>'s type hears, as a mask of <see cref="Bit"/>s (0: none).</summary>
    public static int Kinds(Behaviour b) => Cache.GetOrAdd(b.GetType(), static t =>
    {
        int mask = 0;
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public))
        {
            int k = Array.IndexOf(Names, m.Name);
            if (k >= 0 && m.DeclaringType != typeof(Behaviour) && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
            {
                mask |= 1 << k;
            }
        }

        return mask;
    });
}
