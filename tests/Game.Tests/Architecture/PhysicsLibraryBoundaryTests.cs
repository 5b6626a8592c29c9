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
            foreach (var (where, named) in TypeSurface.Of(type, visibleOnly: true))
            {
                if (NamesLibraryType(named))
                {
                    leaks.Add($"{type.FullName}.{where}: {named}");
                }
            }
        }

        Assert.Empty(leaks);
    }

    private static bool NamesLibraryType(Type t) => TypeSurface.Mentions(t, x => x.Assembly.GetName().Name == LibraryAssembly);
}
