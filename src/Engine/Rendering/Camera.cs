using Knockabout.Engine.Core;

namespace Knockabout.Engine.Rendering;

/// <summary>Orthographic camera. STUB: filled in by the rendering work.</summary>
public sealed class Camera : Component
{
}
