using System.Collections.Concurrent;
using System.Reflection;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Physics;

/// <summary>Whether a behaviour type overrides any contact or trigger hook (looked up once per type).</summary>
internal static class ContactHooks
{
    private static readonly ConcurrentDictionary<Type, bool> Cache = new();

    private static readonly string[] Names =
        ["OnContactBegin", "OnContactPersist", "OnContactEnd", "OnTriggerEnter", "OnTriggerLeave"];

    public static bool Listens(Behaviour b) => Cache.GetOrAdd(b.GetType(), static t =>
    {
        foreach (var name in Names)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public))
            {
                if (m.Name == name && m.DeclaringType != typeof(Behaviour) && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                {
                    return true;
                }
            }
        }

        return false;
    });
}
