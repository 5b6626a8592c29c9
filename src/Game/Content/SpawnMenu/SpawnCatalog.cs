using Knockabout.Engine.Rendering;
using Knockabout.Game.Spawning;

namespace Knockabout.Game.Content.SpawnMenu;

/// <summary>
/// The spawn catalogue as the scene's builders fill it: pages (categories) of entries, in the
/// order the category buttons show them. Usage, from any content builder, before
/// <see cref="SpawnMenuBuilder.Build"/> runs (the game scene builds the menu last):
/// <code>
/// var page = catalog.AddCategory("Humans", myIcon);   // or InsertCategory(0, ...) to put it first
/// page.Add(humanTemplate, humanIcon, ghostIcon: humanSprite);
/// </code>
/// The menu reads the catalogue once, in its creation step; later changes reach no button. The
/// menu appends the copy page itself, after every page added here.
/// </summary>
public sealed class SpawnCatalog
{
    private readonly List<SpawnCategory> categories = [];

    public IReadOnlyList<SpawnCategory> Categories => categories;

    /// <summary>Adds a page at the end, or returns the page of that name when there is one already.</summary>
    public SpawnCategory AddCategory(string name, Sprite icon) => InsertCategory(categories.Count, name, icon);

    /// <summary>
    /// Adds a page at <paramref name="position"/> (clamped to the list), or returns the page of
    /// that name, where it is, when there is one already.
    /// </summary>
    public SpawnCategory InsertCategory(int position, string name, Sprite icon)
    {
        var existing = Find(name);
        if (existing is not null)
        {
            return existing;
        }

        var page = new SpawnCategory(name ?? "", icon);
        categories.Insert(Math.Clamp(position, 0, categories.Count), page);
        return page;
    }

    /// <summary>The page of that name, or null.</summary>
    public SpawnCategory? Find(string name)
    {
        foreach (var c in categories)
        {
            if (c.Name == name)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The pages as the spawn menu takes them (new lists; the entries are shared).</summary>
    public List<SpawnButtonList> ToPages()
    {
        var pages = new List<SpawnButtonList>(categories.Count);
        foreach (var c in categories)
        {
            pages.Add(new SpawnButtonList { list = [.. c.Entries] });
        }

        return pages;
    }

    /// <summary>The category buttons' entries, in page order.</summary>
    public TypeButton[] ToTypeButtons()
    {
        var types = new TypeButton[categories.Count];
        for (int i = 0; i < types.Length; i++)
        {
            types[i] = new TypeButton { name = categories[i].Name, icon = categories[i].Icon };
        }

        return types;
    }
}
