using System.Numerics;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// The orthographic camera that shows the scene, looking along +z from its object's world
/// position (x, y, z; its rotation and scale are ignored). The view is centred on the camera's
/// x and y, <see cref="OrthographicSize"/> world units from centre to top (so 2 x size high) and
/// <see cref="Aspect"/> times as wide. The first camera to enter the world becomes the scene's
/// main camera.
/// <para>Coordinates: screen points are pixels of the window with the origin at the LOWER LEFT
/// and y up (0..<see cref="Scene.ScreenSize"/>); viewport points run 0..1 across the view, also
/// from the lower left. In both, z is a depth: the world z minus the camera's z (how far in front
/// of the camera). Going back, a screen or viewport point with z = d gives the world point at the
/// camera's z + d: z = 0 gives the camera's own z, as a camera at z = -10 looking at the plane
/// z = 0 reports; pass d = -camera z to land on z = 0.</para>
/// </summary>
public sealed class Camera : Component
{
    public const float MinOrthographicSize = 1e-3f;

    private float orthographicSize = 5f;
    private Vector2 drawOffset;

    /// <summary>Half the view height in world units; default 5. Kept above 0 (NaN and infinities are refused).</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set
        {
            if (float.IsFinite(value))
            {
                orthographicSize = Math.Max(value, MinOrthographicSize);
            }
        }
    }

    /// <summary>View width over height, from the scene's screen size (1 when that size is unusable).</summary>
    public float Aspect
    {
        get
        {
            var s = ScreenSize;
            return s.X / s.Y;
        }
    }

    /// <summary>
    /// A shift of the drawn picture in world units (a shake, say), applied when the scene is drawn
    /// and nowhere else: the camera's position, its point conversions and the touches that use them
    /// stay where they are. Default zero; NaN and infinities are refused.
    /// </summary>
    public Vector2 DrawOffset
    {
        get => drawOffset;
        set
        {
            if (float.IsFinite(value.X) && float.IsFinite(value.Y))
            {
                drawOffset = value;
            }
        }
    }

    /// <summary>The colour behind everything.</summary>
    public ColorF BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>The scene's screen size in pixels, each side at least 1.</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var s = Scene.ScreenSize;
            return new Vector2(float.IsFinite(s.X) && s.X >= 1f ? s.X : 1f, float.IsFinite(s.Y) && s.Y >= 1f ? s.Y : 1f);
        }
    }

    /// <summary>The camera's world position.</summary>
    public Vector3 Position => Object.Position;

    /// <summary>Half the view width and height in world units.</summary>
    public Vector2 HalfExtents => new(orthographicSize * Aspect, orthographicSize);

    /// <summary>The world-space lower-left corner of the view.</summary>
    public Vector2 ViewMin
    {
        get
        {
            var p = Position;
            return new Vector2(p.X, p.Y) - HalfExtents;
        }
    }

    /// <summary>The world-space upper-right corner of the view.</summary>
    public Vector2 ViewMax
    {
        get
        {
            var p = Position;
            return new Vector2(p.X, p.Y) + HalfExtents;
        }
    }

    /// <summary>World units per screen pixel (equal in x and y).</summary>
    public float WorldUnitsPerPixel => 2f * orthographicSize / ScreenSize.Y;

    /// <summary>
    /// Changes the size to <paramref name="size"/> (kept as <see cref="OrthographicSize"/> keeps it)
    /// about a screen point (pixels): the camera moves so the world point under
    /// <paramref name="screen"/> stays under it, as a zoom toward a cursor does. A non-finite
    /// point zooms about the view's centre; a refused size changes nothing.
    /// </summary>
    public void ZoomAbout(Vector2 screen, float size)
    {
        if (!float.IsFinite(screen.X) || !float.IsFinite(screen.Y))
        {
            OrthographicSize = size;
            return;
        }

        var point = new Vector3(screen, 0f);
        var before = ScreenToWorldPoint(point);
        OrthographicSize = size;
        var after = ScreenToWorldPoint(point);
        Object.Position += new Vector3(before.X - after.X, before.Y - after.Y, 0f);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Position;
        var h = HalfExtents;
        return new Vector3((world.X - p.X + h.X) / (2f * h.X), (world.Y - p.Y + h.Y) / (2f * h.Y), world.Z - p.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var p = Position;
        var h = HalfExtents;
        return new Vector3(p.X - h.X + viewport.X * 2f * h.X, p.Y - h.Y + viewport.Y * 2f * h.Y, p.Z + viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var s = ScreenSize;
        return new Vector3(screen.X / s.X, screen.Y / s.Y, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var s = ScreenSize;
        return new Vector3(viewport.X * s.X, viewport.Y * s.Y, viewport.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));
}
