using System.Numerics;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// How a line strip is painted: a <see cref="MainTexture"/> (null: plain colour) repeated
/// <see cref="MainTextureScale"/> times (x along the line, y across it) and shifted by
/// <see cref="MainTextureOffset"/>, multiplied by <see cref="Color"/>. A shared asset: changing
/// it changes every line that uses it, and copying an object shares it; <see cref="Clone"/> for a
/// private one. Values that are not finite are refused (the old value stays).
/// </summary>
public sealed class Material
{
    private Vector2 mainTextureScale = Vector2.One;
    private Vector2 mainTextureOffset;

    public Material(Texture? mainTexture = null, string name = "")
    {
        MainTexture = mainTexture;
        Name = name ?? "";
    }

    public string Name { get; set; }

    public Texture? MainTexture { get; set; }

    public ColorF Color { get; set; } = ColorF.White;

    /// <summary>Texture repeat: x along the line, y across it. Default (1, 1).</summary>
    public Vector2 MainTextureScale
    {
        get => mainTextureScale;
        set
        {
            if (float.IsFinite(value.X) && float.IsFinite(value.Y))
            {
                mainTextureScale = value;
            }
        }
    }

    /// <summary>Texture shift in repeats (1 = one whole image), x along the line, y across it.</summary>
    public Vector2 MainTextureOffset
    {
        get => mainTextureOffset;
        set
        {
            if (float.IsFinite(value.X) && float.IsFinite(value.Y))
            {
                mainTextureOffset = value;
            }
        }
    }

    public Material Clone() => new(MainTexture, Name)
    {
        Color = Color,
        MainTextureScale = MainTextureScale,
        MainTextureOffset = MainTextureOffset,
    };
}
