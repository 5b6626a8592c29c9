using System.Numerics;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// A textured, tinted quad in world units: a sprite or one particle. The corners are where the
/// source area's lower-left, lower-right, upper-right and upper-left pixels land (in that
/// order), with rotation, scale, mirroring and flips already applied, so drawing maps the source
/// rectangle's corners straight onto them. <see cref="Texture"/> null means a plain quad in
/// <see cref="Color"/>; otherwise the texture's pixels are multiplied by <see cref="Color"/>.
/// The source area uses the texture's bottom-row-first pixel coordinates.
/// </summary>
public readonly record struct Quad(
    Texture? Texture,
    PixelRect Source,
    Vector2 BottomLeft,
    Vector2 BottomRight,
    Vector2 TopRight,
    Vector2 TopLeft,
    ColorF Color);
