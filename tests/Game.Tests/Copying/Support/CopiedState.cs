using System.Collections;
using System.Globalization;
using System.Reflection;
using Knockabout.Engine.Core;

namespace Knockabout.Game.Tests.Copying.Support;

/// <summary>
/// Every instance field of a freshly made copy of a component, down to the engine's base class,
/// written as text that two copies of the same source can be compared by. References into the copy
/// read as a path inside the copy; objects and components outside it by an identity number that is
/// stable across the copies (so "points at the same outside object" compares equal); any other
/// object as "own" when the copy made it for itself, or as "shared" with an identity number when it
/// is the very object the source holds in that field. Shared objects are also collected in
/// <see cref="Shared"/> so a caller can ask what the copy shares with its source.
/// </summary>
internal sealed class CopiedState
{
    private const int MaxDepth = 6;

    private readonly SceneObject copyRoot;

    private readonly IdentityNumbers ids;

    private CopiedState(SceneObject copyRoot, IdentityNumbers ids)
    {
        this.copyRoot = copyRoot;
        this.ids = ids;
    }

    /// <summary>Field path to its value's text, in declaration order from the base type down.</summary>
    public List<(FieldInfo Field, string Path, string Value)> Fields { get; } = [];

    /// <summary>Field paths whose value is an object (not a scene object or component) that the source holds too.</summary>
    public List<(FieldInfo Field, string Path, Type Type)> Shared { get; } = [];

    /// <summary>Reads <paramref name="copy"/>, the copy of <paramref name="source"/> on the object tree rooted at <paramref name="copyRoot"/>.</summary>
    public static CopiedState Read(Component copy, Component source, SceneObject copyRoot, IdentityNumbers ids)
    {
        var state = new CopiedState(copyRoot, ids);
        foreach (var f in InstanceFields(copy.GetType()))
        {
            state.Fields.Add((f, f.Name, state.Text(f, f.Name, f.GetValue(copy), f.GetValue(source), 0)));
        }

        return state;
    }

    /// <summary>Instance fields from <see cref="Component"/> down to <paramref name="type"/>, each level in declaration order.</summary>
    public static IEnumerable<FieldInfo> InstanceFields(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            chain.Add(t);
        }

        chain.Reverse();
        foreach (var t in chain)
        {
            var declared = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            Array.Sort(declared, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in declared)
            {
                yield return f;
            }
        }
    }

    private string Text(FieldInfo field, string path, object? value, object? sourceValue, int depth)
    {
        switch (value)
        {
            case null:
                return "null";
            case string s:
                return "\"" + s + "\"";
            case float f:
                return f.ToString("R", CultureInfo.InvariantCulture);
            case double d:
                return d.ToString("R", CultureInfo.InvariantCulture);
            case SceneObject o:
                return ObjectText(o);
            case Component c:
                return OwnerOf(c) is { } owner ? $"{ObjectText(owner)}/{c.GetType().Name}[{IndexOnOwner(owner, c)}]" : $"detached {c.GetType().Name}";
            case Delegate d:
                return string.Join(" + ", d.GetInvocationList().Select(p => $"{p.Method.Name}@{Text(field, path, p.Target, null, depth + 1)}"));
        }

        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum)
        {
            return Convert.ToString(value, CultureInfo.InvariantCulture)!;
        }

        if (depth >= MaxDepth)
        {
            return type.Name;
        }

        if (type.IsValueType || type.GetCustomAttribute<DeepCopyAttribute>() is not null)
        {
            if (!type.IsValueType && ReferenceEquals(value, sourceValue))
            {
                Shared.Add((field, path, type));
            }

            var parts = InstanceFields(type).Select(f => $"{f.Name}={Text(field, $"{path}.{f.Name}", f.GetValue(value), sourceValue is null ? null : f.GetValue(sourceValue), depth + 1)}");
            return $"{type.Name}{{{string.Join(", ", parts)}}}";
        }

        // An empty array holds nothing to share (the runtime hands out one instance per element type).
        if (ReferenceEquals(value, sourceValue) && value is not Array { Length: 0 })
        {
            Shared.Add((field, path, type));
            return $"shared {type.Name}#{ids.Of(value)}";
        }

        if (value is IEnumerable items && IsContainer(type))
        {
            var sourceItems = sourceValue is IEnumerable si ? si.Cast<object?>().ToList() : [];
            var texts = items.Cast<object?>().Select((item, i) => Text(field, $"{path}[{i}]", item, i < sourceItems.Count ? sourceItems[i] : null, depth + 1));
            return $"[{string.Join(", ", texts)}]";
        }

        return $"own {type.Name}";
    }

    private static bool IsContainer(Type t) => t.IsArray || (t.IsGenericType && t.Namespace == "System.Collections.Generic");

    private string ObjectText(SceneObject o) => IsInCopy(o) ? "copy:" + PathInCopy(o) : $"outside#{ids.Of(o)}";

    private bool IsInCopy(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, copyRoot))
            {
                return true;
            }
        }

        return false;
    }

    private string PathInCopy(SceneObject o) => ReferenceEquals(o, copyRoot) ? "/" : $"{PathInCopy(o.Parent!)}{o.SiblingIndex}/";

    private static SceneObject? OwnerOf(Component c)
    {
        try
        {
            return c.Object;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static int IndexOnOwner(SceneObject owner, Component c)
    {
        var list = owner.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], c))
            {
                return i;
            }
        }

        return -1;
    }
}
