using Knockabout.Engine.Rendering;
using Knockabout.Game.Content.Constraints;
using Knockabout.Game.Content.Firearms;
using Knockabout.Game.Content.Hud;
using Knockabout.Game.Content.Props;
using Knockabout.Game.Content.SpawnMenu;
using Knockabout.Game.Content.World;
using Knockabout.Game.Interaction;

namespace Knockabout.Game.Content;

/// <summary>The objects of a built game scene that the app and the tests reach for.</summary>
/// <param name="Camera">The main camera.</param>
/// <param name="Materials">The scene's shared physics materials.</param>
/// <param name="Hud">The HUD's parts.</param>
/// <param name="TouchController">The touch controller on the camera; none when the mouse controller is used.</param>
/// <param name="MouseController">The mouse controller on the camera; none unless the options asked for it.</param>
/// <param name="SpawnMenu">The spawn menu's parts.</param>
/// <param name="Props">The prop templates.</param>
/// <param name="Bounds">The world's bounds, made with the ground and walls.</param>
/// <param name="Firearms">The firearm templates.</param>
/// <param name="Blades">The blade templates (knife, sword, axe).</param>
/// <param name="Explosives">The explosive templates (grenade, bomb, charge).</param>
/// <param name="Constraints">The constraint tool and its HUD parts.</param>
public sealed record GameSceneHandles(
    Camera Camera,
    PhysicsMaterials Materials,
    HudHandles Hud,
    CameraMovementForPhone? TouchController = null,
    CameraMovement? MouseController = null,
    SpawnMenuHandles? SpawnMenu = null,
    PropSet? Props = null,
    Game.World.WorldBounds? Bounds = null,
    FirearmSet? Firearms = null,
    IReadOnlyList<Prop>? Blades = null,
    IReadOnlyList<Prop>? Explosives = null,
    ConstraintPanelHandles? Constraints = null);
