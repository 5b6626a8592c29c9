using System.Reflection;
using Knockabout.Engine.Core;
using Knockabout.Game.Interaction;

namespace Knockabout.Game.Tests.Architecture;

/// <summary>
/// The physics library stays behind the engine's facade: the game is built against the engine's
/// own types only, so swapping or upgrading the library never touches game code. The engine's
/// package reference keeps the library's compile assets to itself; these tests catch the two ways
/// around that: the game referencing the library on its own, or the engine's public surface
/// handing one of the library's types out.
/// </summary>
public sealed class PhysicsLibraryBoundaryTests
{
    private const string LibraryAssembly = "Aether.Physics2D";

    private static readonly Assembly GameAssembly = typeof(CameraMovementForPhone).Assembly;

    private static readonly Assembly EngineAssembly = typeof(SceneObject).Assembly;

    private const BindingFlags Visible = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    [Fact]
    public void The_game_assembly_does_not_reference_the_physics_library()
    {
        var names = GameAssembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.Contains(EngineAssembly.GetName().Name, names);
        Assert.DoesNotContain(LibraryAssembly, names);
    }

    [Fact]
    public void No_public_or_protected_engine_member_names_a_physics_library_type()
    {
        var leaks = new List<string>();
        foreach (var type in EngineAssembly.GetExportedTypes())
        {
            foreach (var (where, named) in SurfaceOf(type))
            {
                if (NamesLibraryType(named))
                {
                    leaks.Add($"{type.FullName}.{where}: {named}");
                }
            }
        }

        Assert.Empty(leaks);
    }

    /// <summary>Every type a caller outside the engine can see on <paramref name="type"/>: bases, members' types, parameters.</summary>
    private static IEnumerable<(string Where, Type Named)> SurfaceOf(Type type)
    {
        if (type.BaseType is { } b)
        {
            yield return ("base", b);
        }

        foreach (var i in type.GetInterfaces())
        {
            yield return ("interface", i);
        }

        foreach (var m in type.GetMembers(Visible))
        {
            switch (m)
            {
                case FieldInfo f when f.IsPublic || f.IsFamily || f.IsFamilyOrAssembly:
                    yield return (f.Name, f.FieldType);
                    break;
                case PropertyInfo p when IsVisible(p.GetMethod) || IsVisible(p.SetMethod):
                    yield return (p.Name, p.PropertyType);
                    break;
                case EventInfo e when IsVisible(e.AddMethod):
                    yield return (e.Name, e.EventHandlerType!);
                    break;
                case MethodBase mb when IsVisible(mb):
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

    private static bool IsVisible(MethodBase? m) => m is not null && (m.IsPublic || m.IsFamily || m.IsFamilyOrAssembly);

    private static bool NamesLibraryType(Type t)
    {
        if (t.HasElementType)
        {
            return NamesLibraryType(t.GetElementType()!);
        }

        if (t.IsGenericType && t.GetGenericArguments().Any(NamesLibraryType))
        {
            return true;
        }

        return !t.IsGenericParameter && t.Assembly.GetName().Name == LibraryAssembly;
    }
}
