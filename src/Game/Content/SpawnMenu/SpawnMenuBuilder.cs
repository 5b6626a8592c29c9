using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Content.Art;
using Knockabout.Game.Content.Hud;
using Knockabout.Game.Interaction;
using Knockabout.Game.Panels;
using Knockabout.Game.Spawning;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Content.SpawnMenu;

/// <summary>
/// Builds the spawn menu from a <see cref="SpawnCatalog"/>, with the copy page appended last.
/// It has its own canvas, laid out on a 2560x1440 reference (<see cref="ReferenceSize"/>) and
/// scaled by the window's height like every canvas: the menu's grid arithmetic (cells 139 units
/// apart, pages 556 apart) is in those units, so a button is 65 px at 720p and 97.5 px at 1080p,
/// the same share of the screen at both. Layout, in canvas units: a panel in the top-left corner
/// (below the HUD's tool strip) with the row of category buttons along its top, the page grid below it,
/// and beside it the mirror switch and the button that slides the menu away and back.
/// The spawn button template is a button whose child 0 carries the <see cref="GhostSpawner"/> and
/// whose grandchild carries the <see cref="Spawner"/> and the icon; its press shows the ghost, its
/// release over the world spawns (<see cref="SpawnButtonGesture"/>).
/// </summary>
public static class SpawnMenuBuilder
{
    /// <summary>The spawn canvas's reference size: its layout is 1440 units high.</summary>
    public static readonly Vector2 ReferenceSize = new(2560f, 1440f);

    /// <summary>Name of the page that holds the copy slot (always the last page).</summary>
    public const string CopyCategoryName = "Copy";

    /// <summary>
    /// The panel's top-left corner from the canvas's top-left corner: below the main canvas's FPS
    /// label and tool strip (whose bottom edge is 116 of its 720 units down, 232 of these).
    /// </summary>
    public static readonly Vector2 PanelPosition = new(16f, -252f);

    /// <summary>Panel size: the first page's three columns and three rows with margins of 40.</summary>
    public static readonly Vector2 PanelSize = new(488f, 553f);

    public const float SpawnButtonSize = 130f;
    public const float CategoryButtonSize = 88f;
    public const float CategoryStep = 102f;
    public const int CategoriesInView = 4;
    public const float ToolButtonSize = 90f;

    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly ColorF SpawnButtonColor = new(0.28f, 0.31f, 0.4f, 1f);

    public static SpawnMenuHandles Build(Scene scene, SpawnCatalog catalog)
    {
        var copyContainer = scene.CreateTemplate(ObjectNames.CopyContainer);
        var copyPage = catalog.AddCategory(CopyCategoryName, SpawnIcons.Copy());
        if (copyPage.Entries.Count == 0)
        {
            // Until something is copied the slot spawns the empty container, which the paste step
            // unpacks into nothing.
            copyPage.Add(copyContainer, SpawnIcons.CopySlot());
        }

        var canvas = scene.CreateObject("Spawn Canvas");
        // The main HUD's limits in this canvas's units, so both canvases keep one scale and the
        // menu stays right below the tool strip.
        var spawnCanvas = canvas.AddComponent<Canvas>();
        spawnCanvas.ReferenceResolution = ReferenceSize;
        float units = ReferenceSize.Y / 720f;
        spawnCanvas.MinimumWidth = UiFactory.HudMinimumWidth * units;
        spawnCanvas.MinimumScale = UiFactory.HudMinimumScale / units;
        canvas.AddComponent<RectLayout>();

        var panelImage = Rect(scene, "Spawn Panel", canvas, TopLeft, TopLeft, PanelPosition, PanelSize).AddComponent<Image>();
        panelImage.Color = UiFactory.PanelColor;
        var panel = panelImage.Object;

        var strip = Rect(scene, "Spawn Menu", panel, TopLeft, TopLeft, Vector2.Zero, PanelSize);
        strip.Tag = Tags.MenuSorting;
        var menu = strip.AddComponent<SpawnMenuSorting>();
        var clip = panel.AddComponent<ViewportClip>();
        clip.viewport = panel.GetComponent<RectLayout>();
        clip.content = strip;

        var ghost = GhostTemplate(scene);
        var hint = BuildHint(scene, canvas);
        menu.buttonPreset = SpawnButtonTemplate(scene, hint);
        menu.ghostPreset = ghost;
        menu.buttons = catalog.ToPages();
        menu.copyIndex = catalog.Categories.Count - 1;

        var categories = BuildCategoryBar(scene, panel, strip, catalog);

        var slide = panel.AddComponent<UISmoothSlide>();
        slide.panelRect = panel.GetComponent<RectLayout>();
        // Past the screen's edge by a margin, so nothing of the panel stays on screen.
        slide.targetPos = new Vector2(-(PanelSize.X + 16f + 8f), 0f);
        slide.speed = 8f;

        var toolAnchor = new Vector2(1f, 1f);
        var mirror = ToolButton(scene, "Mirror", panel, toolAnchor, new Vector2(16f + ToolButtonSize / 2f, -ToolButtonSize / 2f), SpawnIcons.Mirror());
        mirror.OnClick.Add(menu.Revert);
        var light = mirror.Object.AddComponent<MirrorSwitchLight>();
        light.button = mirror;
        light.menu = menu;
        light.normal = UiFactory.ButtonColor;
        light.on = UiFactory.AccentColor;
        var left = SpawnIcons.Hide();
        var hide = ToolButton(scene, "Hide Spawn Menu", panel, toolAnchor, new Vector2(16f + ToolButtonSize / 2f, -ToolButtonSize * 1.5f - 12f), left);
        hide.OnClick.Add(slide.Toggle);
        var arrow = hide.Object.AddComponent<SlideArrow>();
        arrow.slide = slide;
        arrow.icon = hide.Object.Children[0].GetComponent<Image>();
        arrow.away = left;
        arrow.back = SpawnIcons.Show();

        return new SpawnMenuHandles(canvas, panel, menu, categories, mirror, hide, slide, menu.buttonPreset, categories.preset!, ghost, copyContainer);
    }

    private static ButtonsType BuildCategoryBar(Scene scene, SceneObject panel, SceneObject strip, SpawnCatalog catalog)
    {
        var barSize = new Vector2(CategoryStep * CategoriesInView, 92f);
        var bar = Rect(scene, "Category Bar", panel, TopLeft, TopLeft, new Vector2(40f, -8f), barSize);
        var list = Rect(scene, "Category List", bar, TopLeft, TopLeft, Vector2.Zero, barSize);

        var row = list.AddComponent<RowLayout>();
        row.first = new Vector2(CategoryStep / 2f, -barSize.Y / 2f);
        row.step = new Vector2(CategoryStep, 0f);
        var clamp = list.AddComponent<ScrollClamp>();
        clamp.vertical = false;
        clamp.inverse = true;
        clamp.buttonsSize = CategoryStep;
        clamp.maxButtonsCount = CategoriesInView;
        var scroll = list.AddComponent<DragScroll>();
        scroll.content = list.GetComponent<RectLayout>();
        var clip = bar.AddComponent<ViewportClip>();
        clip.viewport = bar.GetComponent<RectLayout>();
        clip.content = list;

        var types = list.AddComponent<ButtonsType>();
        types.preset = CategoryButtonTemplate(scene, scroll);
        types.spawnContainer = strip;
        types.typeButtons = catalog.ToTypeButtons();
        return types;
    }

    /// <summary>A spawn button: background button, child 0 with the ghost spawner, its child 0 with the spawner and icon.</summary>
    /// <summary>The label beside a spawn button (see <see cref="SpawnButtonHint"/>); hidden until it has something to say.</summary>
    private static SpawnButtonHint BuildHint(Scene scene, SceneObject canvas)
    {
        var box = Rect(scene, "Spawn Hint", canvas, Vector2.Zero, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(200f, 56f));
        var background = box.AddComponent<Image>();
        background.Color = new ColorF(0.05f, 0.06f, 0.09f, 0.92f);
        background.RaycastTarget = false;
        var text = Rect(scene, "Spawn Hint Text", box, Centre, Centre, Vector2.Zero, Vector2.Zero);
        text.GetComponent<RectLayout>()!.Set(Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);
        var label = text.AddComponent<TextLabel>();
        label.FontSize = 32f;
        label.Color = UiFactory.TextColor;
        var hint = canvas.AddComponent<SpawnButtonHint>();
        hint.box = box.GetComponent<RectLayout>();
        hint.label = label;
        box.SetActive(false);
        return hint;
    }

    private static SceneObject SpawnButtonTemplate(Scene scene, SpawnButtonHint hint)
    {
        var root = scene.CreateTemplate("Spawn Button");
        root.AddComponent<RectLayout>().Set(TopLeft, TopLeft, Centre, Vector2.Zero, new Vector2(SpawnButtonSize, SpawnButtonSize));
        var button = root.AddComponent<Button>();
        button.Sprite = IconBook.Panel();
        button.Color = SpawnButtonColor;

        var holder = scene.CreateTemplate("Holder", root);
        holder.AddComponent<RectLayout>().Set(Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);
        var ghostSpawner = holder.AddComponent<GhostSpawner>();

        var icon = scene.CreateTemplate("Icon", holder);
        icon.AddComponent<RectLayout>().Set(Centre, Centre, Centre, Vector2.Zero, new Vector2(SpawnButtonSize * 0.8f, SpawnButtonSize * 0.8f));
        var spawner = icon.AddComponent<Spawner>();
        icon.AddComponent<Image>().RaycastTarget = false;

        var gesture = root.AddComponent<SpawnButtonGesture>();
        gesture.ghostSpawner = ghostSpawner;
        gesture.spawner = spawner;
        gesture.hint = hint;
        button.OnPress.Add(gesture.Press);
        button.OnRelease.Add(gesture.Release);
        return root;
    }

    /// <summary>A category button: chooses its page on click; pressing and dragging scrolls the row.</summary>
    private static SceneObject CategoryButtonTemplate(Scene scene, DragScroll scroll)
    {
        var root = scene.CreateTemplate("Category Button");
        root.AddComponent<RectLayout>().Set(TopLeft, TopLeft, Centre, Vector2.Zero, new Vector2(CategoryButtonSize, CategoryButtonSize));
        var button = root.AddComponent<Button>();
        button.Sprite = IconBook.Panel();
        button.Color = UiFactory.ButtonColor;
        var change = root.AddComponent<ChangeSpawnIndex>();
        button.OnClick.Add(change.ChangeIndex);
        button.OnPress.Add(scroll.Press);
        button.OnDrag.Add(scroll.Drag);
        var highlight = root.AddComponent<CategoryHighlight>();
        highlight.button = button;
        highlight.change = change;
        highlight.normal = UiFactory.ButtonColor;
        highlight.selected = UiFactory.AccentColor;

        var icon = scene.CreateTemplate("Icon", root);
        icon.AddComponent<RectLayout>().Set(Centre, Centre, Centre, Vector2.Zero, new Vector2(CategoryButtonSize * 0.68f, CategoryButtonSize * 0.68f));
        var image = icon.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Color = UiFactory.IconColor;
        return root;
    }

    /// <summary>The shared ghost: tagged "Ghost", translucent, drawn over the props at its depth.</summary>
    private static SceneObject GhostTemplate(Scene scene)
    {
        var ghost = scene.CreateTemplate("Ghost");
        ghost.Tag = Tags.Ghost;
        var renderer = ghost.AddComponent<SpriteRenderer>();
        renderer.Sprite = SpawnIcons.GhostMarker();
        renderer.Color = new ColorF(1f, 1f, 1f, 0.5f);
        renderer.SortingOrder = 1000;
        ghost.AddComponent<Ghost>();
        return ghost;
    }

    private static Button ToolButton(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 position, Sprite icon)
    {
        var o = Rect(scene, name, parent, anchor, Centre, position, new Vector2(ToolButtonSize, ToolButtonSize));
        var button = o.AddComponent<Button>();
        button.Sprite = IconBook.Panel();
        button.Color = UiFactory.ButtonColor;
        var iconObject = Rect(scene, name + " Icon", o, Centre, Centre, Vector2.Zero, new Vector2(ToolButtonSize * 0.66f, ToolButtonSize * 0.66f));
        var image = iconObject.AddComponent<Image>();
        image.Sprite = icon;
        image.Color = UiFactory.IconColor;
        image.RaycastTarget = false;
        return button;
    }

    private static SceneObject Rect(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = scene.CreateObject(name, parent);
        o.AddComponent<RectLayout>().Set(anchor, anchor, pivot, position, size);
        return o;
    }
}
