using System.Collections.Concurrent;
using System.Reflection;

namespace Knockabout.Engine.Core;

/// <summary>
/// Makes a new, empty component of a given kind for a scene copy, through its parameterless
/// constructor (public or not), compiled once per kind: creating by reflection cost more than
/// the rest of making a bullet's parts. Kinds without such a constructor are made by reflection
/// as before, which reports them the same way.
/// </summary>
internal static class ComponentFactory
{
    private static readonly ConcurrentDictionary<Type, Func<Component>> Makers = new();

    public static Component Create(Type type) => Makers.GetOrAdd(type, static t => MakerFor(t))();

    private static Func<Component> MakerFor(Type type)
    {
        var constructor = type.IsAbstract ? null : type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (constructor is null)
        {
            return () => (Component)Activator.CreateInstance(type, nonPublic: true)!;
        }

        var made = System.Linq.Expressions.Expression.Convert(System.Linq.Expressions.Expression.New(constructor), typeof(Component));
        return System.Linq.Expressions.Expression.Lambda<Func<Component>>(made).Compile();
    }
}
