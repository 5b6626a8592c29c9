using Knockabout.Engine.Core;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Spawning;

/// <summary>
/// Builds the category buttons once, on creation: for each <see cref="typeButtons"/> entry at
/// position i, a copy of <see cref="preset"/> under this object, named after the entry, showing
/// its icon on the image of its child 0, at local scale (1, 1, 1), whose
/// <see cref="ChangeSpawnIndex"/> selects page i of the menu on <see cref="spawnContainer"/>.
/// The buttons are not positioned here: this object's layout places them.
/// </summary>
public sealed class ButtonsType : Behaviour
{
    /// <summary>The category button template: a <see cref="ChangeSpawnIndex"/>, and an image on child 0.</summary>
    public SceneObject? preset;

    /// <summary>The object carrying the <see cref="SpawnMenuSorting"/>.</summary>
    public SceneObject? spawnContainer;

    /// <summary>The categories, in page order.</summary>
    public TypeButton[] typeButtons = [];

    protected override void OnCreate()
    {
        var entries = typeButtons ?? [];
        for (int i = 0; i < entries.Length; i++)
        {
            if (!SceneObject.Exists(preset))
            {
                return;
            }

            var t = entries[i];
            var button = Scene.Instantiate(preset, Object);
            button.Name = t?.name ?? "";
            if (button.ChildCount > 0 && button.GetChild(0).TryGetComponent<Image>(out var image))
            {
                image.Sprite = t?.icon;
            }

            button.LocalScale = System.Numerics.Vector3.One;
            if (button.TryGetComponent<ChangeSpawnIndex>(out var change))
            {
                change.index = i;
                change.menu = spawnContainer;
            }
        }
    }
}
