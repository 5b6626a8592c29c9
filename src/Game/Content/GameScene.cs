using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Content.Constraints;
using Knockabout.Game.Content.Firearms;
using Knockabout.Game.Content.Explosives;
using Knockabout.Game.Content.Hud;
using Knockabout.Game.Content.Humans;
using Knockabout.Game.Content.Melee;
using Knockabout.Game.Content.Menus;
using Knockabout.Game.Content.Props;
using Knockabout.Game.Content.Sounds;
using Knockabout.Game.Content.SpawnMenu;
using Knockabout.Game.Content.World;
using Knockabout.Game.Interaction;
using Knockabout.Game.Sound;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Content;

/// <summary>
/// Builds the game's scene: the main camera with its controller (the touch controller, or the
/// mouse controller when the options ask for it), the world (ground, walls, bounds, backdrop) and its
/// layer table, the HUD wired to the controller, the prop templates, the spawn menu built from the
/// catalogue (content builders add their pages to the catalogue before the menu is built, which
/// comes last) and, optionally, demo props. The app, the tests and the benchmarks all build it
/// through here.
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

    /// <summary>Window height (px) at which <see cref="PinchSensitivity"/> holds; other heights scale it.</summary>
    public const float PinchReferenceHeight = 720f;

    /// <summary>
    /// The pinch's size change per pixel at <see cref="PinchReferenceHeight"/>: spreading or closing
    /// the fingers by half the window's height changes the size by a third of its range, so a
    /// pinch zooms in steps a player can follow rather than jumping to the end.
    /// </summary>
    public const float PinchSensitivity = (CameraMovementForPhone.MaxSize - CameraMovementForPhone.MinSize) / 3f / (PinchReferenceHeight / 2f);

    public static GameSceneHandles Build(Scene scene, GameSceneOptions options)
    {
        var materials = new PhysicsMaterials();
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.LocalPosition = CameraStart;
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = CameraStartSize;
        camera.BackgroundColor = new ColorF(0.55f, 0.75f, 0.9f, 1f);
        scene.MainCamera = camera;
        cameraObject.AddComponent<SoundController>().pack = SoundLibrary.Shared.CreatePacks();
        cameraObject.AddComponent<CameraShake>();

        var bounds = WorldBuilder.Build(scene, materials);
        ApplyLayerTable(scene.Physics);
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

        var props = PropTemplates.Build(scene, materials);
        var catalog = new SpawnCatalog();
        PropTemplates.AddTo(catalog, props);
        HumanTemplates.AddTo(catalog, HumanTemplates.Build(scene, materials));
        var firearms = FirearmTemplates.Build(scene, materials);
        FirearmTemplates.AddTo(catalog, firearms);
        var blades = MeleeTemplates.Build(scene, materials);
        MeleeTemplates.AddTo(catalog, blades);
        var explosives = ExplosiveTemplates.Build(scene, materials);
        ExplosiveTemplates.AddTo(catalog, explosives);
        ClearPanel.Build(new UiFactory(scene), hud.Canvas);
        var constraints = touch is null ? null : BuildConstraintTool(scene, hud, touch);
        var spawnMenu = SpawnMenuBuilder.Build(scene, catalog);
        if (touch is not null)
        {
            ContextMenuBuilder.Build(scene, touch, spawnMenu.CopyContainer);
        }

        if (options.DemoProps)
        {
            DemoProps.Spawn(scene, props);
        }

        return new GameSceneHandles(camera, materials, hud, touch, mouse, spawnMenu, props, bounds, firearms, blades, explosives, constraints);
    }

    /// <summary>
    /// The layer table: the no-collide layer (6) meets only the bounds' layer, so objects moved to
    /// it fall through the props and each other but not out of the world; bullets (9) do not meet
    /// each other. Every other pair meets.
    /// </summary>
    public static void ApplyLayerTable(PhysicsWorld physics)
    {
        for (int layer = 0; layer <= 30; layer++)
        {
            physics.SetLayerCollision(Layers.NoCollide, layer, layer == WorldBuilder.BoundsLayer);
        }

        physics.SetLayerCollision(Layers.Bullets, Layers.Bullets, false);
    }

    /// <summary>
    /// The constraint tool: its templates, the world anchor body (a static body at the world's
    /// origin that pins to empty space hold on to, whatever the camera does), its panel on the HUD,
    /// and its wiring to the touch controller and the keyboard. Only with the touch controller: the
    /// tool reads the same touches, which the mouse controller would drag with at the same time.
    /// </summary>
    private static ConstraintPanelHandles BuildConstraintTool(Scene scene, HudHandles hud, CameraMovementForPhone touch)
    {
        var anchorObject = scene.CreateObject(ObjectNames.WorldAnchor);
        var anchor = anchorObject.AddComponent<Body>();
        anchor.Kind = BodyKind.Static;
        var tool = ConstraintPanelBuilder.Build(new UiFactory(scene), hud.Canvas, hud.Help.Button.Object.Parent!, ConstraintTemplates.Build(scene), anchor);
        touch.constraintController = tool.Controller;
        hud.Controls.constraints = tool.Controller;
        hud.Controls.constraintPanel = tool.Panel;
        return tool;
    }

    /// <summary>Puts the touch controller on the camera and wires the HUD parts it works with.</summary>
    private static CameraMovementForPhone AddTouchController(SceneObject cameraObject, HudHandles hud)
    {
        var touch = cameraObject.AddComponent<CameraMovementForPhone>();
        touch.scrollSensitivity = PinchSensitivity;
        touch.referenceHeight = PinchReferenceHeight;
        var parts = hud.Interaction;
        touch.shootingSlider = parts.ShootingSlider;
        touch.mainCanvas = hud.Canvas;
        touch.UnfollowMenu = parts.UnfollowMenu;
        touch.snapToggle = parts.SnapToggle;
        parts.UnfollowButton.OnClick.Add(touch.Unfollow);
        parts.TurnLeft.cam = touch;
        parts.TurnRight.cam = touch;
        hud.Controls.touchController = touch;
        hud.Controls.turnLeft = parts.TurnLeft;
        hud.Controls.turnRight = parts.TurnRight;
        return touch;
    }
}
