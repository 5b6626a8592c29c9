using Knockabout.Engine.Core;

namespace Knockabout.Game.Spawning;

/// <summary>
/// On each category button: <see cref="ChangeIndex"/>, bound to the button's click, shows page
/// <see cref="index"/> of the spawn menu on <see cref="menu"/>. Both fields are set by
/// <see cref="ButtonsType"/> when it makes the button. A missing menu makes the click do nothing.
/// </summary>
public sealed class ChangeSpawnIndex : Behaviour
{
    /// <summary>The page this button selects.</summary>
    public int index;

    /// <summary>The object carrying the <see cref="SpawnMenuSorting"/>.</summary>
    public SceneObject? menu;

    public void ChangeIndex()
    {
        if (SceneObject.Exists(menu) && menu.TryGetComponent<SpawnMenuSorting>(out var sorting))
        {
            sorting.index = index;
        }
    }
}
