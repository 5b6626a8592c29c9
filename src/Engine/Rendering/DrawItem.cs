namespace Knockabout.Engine.Rendering;

/// <summary>
/// One entry of the sorted draw order of a <see cref="RenderList"/>. Items are sorted back to
/// front: larger <see cref="Z"/> first, then lower <see cref="SortingOrder"/> first, then
/// <see cref="Sequence"/> (collection order), so equal keys draw in a fixed order.
/// <see cref="Start"/> and <see cref="Count"/> name the run of quads or line vertices;
/// <see cref="Index"/> is the entry in <see cref="RenderList.Lines"/> for a line.
/// </summary>
public readonly record struct DrawItem(DrawKind Kind, int Index, int Start, int Count, float Z, int SortingOrder, int Sequence);
