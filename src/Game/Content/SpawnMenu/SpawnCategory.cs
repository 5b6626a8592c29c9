using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Spawning;

namespace Knockabout.Game.Content.SpawnMenu;

/// <summary>
/// One page of the <see cref="SpawnCatalog"/>: a name and an icon for its category button, and
/// its entries in button order (three to a row). Made by <see cref="SpawnCatalog.AddCategory"/>;
/// filled by the content builders until the menu is built.
/// </summary>
public sealed class SpawnCategory
{
    private readonly List<SpawnButton> entries = [];

    internal SpawnCategory(string name, Sprite icon)
    {
        Name = name;
        Icon = icon;
    }

    /// <summary>The category button's object name.</summary>
    public string Name { get; }

    /// <summary>The picture on the category button (white on clear; the button tints it).</summary>
    public Sprite Icon { get; }

    public IReadOnlyList<SpawnButton> Entries => entries;

    /// <summary>
    /// Adds an entry: the button shows <paramref name="icon"/> and spawns a copy of
    /// <paramref name="template"/> where the finger is released. While the button is held, the
    /// finger carries <paramref name="ghost"/> (a template with a <see cref="Ghost"/> and a sprite)
    /// or, without one, the menu's shared translucent ghost showing <paramref name="ghostIcon"/>
    /// (without that, the shared ghost's own marker). Returns this page, for chaining.
    /// </summary>
    public SpawnCategory Add(SceneObject template, Sprite icon, Sprite? ghostIcon = null, SceneObject? ghost = null)
    {
        entries.Add(new SpawnButton { Object = template, Icon = icon, GhostIcon = ghostIcon, Ghost = ghost });
        return this;
    }
}
