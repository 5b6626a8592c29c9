using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Content.Firearms;

/// <summary>
/// One firearm of the catalogue: its <see cref="Template"/> (tagged "Weapon": a body, a metal
/// collider, a sprite, a <c>Gun</c> with its muzzle flash, shot sound, animator and shot effect),
/// its <see cref="Bullet"/> template, the world <see cref="Sprite"/> it shows (also its ghost's
/// picture) and the square <see cref="Icon"/> of its spawn button. Lives as long as the scene.
/// </summary>
public sealed record Firearm(string Name, SceneObject Template, SceneObject Bullet, Sprite Sprite, Sprite Icon);
