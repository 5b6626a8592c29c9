using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Knockabout.Engine.Core;

/// <summary>
/// Copies a component's fields onto its copy, the way a scene copy needs it: scene objects and
/// components are remapped through the <see cref="CopyMap"/>; lists, arrays, dictionaries and
/// hash sets get new containers with remapped elements; delegates bound to a copied component are re-bound to the copy;
/// classes marked <see cref="DeepCopyAttribute"/> (the assets' plain record entries) are copied field by field;
/// every other reference (textures, clips, materials) is shared. Fields marked
/// <see cref="NotCopiedAttribute"/> keep the copy's own value.
/// </summary>
internal static class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly ConcurrentDictionary<Type, CopyPlan> PlanCache = new();

    // Whether a type is marked for deep copying, asked once per type: reading the attribute makes
    // garbage, and it is asked for every shared reference (a texture, a clip) at every copy.
    private static readonly ConcurrentDictionary<Type, bool> DeepCache = new();

    public static void Copy(object source, object target, CopyMap map)
    {
        var plan = PlanCache.GetOrAdd(source.GetType(), static t => CopyPlan.For(t, FieldsOf(t)));
        plan.CopyValues?.Invoke(source, target);
        if (plan.CopyOthers is { } copyOthers)
        {
            copyOthers(source, target, map);
            return;
        }

        foreach (var field in plan.Others)
        {
            field.SetValue(target, CopyValue(field.GetValue(source), map));
        }
    }

    /// <summary>Sets one field through reflection (a read-only field, which a compiled assignment may not write).</summary>
    private static void SetThroughReflection(FieldInfo field, object target, object source, CopyMap map) =>
        field.SetValue(target, CopyValue(field.GetValue(source), map));

    /// <summary>
    /// How one type's fields are copied: the writable value-type fields all at once by a compiled
    /// copier (values are shared as they are, so reading them boxed through reflection would only
    /// make garbage at every copy), every other field one by one through <see cref="CopyValue"/>,
    /// in declaration order, by a second compiled copier (reflection's reads and writes were most
    /// of the cost of copying a small object, such as a bullet, many times a second).
    /// </summary>
    private sealed class CopyPlan
    {
        private CopyPlan(Action<object, object>? copyValues, Action<object, object, CopyMap>? copyOthers, FieldInfo[] others)
        {
            CopyValues = copyValues;
            CopyOthers = copyOthers;
            Others = others;
        }

        public Action<object, object>? CopyValues { get; }

        /// <summary>Copies <see cref="Others"/> in order; none for a value type, whose fields go through reflection.</summary>
        public Action<object, object, CopyMap>? CopyOthers { get; }

        public FieldInfo[] Others { get; }

        public static CopyPlan For(Type type, FieldInfo[] fields)
        {
            if (type.IsValueType)
            {
                return new CopyPlan(null, null, fields);
            }

            var values = fields.Where(f => f.FieldType.IsValueType && !f.IsInitOnly).ToList();
            var others = fields.Where(f => !values.Contains(f)).ToArray();
            return new CopyPlan(values.Count == 0 ? null : CompileValues(type, values), others.Length == 0 ? null : CompileOthers(type, others), others);
        }

        private static Action<object, object> CompileValues(Type type, List<FieldInfo> values)
        {
            var source = System.Linq.Expressions.Expression.Parameter(typeof(object), "source");
            var target = System.Linq.Expressions.Expression.Parameter(typeof(object), "target");
            var typedSource = System.Linq.Expressions.Expression.Convert(source, type);
            var typedTarget = System.Linq.Expressions.Expression.Convert(target, type);
            var body = System.Linq.Expressions.Expression.Block(values.Select(f =>
                (System.Linq.Expressions.Expression)System.Linq.Expressions.Expression.Assign(
                    System.Linq.Expressions.Expression.Field(typedTarget, f),
                    System.Linq.Expressions.Expression.Field(typedSource, f))));
            return System.Linq.Expressions.Expression.Lambda<Action<object, object>>(body, source, target).Compile();
        }

        private static Action<object, object, CopyMap> CompileOthers(Type type, FieldInfo[] others)
        {
            var source = System.Linq.Expressions.Expression.Parameter(typeof(object), "source");
            var target = System.Linq.Expressions.Expression.Parameter(typeof(object), "target");
            var map = System.Linq.Expressions.Expression.Parameter(typeof(CopyMap), "map");
            var typedSource = System.Linq.Expressions.Expression.Convert(source, type);
            var typedTarget = System.Linq.Expressions.Expression.Convert(target, type);
            var copyValue = typeof(FieldCopier).GetMethod(nameof(CopyValue), BindingFlags.Static | BindingFlags.NonPublic)!;
            var setThroughReflection = typeof(FieldCopier).GetMethod(nameof(SetThroughReflection), BindingFlags.Static | BindingFlags.NonPublic)!;
            var body = System.Linq.Expressions.Expression.Block(others.Select(f =>
            {
                if (f.IsInitOnly || f.FieldType.IsValueType)
                {
                    return (System.Linq.Expressions.Expression)System.Linq.Expressions.Expression.Call(setThroughReflection,
                        System.Linq.Expressions.Expression.Constant(f), target, source, map);
                }

                var read = System.Linq.Expressions.Expression.Convert(System.Linq.Expressions.Expression.Field(typedSource, f), typeof(object));
                var copied = System.Linq.Expressions.Expression.Call(copyValue, read, map);
                return System.Linq.Expressions.Expression.Assign(
                    System.Linq.Expressions.Expression.Field(typedTarget, f),
                    System.Linq.Expressions.Expression.Convert(copied, f.FieldType));
            }));
            return System.Linq.Expressions.Expression.Lambda<Action<object, object, CopyMap>>(body, source, target, map).Compile();
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        bool deep = t.GetCustomAttribute<DeepCopyAttribute>() is not null;
        for (var ty = t; ty is not null && ty != typeof(Component) && ty != typeof(object); ty = ty.BaseType)
        {
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.GetCustomAttribute<NotCopiedAttribute>() is not null)
                {
                    continue;
                }

                // A component's read-only fields are its own (caches made by its constructor), except
                // containers, which take the source's entries. A deep-copied entry is plain data, so
                // every field counts, including the init-only ones of records.
                if (!f.IsInitOnly || deep || IsContainer(f.FieldType))
                {
                    list.Add(f);
                }
            }
        }

        return [.. list];
    });

    private static bool IsContainer(Type t)
    {
        if (!t.IsGenericType)
        {
            return false;
        }

        var d = t.GetGenericTypeDefinition();
        return d == typeof(List<>) || d == typeof(Dictionary<,>) || d == typeof(HashSet<>);
    }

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
            case Array { Rank: > 1 } grid:
                // Grids hold plain values in practice; a fresh container is what matters.
                return grid.Clone();
            case Array array when array.GetType().GetElementType()!.IsValueType:
                // Plain values are shared as they are (as for value fields): a copy of the block,
                // without boxing each element.
                return array.Clone();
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
            return CopyContainer(value, type, map);
        }

        if (DeepCache.GetOrAdd(type, static t => t.GetCustomAttribute<DeepCopyAttribute>() is not null))
        {
            // Entries reached twice (or from themselves) are copied once, so shared entries stay
            // shared within the copy and cycles end.
            if (map.Contains(value))
            {
                return map.RemapObject(value);
            }

            var copy = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null
                ? Activator.CreateInstance(type, nonPublic: true)!
                : RuntimeHelpers.GetUninitializedObject(type);
            map.Add(value, copy);
            Copy(value, copy, map);
            return copy;
        }

        return value;
    }

    // One compiled copier per container type: building the copy through reflection (a constructor
    // found and invoked by its arguments, items added through the untyped interfaces, value items
    // boxed one by one) was most of the cost of copying a small widget.
    private static readonly ConcurrentDictionary<Type, Func<object, CopyMap, object>> ContainerCopiers = new();

    private static object CopyContainer(object value, Type type, CopyMap map) =>
        ContainerCopiers.GetOrAdd(type, static t => MakeContainerCopier(t))(value, map);

    private static Func<object, CopyMap, object> MakeContainerCopier(Type type)
    {
        var d = type.GetGenericTypeDefinition();
        var args = type.GetGenericArguments();
        string name = d == typeof(List<>) ? nameof(CopyList) : d == typeof(Dictionary<,>) ? nameof(CopyDictionary) : nameof(CopySet);
        var method = typeof(FieldCopier).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(args);
        return method.CreateDelegate<Func<object, CopyMap, object>>();
    }

    private static object CopyList<T>(object value, CopyMap map)
    {
        var source = (List<T>)value;
        var copy = new List<T>(source.Count);
        if (typeof(T).IsValueType)
        {
            // Plain values are shared as they are, as for value fields.
            copy.AddRange(source);
            return copy;
        }

        for (int i = 0; i < source.Count; i++)
        {
            copy.Add((T)CopyValue(source[i], map)!);
        }

        return copy;
    }

    private static object CopyDictionary<TKey, TValue>(object value, CopyMap map)
        where TKey : notnull
    {
        var source = (Dictionary<TKey, TValue>)value;
        var copy = new Dictionary<TKey, TValue>(source.Count, source.Comparer);
        foreach (var e in source)
        {
            copy[(TKey)CopyValue(e.Key, map)!] = (TValue)CopyValue(e.Value, map)!;
        }

        return copy;
    }

    // Same comparer, remapped items.
    private static object CopySet<T>(object value, CopyMap map)
    {
        var source = (HashSet<T>)value;
        var copy = new HashSet<T>(source.Count, source.Comparer);
        foreach (var item in source)
        {
            copy.Add((T)CopyValue(item, map)!);
        }

        return copy;
    }

    private static Delegate? CopyDelegate(Delegate d, CopyMap map)
    {
        // One target that stays (a widget's listener bound outside the copy): the delegate itself,
        // as the general path below ends up with, without its list of one.
        if (d.HasSingleTarget && ReferenceEquals(map.RemapObject(d.Target), d.Target))
        {
            return d;
        }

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
