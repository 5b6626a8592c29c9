using System.Reflection;
using System.Text.RegularExpressions;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Tests.Core;

/// <summary>
/// The scene graph stands below the physics facade: nothing in Core names a physics type, in its
/// signatures or in its code, so physics plugs in through Core's general hooks and never the reverse.
/// </summary>
public partial class CoreKnowsNoPhysicsTests
{
    private const string CoreNamespace = "Knockabout.Engine.Core";
    private const string PhysicsNamespace = "Knockabout.Engine.Physics";

    [Fact]
    public void NoCoreSignatureNamesAPhysicsType()
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var offenders = new List<string>();
        foreach (var type in typeof(Scene).Assembly.GetTypes().Where(t => t.Namespace == CoreNamespace))
        {
            var named = new List<(string Where, Type Type)>();
            if (type.BaseType is not null)
            {
                named.Add(("base", type.BaseType));
            }

            named.AddRange(type.GetInterfaces().Select(i => ("interface", i)));
            named.AddRange(type.GetFields(all).Select(f => (f.Name, f.FieldType)));
            named.AddRange(type.GetProperties(all).Select(p => (p.Name, p.PropertyType)));
            named.AddRange(type.GetEvents(all).Select(e => (e.Name, e.EventHandlerType!)));
            foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (m is MethodInfo mi)
                {
                    named.Add((m.Name, mi.ReturnType));
                }

                named.AddRange(m.GetParameters().Select(p => (m.Name, p.ParameterType)));
            }

            offenders.AddRange(named.Where(n => NamesPhysics(n.Type)).Select(n => $"{type.Name}.{n.Where}: {n.Type.Name}"));
        }

        Assert.Empty(offenders);
    }

    [Fact]
    public void NoCoreSourceFileReachesIntoThePhysicsNamespace()
    {
        var folder = Path.Combine(RepositoryRoot(), "src", "Engine", "Core");
        var files = Directory.GetFiles(folder, "*.cs", SearchOption.AllDirectories);
        Assert.NotEmpty(files);

        // A physics type can only be named from Core through its namespace: a using, a full name,
        // or the short "Physics." from inside Knockabout.Engine.
        var offenders = files
            .Where(f => PhysicsReference().IsMatch(WithoutComments(File.ReadAllText(f))))
            .Select(Path.GetFileName)
            .ToList();

        Assert.Empty(offenders);
    }

    private static bool NamesPhysics(Type t)
    {
        while (t.HasElementType)
        {
            t = t.GetElementType()!;
        }

        if (t.Namespace?.StartsWith(PhysicsNamespace, StringComparison.Ordinal) == true)
        {
            return true;
        }

        return t.IsGenericType && t.GetGenericArguments().Any(NamesPhysics);
    }

    private static string WithoutComments(string source) => Comment().Replace(source, " ");

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Knockabout.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The repository root (Knockabout.slnx) is not above the test binaries.");
    }

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex Comment();

    [GeneratedRegex(@"\bEngine\.Physics\b|(?<![\w.])Physics\s*\.\s*[A-Z]")]
    private static partial Regex PhysicsReference();
}
