using Knockabout.Engine.Core;
using Knockabout.Engine.UI;
using Knockabout.Game.Panels;
using Knockabout.Game.Spawning;

namespace Knockabout.Game.Content.SpawnMenu;

/// <summary>
/// The spawn menu's objects that the scene, later content and the tests reach for. Templates are
/// never live; <see cref="CopyContainer"/> is the empty template the copy slot spawns until a
/// copy exists, and the one the Copy action makes its containers from.
/// </summary>
public sealed record SpawnMenuHandles(
    SceneObject Canvas,
    SceneObject Panel,
    SpawnMenuSorting Menu,
    ButtonsType Categories,
    Button Mirror,
    Button Hide,
    UISmoothSlide Slide,
    SceneObject ButtonTemplate,
    SceneObject CategoryTemplate,
    SceneObject GhostTemplate,
    SceneObject CopyContainer);
