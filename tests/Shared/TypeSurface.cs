using System.Reflection;

namespace Knockabout.Tests.Shared;

/// <summary>The types a type's declaration names: its base, interfaces, and its own members' types and parameters, for tests that keep one part of the code from naming another's types.</summary>
internal static class TypeSurface
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Every type <paramref name="type"/>'s declaration names, with where; with
    /// <paramref name="visibleOnly"/> only what code outside its assembly can see (public and protected members).
    /// </summary>
    public static IEnumerable<(string Where, Type Named)> Of(Type type, bool visibleOnly)
    {
        if (type.BaseType is { } b)
        {
            yield return ("base", b);
        }

        foreach (var i in type.GetInterfaces())
        {
            yield return ("interface", i);
        }

        foreach (var m in type.GetMembers(Declared))
        {
            switch (m)
            {
                case FieldInfo f when !visibleOnly || f.IsPublic || f.IsFamily || f.IsFamilyOrAssembly:
                    yield return (f.Name, f.FieldType);
                    break;
                case PropertyInfo p when !visibleOnly || IsVisible(p.GetMethod) || IsVisible(p.SetMethod):
                    yield return (p.Name, p.PropertyType);
                    break;
                case EventInfo e when !visibleOnly || IsVisible(e.AddMethod):
                    yield return (e.Name, e.EventHandlerType!);
                    break;
                case MethodBase mb when !visibleOnly || IsVisible(mb):
                    if (mb is MethodInfo mi)
                    {
                        yield return (mb.Name, mi.ReturnType);
                    }

                    foreach (var p in mb.GetParameters())
                    {
                        yield return ($"{mb.Name}({p.Name})", p.ParameterType);
                    }

                    break;
            }
        }
    }

    /// <summary>Whether <paramref name="t"/>, an element type of it (arrays, refs) or a generic argument of it is one that <paramref name="matches"/>.</summary>
    public static bool Mentions(Type t, Func<Type, bool> matches)
    {
        if (t.HasElementType)
        {
            return Mentions(t.GetElementType()!, matches);
        }

        if (t.IsGenericType && t.GetGenericArguments().Any(a => Mentions(a, matches)))
        {
            return true;
        }

        return !t.IsGenericParameter && matches(t);
    }

    private static bool IsVisible(MethodBase? m) => m is not null && (m.IsPublic || m.IsFamily || m.IsFamilyOrAssembly);
}
