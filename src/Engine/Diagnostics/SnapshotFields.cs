using System.Collections.Concurrent;
using System.Reflection;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Diagnostics;

/// <summary>
/// The fields of a type that the snapshot writes, looked up once per type: public and non-public
/// instance fields, each list in declaration order from the base type down. For behaviours the
/// walk stops below <see cref="Behaviour"/> (the engine's own bookkeeping is not the behaviour's
/// state). An auto-property's hidden backing field is listed under the property's name.
/// </summary>
internal sealed class SnapshotFields
{
    private static readonly ConcurrentDictionary<Type, SnapshotFields> Cache = new();

    private SnapshotFields(IReadOnlyList<(string Name, FieldInfo Field)> publicFields, IReadOnlyList<(string Name, FieldInfo Field)> privateFields)
    {
        Public = publicFields;
        Private = privateFields;
    }

    public IReadOnlyList<(string Name, FieldInfo Field)> Public { get; }

    public IReadOnlyList<(string Name, FieldInfo Field)> Private { get; }

    public static SnapshotFields Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        for (var ty = t; ty is not null && ty != typeof(Behaviour) && ty != typeof(Component) && ty != typeof(object) && ty != typeof(ValueType); ty = ty.BaseType)
        {
            chain.Add(ty);
        }

        chain.Reverse();
        var pub = new List<(string, FieldInfo)>();
        var priv = new List<(string, FieldInfo)>();
        foreach (var ty in chain)
        {
            var declared = ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            Array.Sort(declared, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in declared)
            {
                (f.IsPublic ? pub : priv).Add((DisplayName(f.Name), f));
            }
        }

        return new SnapshotFields(pub, priv);
    });

    /// <summary>"&lt;Calls&gt;k__BackingField" reads as "Calls".</summary>
    private static string DisplayName(string name)
    {
        if (name.Length > 2 && name[0] == '<')
        {
            int end = name.IndexOf('>', StringComparison.Ordinal);
            if (end > 1)
            {
                return name[1..end];
            }
        }

        return name;
    }
}
