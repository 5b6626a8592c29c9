using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Panels;

/// <summary>
/// Lights a time panel button while the time control's target is the mode it stands for
/// (<see cref="scale"/>: slow motion, 0 for paused, fast motion), so the chosen mode shows at once,
/// before the time scale has eased there. Set up by the HUD builder; lives with the button.
/// </summary>
public sealed class TimeModeLight : Behaviour
{
    public SlowMotion? time;

    public Button? button;

    /// <summary>The time target this button's mode stands for.</summary>
    public float scale;

    public ColorF normal = ColorF.White;

    public ColorF on = ColorF.White;

    protected override void OnLateFrame()
    {
        if (Component.Exists(time) && Component.Exists(button))
        {
            button.Color = time.Target == scale ? on : normal;
        }
    }
}
