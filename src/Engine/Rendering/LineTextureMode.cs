namespace Knockabout.Engine.Rendering;

/// <summary>How a line strip's texture runs along the line.</summary>
public enum LineTextureMode
{
    /// <summary>The texture repeats once per world unit of line length, times the material's x repeat.</summary>
    Tile,

    /// <summary>The texture spans the whole line once, times the material's x repeat, however long the line is.</summary>
    Stretch,
}
