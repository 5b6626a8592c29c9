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
        var offenders = typeof(Scene).Assembly.GetTypes()
            .Where(t => t.Namespace == CoreNamespace)
            .SelectMany(t => TypeSurface.Of(t, visibleOnly: false).Where(n => NamesPhysics(n.Named)).Select(n => $"{t.Name}.{n.Where}: {n.Named.Name}"))
            .ToList();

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

    private static bool NamesPhysics(Type t) =>
        TypeSurface.Mentions(t, x => x.Namespace?.StartsWith(PhysicsNamespace, StringComparison.Ordinal) == true);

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
