using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Spawning;

namespace Knockabout.Game.Spawning;

/// <summary>
/// Lights the mirror switch while the spawn menu is set to mirror (its target scale below 0), so
/// the switch shows its state as soon as it is pressed, before the buttons have swung round.
/// </summary>
public sealed class MirrorSwitchLight : Behaviour
{
    public Button? button;

    public SpawnMenuSorting? menu;

    public ColorF normal = ColorF.White;

    public ColorF on = ColorF.White;

    protected override void OnLateFrame()
    {
        if (Component.Exists(button) && Component.Exists(menu))
        {
            button.Color = menu.targetScale < 0f ? on : normal;
        }
    }
}
