using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Knockabout.Engine.Core;

/// <summary>
/// Copies a component's fields onto its copy, the way a scene copy needs it: scene objects and
/// components are remapped through the <see cref="CopyMap"/>; lists and arrays get new containers
/// with remapped elements; delegates bound to a copied component are re-bound to the copy;
/// classes marked <see cref="DeepCopyAttribute"/> (the assets' plain record entries) are copied field by field;
/// every other reference (textures, clips, materials) is shared. Fields marked
/// <see cref="NotCopiedAttribute"/> keep the copy's own value.
/// </summary>
internal static class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static void Copy(object source, object target, CopyMap map)
    {
        foreach (var field in FieldsOf(source.GetType()))
        {
            field.SetValue(target, CopyValue(field.GetValue(source), map));
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var ty = t; ty is not null && ty != typeof(Component) && ty != typeof(object); ty = ty.BaseType)
        {
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsInitOnly && f.GetCustomAttribute<NotCopiedAttribute>() is null)
                {
                    list.Add(f);
                }
                else if (f.IsInitOnly && f.GetCustomAttribute<NotCopiedAttribute>() is null && IsContainer(f.FieldType))
                {
                    // Read-only containers are filled in place below.
                    list.Add(f);
                }
            }
        }

        return [.. list];
    });

    private static bool IsContainer(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    internal static object? CopyValue(object? value, CopyMap map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Component:
                return map.RemapObject(value);
            case Delegate d:
                return CopyDelegate(d, map);
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++)
                {
                    copy.SetValue(CopyValue(array.GetValue(i), map), i);
                }

                return copy;
            }
        }

        var type = value.GetType();
        if (type.IsValueType)
        {
            return value;
        }

        if (IsContainer(type))
        {
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            foreach (var item in source)
            {
                copy.Add(CopyValue(item, map));
            }

            return copy;
        }

        if (type.GetCustomAttribute<DeepCopyAttribute>() is not null && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            var copy = Activator.CreateInstance(type)!;
            Copy(value, copy, map);
            return copy;
        }

        return value;
    }

    private static Delegate? CopyDelegate(Delegate d, CopyMap map)
    {
        var parts = d.GetInvocationList();
        Delegate? result = null;
        foreach (var part in parts)
        {
            var target = part.Target;
            var mapped = map.RemapObject(target);
            var rebound = ReferenceEquals(mapped, target) || mapped is null
                ? part
                : Delegate.CreateDelegate(part.GetType(), mapped, part.Method);
            result = Delegate.Combine(result, rebound);
        }

        return result;
    }
}
