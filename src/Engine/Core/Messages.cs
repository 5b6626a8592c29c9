/*
 * Calls a named method by reflection on an object's behaviours in component order, caching each
 * lookup by runtime type and name.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Knockabout.Engine.Core;

/// <summary>Named messages: calls every behaviour of an object that has a public parameterless method of that name.</summary>
internal static class Messages
{
    /// <summary>
    /// Null is stored too, so a method the type lacks is not searched for again.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

    public static void Send(SceneObject target, string method, bool requireReceiver)
    {
        bool answered = false;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // Enabled is not checked here, so disabled behaviours are called too.
            if (components[i] is not Behaviour b || b.IsDestroyed)
            {
                continue;
            }

            var m = Cache.GetOrAdd((b.GetType(), method), static key =>
                key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes));
            if (m is null)
            {
                continue;
            }

            answered = true;
            // An exception from the method leaves here wrapped in TargetInvocationException, and
            // the later behaviours are not called.
            m.Invoke(b, null);
        }

        if (!answered && requireReceiver)
        {
            target.Scene.Log.Error($"SendMessage {method} has no receiver!");
        }
    }
}
