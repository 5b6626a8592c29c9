using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Content.Hud;
using Knockabout.Game.Content.World;

namespace Knockabout.Game.Content;

/// <summary>
/// Builds the game's scene: the main camera, the world (ground, walls, backdrop), the HUD and,
/// optionally, demo props. The app, the tests and the benchmarks all build it through here.
/// </summary>
public static class GameScene
{
    /// <summary>Where the camera starts: looking at the ground from z = -10.</summary>
    public static readonly Vector3 CameraStart = new(0f, 4f, -10f);

    public const float CameraStartSize = 6f;

    public static GameSceneHandles Build(Scene scene, GameSceneOptions options)
    {
        var materials = new PhysicsMaterials();
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.LocalPosition = CameraStart;
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = CameraStartSize;
        camera.BackgroundColor = new ColorF(0.55f, 0.75f, 0.9f, 1f);
        scene.MainCamera = camera;

        WorldBuilder.Build(scene, materials);
        var hud = HudBuilder.Build(scene);

        if (options.DemoProps)
        {
            DemoProps.Spawn(scene, materials);
        }

        return new GameSceneHandles(camera, materials, hud);
    }
}
