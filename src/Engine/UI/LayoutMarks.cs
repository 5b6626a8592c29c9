using System.Numerics;

namespace Knockabout.Engine.UI;

/// <summary>
/// The scene's marks for everything a screen rectangle of a layout is worked out from: the count of
/// layout, canvas and hit-flag settings, the count of placement changes, the structure epoch (any
/// object gaining or losing a child or a component, activated, deactivated, re-parented or
/// destroyed) and the screen size in pixels. Two equal marks taken at two moments mean no such
/// input changed between them, so a pass over screen rectangles that ran at the first moment would
/// find the same rectangles at the second. Taken from <see cref="UiSystem.Marks"/>; a plain value.
/// </summary>
public readonly record struct LayoutMarks(long Layouts, ulong Placements, long Structure, Vector2 Screen);
