using Knockabout.Engine.Rendering;
using Knockabout.Game.Content.Hud;
using Knockabout.Game.Content.World;

namespace Knockabout.Game.Content;

/// <summary>The objects of a built game scene that the app and the tests reach for.</summary>
public sealed record GameSceneHandles(Camera Camera, PhysicsMaterials Materials, HudHandles Hud);
