using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Content.World;

namespace Knockabout.Game.Tests.World;

/// <summary>The world alone (camera, ground, walls, bounds, backdrop): the rest of the game scene counts its own.</summary>
[Collection(AllocationCollection.Name)]
public class WorldSteadyFrameTests
{
    [Fact]
    public void Walking_the_bodies_for_the_bounds_and_laying_the_bands_allocates_nothing()
    {
        var scene = new Scene { ScreenSize = new Vector2(1280f, 720f) };
        var cameraObject = scene.CreateObject("Camera");
        scene.MainCamera = cameraObject.AddComponent<Camera>();
        var bounds = WorldBuilder.Build(scene, new PhysicsMaterials());
        for (int i = 0; i < 20; i++)
        {
            Crate(scene, new Vector2(-10f + i, 1f + (i % 3)));
        }

        // Past the right wall, inside the bounds: a body the walk looks at every frame and keeps.
        Crate(scene, new Vector2(120f, 1f));
        for (int i = 0; i < 120; i++)
        {
            scene.Frame(1f / 60f);
        }

        int frame = 0;
        long allocated = Allocations.Least(() =>
        {
            for (int i = 0; i < 60; i++)
            {
                // The camera moves, so every band is laid anew each frame.
                frame++;
                cameraObject.Position = new Vector3(frame * 0.7f, 4f - (frame % 30), -10f);
                scene.Frame(1f / 60f);
            }
        });

        Assert.Equal(0, allocated);
        Assert.Equal(0, bounds.CountOutside());
    }

    private static void Crate(Scene scene, Vector2 at)
    {
        var o = scene.CreateObject("Crate");
        o.Position = new Vector3(at, 0f);
        o.AddComponent<Body>().Mass = 2f;
        o.AddComponent<BoxCollider>().Size = Vector2.One;
    }
}
