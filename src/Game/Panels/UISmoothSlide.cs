using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Core;
using Knockabout.Engine.UI;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Panels;

/// <summary>
/// Slides a panel between its closed position (where it was placed) and its open position
/// (<see cref="targetPos"/> away), easing it every frame in real time so panels keep moving
/// while the game is paused. Closed at creation. Open, Close and Toggle only move the target.
/// </summary>
public sealed class UISmoothSlide : Behaviour
{
    /// <summary>Offset of the open position from the closed one, in canvas units.</summary>
    public Vector2 targetPos;

    /// <summary>Easing rate per unit of real time.</summary>
    public float speed = 1f;

    /// <summary>Receives the bool "Toggle" on each <see cref="Toggle"/>; may be empty.</summary>
    public Animator? animator;

    /// <summary>The panel that slides (its anchored position moves).</summary>
    public RectLayout? panelRect;

    /// <summary>The anchored position the panel eases toward.</summary>
    public Vector2 target;

    /// <summary>The closed position, taken at creation.</summary>
    public Vector2 startPos;

    private bool toggle = true;

    /// <summary>True when the target is the open position.</summary>
    public bool IsOpen => target == startPos + targetPos;

    /// <summary>True when the target is the closed position.</summary>
    public bool IsClosed => target == startPos;

    public void Open() => target = startPos + targetPos;

    public void Close() => target = startPos;

    /// <summary>Opens a closed (or closing) panel, closes an open (or opening) one, and tells the animator.</summary>
    public void Toggle()
    {
        target = Vector2.DistanceSquared(target, startPos) < 9.9999994e-11f ? startPos + targetPos : startPos;
        if (Component.Exists(animator))
        {
            animator.SetBool(AnimatorParameters.Toggle, toggle);
        }

        toggle = !toggle;
    }

    protected override void OnCreate()
    {
        if (Component.Exists(panelRect))
        {
            startPos = target = panelRect.AnchoredPosition;
        }
    }

    protected override void OnFrame()
    {
        if (!Component.Exists(panelRect))
        {
            return;
        }

        var p = panelRect.AnchoredPosition;
        if (Vector2.Distance(p, target) > 0.001f)
        {
            float k = Math.Clamp(speed * Time.UnscaledFixedStep, 0f, 1f);
            panelRect.AnchoredPosition = p + (target - p) * k;
        }
    }
}
