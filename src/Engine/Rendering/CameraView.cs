using System.Numerics;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// The view a frame is drawn through: the world rectangle centred on <see cref="Center"/> with
/// <see cref="HalfExtents"/> (world units), the screen size in pixels, the camera's z and the
/// background colour. Without a camera (<see cref="HasCamera"/> false) nothing of the world is
/// drawn, only the background.
/// </summary>
public readonly record struct CameraView(bool HasCamera, Vector2 Center, Vector2 HalfExtents, float Z, Vector2 ScreenSize, ColorF Background)
{
    public Vector2 Min => Center - HalfExtents;

    public Vector2 Max => Center + HalfExtents;

    /// <summary>Screen pixels per world unit (the same in x and y).</summary>
    public float PixelsPerUnit => HalfExtents.Y > 0f ? ScreenSize.Y / (2f * HalfExtents.Y) : 1f;

    /// <summary>A world point as a screen pixel position, origin at the LOWER LEFT, y up.</summary>
    public Vector2 WorldToScreen(Vector2 world) => (world - Min) * PixelsPerUnit;
}
