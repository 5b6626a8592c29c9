using Knockabout.Engine.Core;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Spawning;

/// <summary>
/// Keeps a scrolled button list inside its bounds, every frame. With n children, the list's
/// anchored position along the scroll axis (y when <see cref="vertical"/>, else x) stays in
/// [0, m] (or [-m, 0] when <see cref="inverse"/>), m = <see cref="buttonsSize"/> x
/// (n - <see cref="maxButtonsCount"/>) canvas units; the other coordinate is left alone.
/// A list shorter than <see cref="maxButtonsCount"/> (a negative m) is held at 0: it stays in place.
/// Needs a <see cref="RectLayout"/> on its object; without one it does nothing.
/// </summary>
public sealed class ScrollClamp : Behaviour
{
    /// <summary>Scrolls along y (true) or x.</summary>
    public bool vertical = true;

    /// <summary>The list moves toward negative positions as it scrolls.</summary>
    public bool inverse;

    /// <summary>Extent of one button along the scroll axis, canvas units.</summary>
    public float buttonsSize = 130f;

    /// <summary>How many buttons fit in view.</summary>
    public int maxButtonsCount = 3;

    /// <summary>The upper bound m for the current number of children (0 or more).</summary>
    public float Bound
    {
        get
        {
            float m = buttonsSize * ((float)Object.ChildCount - maxButtonsCount);
            return m > 0f ? m : 0f;
        }
    }

    protected override void OnFrame()
    {
        var layout = Object.GetComponent<RectLayout>();
        if (layout is null)
        {
            return;
        }

        float m = Bound;
        var p = layout.AnchoredPosition;
        var clamped = p;
        if (vertical)
        {
            clamped.Y = inverse ? -Clamp(-p.Y, m) : Clamp(p.Y, m);
        }
        else
        {
            clamped.X = inverse ? -Clamp(-p.X, m) : Clamp(p.X, m);
        }

        if (clamped != p)
        {
            layout.AnchoredPosition = clamped;
        }
    }

    private static float Clamp(float v, float m)
    {
        if (v < 0f)
        {
            return 0f;
        }

        return v > m ? m : v;
    }
}
