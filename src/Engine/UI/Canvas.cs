using System.Numerics;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.UI;

/// <summary>
/// Makes its object the root of a screen-pixel widget tree. Put it on a top-level object (a Canvas
/// below another object is ignored). The canvas works in canvas units: its size is the screen size
/// divided by <see cref="ScaleFactor"/>, which is screen height / reference height (720 by
/// default), so a HUD laid out for 1280x720 looks the same at 720p and 1080p (at 1080p one canvas
/// unit is 1.5 px); a wider screen gets a wider canvas. Two limits bend that rule: a screen too
/// narrow for <see cref="MinimumWidth"/> shrinks the scale until that width fits (a tall, narrow
/// window keeps the layout's columns apart), and the scale never drops below
/// <see cref="MinimumScale"/> (the size at which the layout's text stays crisp), which wins over
/// the width. The UI system keeps the object's placement at the screen
/// origin with the scale factor as its scale, so a child's world position is a screen position
/// in pixels (lower-left origin) and setting a widget's <c>Position</c> to a screen point puts it
/// there. The placement follows <see cref="Scene.ScreenSize"/> when the canvas enters the world, at
/// the start of every frame (the widget events) and when the widgets are drawn. Canvases draw in ascending <see cref="SortingOrder"/> (ties in root order); later ones
/// are on top and are hit first.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 referenceResolution = new(1280f, 720f);
    private float minimumWidth;
    private float minimumScale;

    /// <summary>The layout's design size in canvas units; only the height sets the scale. Non-positive or non-finite values are refused.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (float.IsFinite(value.X) && float.IsFinite(value.Y) && value.X > 0f && value.Y > 0f && value != referenceResolution)
            {
                referenceResolution = value;
                NoteLayoutChanged();
            }
        }
    }

    private int sortingOrder;

    /// <summary>Canvases lower in this order are laid out and drawn first and hit last; ties go by root order.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder != value)
            {
                sortingOrder = value;
                NoteLayoutChanged();
            }
        }
    }

    /// <summary>
    /// The narrowest the canvas may be, in canvas units (0, the default: no limit). Negative or
    /// non-finite values are refused.
    /// </summary>
    public float MinimumWidth
    {
        get => minimumWidth;
        set
        {
            if (float.IsFinite(value) && value >= 0f && value != minimumWidth)
            {
                minimumWidth = value;
                NoteLayoutChanged();
            }
        }
    }

    /// <summary>
    /// The smallest scale factor, in screen pixels per canvas unit (0, the default: no limit).
    /// Negative or non-finite values are refused.
    /// </summary>
    public float MinimumScale
    {
        get => minimumScale;
        set
        {
            if (float.IsFinite(value) && value >= 0f && value != minimumScale)
            {
                minimumScale = value;
                NoteLayoutChanged();
            }
        }
    }

    /// <summary>Screen pixels per canvas unit; 1 when the screen has no height yet.</summary>
    public float ScaleFactor
    {
        get
        {
            var s = Scene.ScreenSize;
            if (!float.IsFinite(s.Y) || s.Y <= 0f)
            {
                return 1f;
            }

            float k = s.Y / referenceResolution.Y;
            if (minimumWidth > 0f && float.IsFinite(s.X) && s.X > 0f)
            {
                k = MathF.Min(k, s.X / minimumWidth);
            }

            return MathF.Max(k, minimumScale);
        }
    }

    /// <summary>The canvas size in canvas units (screen size / scale factor).</summary>
    public Vector2 Size
    {
        get
        {
            var s = Scene.ScreenSize;
            float k = ScaleFactor;
            return float.IsFinite(s.X) && float.IsFinite(s.Y) && s.X > 0f && s.Y > 0f ? s / k : referenceResolution;
        }
    }

    private void NoteLayoutChanged() => Owner?.Scene.Ui.NoteLayoutChanged();

    /// <summary>True when this canvas roots a widget tree (its object is top-level).</summary>
    public bool IsRoot => Object.Parent is null;

    /// <summary>Puts the object at the screen origin with the scale factor as its scale.</summary>
    internal void ApplyPlacement()
    {
        if (!IsRoot)
        {
            return;
        }

        float k = ScaleFactor;
        var want = new Placement(new Vector3(0f, 0f, Object.LocalPosition.Z), 0f, new Vector3(k, k, 1f));
        if (Object.LocalPlacement != want)
        {
            Object.LocalPlacement = want;
        }
    }

    protected internal override void OnEnterWorld()
    {
        Scene.Ui.Register(this);
        ApplyPlacement();
    }

    protected internal override void OnLeaveWorld() => Scene.Ui.Unregister(this);
}
