using System.Numerics;

namespace Knockabout.Engine.Rendering;

/// <summary>A centre-line point of a drawn line: world position, width in world units and colour there.</summary>
public readonly record struct LinePoint(Vector2 Position, float Width, ColorF Color);
