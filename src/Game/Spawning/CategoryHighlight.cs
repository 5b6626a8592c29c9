using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Spawning;

namespace Knockabout.Game.Spawning;

/// <summary>
/// Colours a category button by whether its page is the one shown: <see cref="selected"/> while
/// the menu's index is the button's, <see cref="normal"/> otherwise. Checked every frame.
/// </summary>
public sealed class CategoryHighlight : Behaviour
{
    public Button? button;

    public ChangeSpawnIndex? change;

    public ColorF normal = ColorF.White;

    public ColorF selected = ColorF.White;

    protected override void OnLateFrame()
    {
        if (!Component.Exists(button) || !Component.Exists(change))
        {
            return;
        }

        bool shown = SceneObject.Exists(change.menu)
            && change.menu.TryGetComponent<SpawnMenuSorting>(out var menu)
            && menu.index == change.index;
        button.Color = shown ? selected : normal;
    }
}
