using System.Collections.Concurrent;
using System.Reflection;

namespace Knockabout.Engine.Core;

/// <summary>Which per-step, per-frame and late hooks a behaviour type overrides (looked up once per type).</summary>
internal readonly record struct BehaviourHooks(bool Step, bool Frame, bool Late)
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> Cache = new();

    public static BehaviourHooks Of(Type type) => Cache.GetOrAdd(type, static t => new BehaviourHooks(
        Overrides(t, "OnStep"), Overrides(t, "OnFrame"), Overrides(t, "OnLateFrame")));

    private static bool Overrides(Type t, string name) =>
        t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
}
