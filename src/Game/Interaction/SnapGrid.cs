using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Interaction;

/// <summary>
/// Draws a faint grid over the camera's view while snapping is on, so the player sees the steps
/// that held bodies snap to: <see cref="minor"/> lines every <see cref="step"/> world units and
/// <see cref="major"/> lines every whole unit, one pixel wide at any zoom (the minor lines are left
/// out while they would lie closer than <see cref="minimumPixels"/>). Each set is one line strip
/// that snakes from line to line outside the view, so the joins never show. Rebuilt in the late
/// frame, after the camera has moved; with snapping off both strips hold no points. Lives on its
/// own world object for the scene's life; missing references draw nothing.
/// </summary>
public sealed class SnapGrid : Behaviour
{
    /// <summary>The snapping switch the grid follows.</summary>
    public Toggle? snapToggle;

    public LineStrip? minor;

    public LineStrip? major;

    /// <summary>Distance between minor lines in world units (the position snap).</summary>
    public float step = 0.25f;

    /// <summary>Minor lines closer than this many pixels are not drawn.</summary>
    public float minimumPixels = 6f;

    protected override void OnLateFrame()
    {
        var camera = Scene.MainCamera;
        bool on = Component.Exists(snapToggle) && snapToggle.IsOn && snapToggle.Object.ActiveInHierarchy && Component.Exists(camera);
        if (!on)
        {
            Clear(minor);
            Clear(major);
            return;
        }

        float pixel = camera!.WorldUnitsPerPixel;
        if (!float.IsFinite(pixel) || pixel <= 0f)
        {
            return;
        }

        // One cell beyond the view on every side: the strip's turns happen out of sight.
        var min = camera.ViewMin - new Vector2(1f, 1f);
        var max = camera.ViewMax + new Vector2(1f, 1f);
        if (step > 0f && step / pixel >= minimumPixels)
        {
            Fill(minor, step, min, max, pixel);
        }
        else
        {
            Clear(minor);
        }

        Fill(major, 1f, min, max, pixel);
    }

    private static void Clear(LineStrip? line)
    {
        if (Component.Exists(line))
        {
            line.PositionCount = 0;
        }
    }

    private static void Fill(LineStrip? line, float spacing, Vector2 min, Vector2 max, float width)
    {
        if (!Component.Exists(line))
        {
            return;
        }

        float x0 = MathF.Ceiling(min.X / spacing) * spacing, y0 = MathF.Ceiling(min.Y / spacing) * spacing;
        int columns = Math.Max(0, (int)MathF.Floor((max.X - x0) / spacing) + 1);
        int rows = Math.Max(0, (int)MathF.Floor((max.Y - y0) / spacing) + 1);
        line.PositionCount = 2 * (columns + rows) + 1;
        line.Width = width;
        int n = 0;
        bool up = true;
        for (int i = 0; i < columns; i++, up = !up)
        {
            float x = x0 + i * spacing;
            line.SetPosition(n++, new Vector3(x, up ? min.Y : max.Y, 0f));
            line.SetPosition(n++, new Vector3(x, up ? max.Y : min.Y, 0f));
        }

        // Round the corner outside the view, then the rows from the right.
        float endY = up ? min.Y : max.Y;
        line.SetPosition(n++, new Vector3(max.X, endY, 0f));
        bool fromTop = endY == max.Y;
        bool left = true;
        for (int j = 0; j < rows; j++, left = !left)
        {
            float y = fromTop ? y0 + (rows - 1 - j) * spacing : y0 + j * spacing;
            line.SetPosition(n++, new Vector3(left ? max.X : min.X, y, 0f));
            line.SetPosition(n++, new Vector3(left ? min.X : max.X, y, 0f));
        }
    }
}
