using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Panels;

/// <summary>
/// Points a panel's slide button the way the panel will move when it is pressed: along the
/// panel's offset (<see cref="away"/>) while the panel rests at, or heads back to, its start, and
/// the other way (<see cref="back"/>) while it is away or going there. Follows the slide's target,
/// so the arrow turns as soon as the button is pressed. Set up by the HUD builder; lives with the
/// button. Missing references leave the icon as it is.
/// </summary>
public sealed class SlideArrow : Behaviour
{
    public UISmoothSlide? slide;

    /// <summary>The icon on the slide button.</summary>
    public Image? icon;

    /// <summary>The arrow along the panel's offset.</summary>
    public Sprite? away;

    /// <summary>The arrow against it.</summary>
    public Sprite? back;

    protected override void OnLateFrame()
    {
        if (Component.Exists(slide) && Component.Exists(icon))
        {
            icon.Sprite = slide.IsClosed ? away : back;
        }
    }
}
