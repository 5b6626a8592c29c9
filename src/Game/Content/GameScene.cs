using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Content.Hud;
using Knockabout.Game.Content.World;
using Knockabout.Game.Interaction;

namespace Knockabout.Game.Content;

/// <summary>
/// Builds the game's scene: the main camera with its controller (the touch controller, or the
/// mouse controller when the options ask for it), the world (ground, walls, backdrop), the HUD
/// wired to the controller and, optionally, demo props. The app, the tests and the benchmarks all
/// build it through here.
/// </summary>
public static class GameScene
{
    /// <summary>Where the camera starts: looking at the ground from z = -10.</summary>
    public static readonly Vector3 CameraStart = new(0f, 4f, -10f);

    public const float CameraStartSize = 6f;

    /// <summary>
    /// The mouse controller's size change per unit of the wheel axis in this scene: 0.5 size units
    /// per notch (the axis gives 0.1 a notch), so a few notches make a visible zoom.
    /// </summary>
    public const float MouseWheelSensitivity = 5f;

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
        var hud = HudBuilder.Build(scene, options.MouseController);

        CameraMovementForPhone? touch = null;
        CameraMovement? mouse = null;
        if (options.MouseController)
        {
            mouse = cameraObject.AddComponent<CameraMovement>();
            mouse.scrollSensitivity = MouseWheelSensitivity;
        }
        else
        {
            touch = AddTouchController(cameraObject, hud);
        }

        if (options.DemoProps)
        {
            DemoProps.Spawn(scene, materials);
        }

        return new GameSceneHandles(camera, materials, hud, touch, mouse);
    }

    /// <summary>Puts the touch controller on the camera and wires the HUD parts it works with.</summary>
    private static CameraMovementForPhone AddTouchController(SceneObject cameraObject, HudHandles hud)
    {
        var touch = cameraObject.AddComponent<CameraMovementForPhone>();
        var parts = hud.Interaction;
        touch.shootingSlider = parts.ShootingSlider;
        touch.mainCanvas = hud.Canvas;
        touch.UnfollowMenu = parts.UnfollowMenu;
        touch.snapToggle = parts.SnapToggle;
        parts.UnfollowButton.OnClick.Add(touch.Unfollow);
        parts.TurnLeft.cam = touch;
        parts.TurnRight.cam = touch;
        hud.Controls.touchController = touch;
        return touch;
    }
}
