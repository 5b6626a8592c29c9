using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Content.Props;

/// <summary>
/// One prop of the catalogue: its <see cref="Template"/> (a body with a collider and a sprite,
/// copied into the scene by the spawn menu), the world <see cref="Sprite"/> it shows (also its
/// ghost's picture) and the square <see cref="Icon"/> of its spawn button. Lives as long as the scene.
/// </summary>
public sealed record Prop(string Name, SceneObject Template, Sprite Sprite, Sprite Icon);
