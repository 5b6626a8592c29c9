using System.Numerics;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// A ribbon vertex of a drawn line: world position, texture coordinate in repeats (u along the
/// texture's x from its left column, v along its y from its bottom row; values past 1 wrap) and
/// colour (line colour times material colour).
/// </summary>
public readonly record struct LineVertex(Vector2 Position, Vector2 Uv, ColorF Color);
