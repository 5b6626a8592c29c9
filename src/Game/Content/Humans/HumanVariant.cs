using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Content.Humans;

/// <summary>One spawnable human: its outfit, its ragdoll template, and its icon for the spawn menu and the ghost.</summary>
public sealed record HumanVariant(HumanOutfit Outfit, SceneObject Template, Sprite Icon);
