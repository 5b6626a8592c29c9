using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.UI;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Spawning;

/// <summary>
/// The spawn menu, on the widget object tagged "MenuSorting" (a layout rectangle: the strip the
/// pages lie on). On creation it makes one spawn button per catalogue entry from
/// <see cref="buttonPreset"/>, page i's entry j at the anchored position
/// (105 + 556 i + 139 (j mod 3), -170 - 139 floor(j / 3)) canvas units: pages are grids three
/// buttons wide with cells 139 apart, 556 apart along x. The catalogue is never rebuilt.
/// Each frame, in order: the strip's anchored position becomes (-556 <see cref="index"/>, 0) so
/// the chosen page sits where page 0 was built; the paste step (the copy slot spawns
/// <see cref="copy"/>; a spawned "CopyContainer(Clone)" is unpacked and destroyed); "No buttons"
/// is logged, ending the step, when there are no buttons; then the buttons' x scale eases toward
/// <see cref="targetScale"/> (1 normal, -1 mirrored) at 4 per unscaled physics step.
/// The spawn button template's structure: a layout rectangle whose child 0 carries a
/// <see cref="GhostSpawner"/>, whose child 0 carries a <see cref="Spawner"/> and the icon
/// <see cref="Image"/>. Parts of it that are missing are passed over quietly.
/// </summary>
public sealed class SpawnMenuSorting : Behaviour
{
    /// <summary>Distance between two pages along x, canvas units.</summary>
    public const int PageWidth = 556;

    /// <summary>Distance between two cells of a page, canvas units.</summary>
    public const int CellSize = 139;

    /// <summary>Anchored position of the first cell of page 0, canvas units.</summary>
    public static readonly Vector2 FirstCell = new(105f, -170f);

    /// <summary>The current copy container, set by the Copy action; empty until the first copy.</summary>
    public SceneObject? copy;

    /// <summary>Number of the catalogue page whose last entry is the copy slot.</summary>
    public int copyIndex;

    /// <summary>The catalogue; page numbers are list positions from 0.</summary>
    public List<SpawnButtonList> buttons = [];

    [NotCopied]
    private readonly List<SceneObject> buttonsGO = [];

    /// <summary>The page number of each spawn button, by position in <see cref="buttonsGO"/>.</summary>
    [NotCopied]
    private readonly List<int> buttonPages = [];

    /// <summary>The spawn button template.</summary>
    public SceneObject? buttonPreset;

    /// <summary>The shared ghost template, for entries without a ghost of their own.</summary>
    public SceneObject? ghostPreset;

    /// <summary>Wanted x scale of every spawn button: 1 normal, -1 mirrored.</summary>
    public float targetScale = 1f;

    /// <summary>Number of the page shown.</summary>
    public int index;

    [NotCopied]
    private int thisCopyIndex;

    /// <summary>Every spawn button made, in creation order (page by page, entry by entry).</summary>
    public IReadOnlyList<SceneObject> SpawnButtons => buttonsGO;

    /// <summary>The catalogue page of the spawn button at <paramref name="button"/> in <see cref="SpawnButtons"/>; -1 out of range.</summary>
    public int PageOf(int button) => button >= 0 && button < buttonPages.Count ? buttonPages[button] : -1;

    /// <summary>Flips the mirror switch: <see cref="targetScale"/> becomes -1 when it is above 0, else 1.</summary>
    public void Revert() => targetScale = targetScale > 0f ? -1f : 1f;

    /// <summary>The <see cref="Spawner"/> of a spawn button (child 0's child 0), or null.</summary>
    public static Spawner? SpawnerOf(SceneObject? button)
    {
        var holder = ChildZero(button);
        return ChildZero(holder)?.GetComponent<Spawner>();
    }

    /// <summary>The <see cref="GhostSpawner"/> of a spawn button (child 0), or null.</summary>
    public static GhostSpawner? GhostSpawnerOf(SceneObject? button) => ChildZero(button)?.GetComponent<GhostSpawner>();

    protected override void OnCreate()
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            var page = buttons[i]?.list;
            if (page is null)
            {
                continue;
            }

            for (int j = 0; j < page.Count; j++)
            {
                if (!SceneObject.Exists(buttonPreset))
                {
                    return;
                }

                var button = Scene.Instantiate(buttonPreset, Object);
                buttonsGO.Add(button);
                buttonPages.Add(i);
                var layout = button.GetComponent<RectLayout>();
                if (layout is not null)
                {
                    // Integer arithmetic first, as the grid is defined in whole canvas units.
                    int x = (int)FirstCell.X + PageWidth * i + CellSize * (j % 3);
                    int y = (int)FirstCell.Y - CellSize * (j / 3);
                    layout.AnchoredPosition = new Vector2(x, y);
                }

                button.LocalScale = Vector3.One;
                Fill(button, page[j]);
                if (i == copyIndex)
                {
                    thisCopyIndex = buttonsGO.Count - 1;
                }
            }
        }
    }

    protected override void OnFrame()
    {
        var strip = Object.GetComponent<RectLayout>();
        if (strip is not null)
        {
            strip.AnchoredPosition = new Vector2(-(float)PageWidth * index, 0f);
        }

        Paste();
        if (buttonsGO.Count == 0)
        {
            Scene.Log.Write(LogTexts.NoButtons);
            return;
        }

        Mirror();
    }

    private void Fill(SceneObject button, SpawnButton? entry)
    {
        if (entry is null)
        {
            return;
        }

        var ghostSpawner = GhostSpawnerOf(button);
        if (ghostSpawner is not null)
        {
            if (!SceneObject.Exists(entry.Ghost))
            {
                ghostSpawner.GO = ghostPreset;
                ghostSpawner.ghostIcon = entry.GhostIcon;
            }
            else
            {
                // An own ghost keeps whatever picture the button template gave the spawner.
                ghostSpawner.GO = entry.Ghost;
            }
        }

        var iconObject = ChildZero(ChildZero(button));
        if (iconObject is null)
        {
            return;
        }

        var spawner = iconObject.GetComponent<Spawner>();
        if (spawner is not null)
        {
            spawner.GO = entry.Object;
        }

        var image = iconObject.GetComponent<Image>();
        if (image is not null)
        {
            image.Sprite = entry.Icon;
        }
    }

    private void Paste()
    {
        if (SceneObject.Exists(copy) && thisCopyIndex < buttonsGO.Count)
        {
            var slot = SpawnerOf(buttonsGO[thisCopyIndex]);
            if (slot is not null)
            {
                slot.GO = copy;
            }
        }

        var spawned = Scene.Find(ObjectNames.CopyContainerClone);
        if (spawned is null)
        {
            return;
        }

        if (spawned.ChildCount > 0)
        {
            // Child 0 is the copied paste container; its children were inactive only through it.
            var holder = spawned.GetChild(0);
            for (int k = holder.ChildCount - 1; k >= 0; k--)
            {
                holder.GetChild(k).SetParent(null, keepWorld: true);
            }
        }

        Scene.Destroy(spawned);
    }

    private void Mirror()
    {
        var first = buttonsGO[0];
        if (!SceneObject.Exists(first) || !(MathF.Abs(targetScale - first.LocalScale.X) > 0.001f))
        {
            return;
        }

        float k = Math.Clamp(4f * Time.UnscaledFixedStep, 0f, 1f);
        for (int i = 0; i < buttonsGO.Count; i++)
        {
            var button = buttonsGO[i];
            if (!SceneObject.Exists(button))
            {
                continue;
            }

            var s = button.LocalScale;
            button.LocalScale = new Vector3(s.X + (targetScale - s.X) * k, s.Y + (1f - s.Y) * k, s.Z + (1f - s.Z) * k);
        }
    }

    private static SceneObject? ChildZero(SceneObject? o) =>
        SceneObject.Exists(o) && o.ChildCount > 0 ? o.GetChild(0) : null;
}
