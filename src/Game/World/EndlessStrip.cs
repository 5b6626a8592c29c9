using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;

namespace Knockabout.Game.World;

/// <summary>
/// A band of repeated picture that always reaches across the main camera's whole view, so the
/// ground, the earth under it and the backdrop never end, at any pan, zoom or window shape. It
/// draws with the <see cref="LineStrip"/> on its object: two world points along the band's middle,
/// as wide as the band, whose material's texture repeats every <see cref="tile"/>.X along it.
/// <para>Each late frame, after the camera has moved, the band is laid from just left of the view
/// to just right of it and the texture is shifted so that its pattern keeps its place: fixed in
/// the world with <see cref="follow"/> 0, or moving by that share of the camera's movement, so
/// farther backdrop layers seem to move slower (parallax; 1 moves with the camera, as the sky).
/// The band's top edge moves by the same share. With <see cref="fillDown"/> the band reaches past
/// the view's bottom edge however far down the camera looks, the texture repeating every
/// <see cref="tile"/>.Y below the top; otherwise it is one repeat high.</para>
/// <para>Lifecycle: set up by the world builder with the strip (world-space points) and a material
/// of its own, whose repeat and shift it rewrites every late frame; a strip without a material is
/// drawn in its plain colour. Needs a main camera; without one it keeps its last shape. Allocates
/// nothing per frame. Units: world units.</para>
/// </summary>
public sealed class EndlessStrip : Behaviour
{
    /// <summary>How far past the view's edges the band reaches, so no edge shows while the view moves.</summary>
    public const float Margin = 1f;

    /// <summary>Share of the camera's movement the pattern and its top edge take, 0..1.</summary>
    public float follow;

    /// <summary>World y of the band's top edge while the camera is at the origin.</summary>
    public float top;

    /// <summary>World size of one repeat of the texture (each side above 0): the band's height without <see cref="fillDown"/>.</summary>
    public Vector2 tile = Vector2.One;

    /// <summary>The band reaches down past the bottom of every view.</summary>
    public bool fillDown;

    protected override void OnLateFrame()
    {
        var cam = Scene.MainCamera;
        if (!Component.Exists(cam) || !Object.TryGetComponent<LineStrip>(out var line) || !(tile.X > 0f && tile.Y > 0f))
        {
            return;
        }

        var c = cam.Object.Position;
        var lo = cam.ViewMin - new Vector2(Margin);
        var hi = cam.ViewMax + new Vector2(Margin);
        float bandTop = top + c.Y * follow;
        float height = tile.Y;
        if (fillDown)
        {
            // Whole repeats above the view are skipped, so the band stays about a view high however deep it goes.
            if (bandTop > hi.Y)
            {
                bandTop -= MathF.Floor((bandTop - hi.Y) / tile.Y) * tile.Y;
            }

            height = Math.Max(tile.Y, bandTop - lo.Y);
        }

        float middle = bandTop - height / 2f;
        float z = Object.Position.Z;
        line.UseWorldSpace = true;
        line.PositionCount = 2;
        line.SetPosition(0, new Vector3(lo.X, middle, z));
        line.SetPosition(1, new Vector3(hi.X, middle, z));
        line.Width = height;
        if (line.Material is { } material)
        {
            // The pattern's repeat 0 starts where the camera's share of its movement has carried it.
            float u = (lo.X - c.X * follow) / tile.X;
            material.MainTextureScale = new Vector2(1f / tile.X, height / tile.Y);
            material.MainTextureOffset = new Vector2(u - MathF.Floor(u), 1f - height / tile.Y);
        }
    }
}
