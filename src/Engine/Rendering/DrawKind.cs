namespace Knockabout.Engine.Rendering;

/// <summary>What a <see cref="DrawItem"/> draws.</summary>
public enum DrawKind
{
    /// <summary>A run of <see cref="RenderList.Quads"/> (one sprite, or the particles of one system).</summary>
    Quads,

    /// <summary>One line strip: <see cref="RenderList.Lines"/>[Index] with its run of <see cref="RenderList.LineVertices"/>.</summary>
    Line,
}
