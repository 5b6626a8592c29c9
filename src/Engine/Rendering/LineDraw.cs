namespace Knockabout.Engine.Rendering;

/// <summary>
/// One line strip ready to draw: a triangle strip of <see cref="VertexCount"/> vertices from
/// <see cref="VertexStart"/> in <see cref="RenderList.LineVertices"/> (two per point: left side,
/// right side), painted with <see cref="Texture"/> (null: vertex colours only) sampled with
/// repeating addressing, and the centre-line points from <see cref="PointStart"/> in
/// <see cref="RenderList.LinePoints"/>.
/// </summary>
public readonly record struct LineDraw(Texture? Texture, int VertexStart, int VertexCount, int PointStart, int PointCount);
