using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Content.Hud;
using Knockabout.Game.Interaction;
using Knockabout.Game.Menus;
using Knockabout.Game.Panels;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Content.Menus;

/// <summary>
/// Builds what the touch controller opens: the menu canvas (its main canvas, on top of the HUD,
/// laid out on a 1440-unit-high reference like the spawn menu so the menu's rows of 145 units are
/// a fifth of a 720-pixel window together), with the menu closer on it; the context-menu template
/// (a panel anchored at the canvas centre with the eight entries Follow, Remove, Freeze, Active,
/// Gravity, NoCollide, Parent and Copy, a scroll overlay, and the copy container template); the
/// menu button template (a label with on/off texts beside an icon); the selection-zone widget (a
/// translucent rectangle with a border); and the selection-container template (a kinematic body
/// without colliders, so it holds still while it holds the selection).
/// </summary>
public static class ContextMenuBuilder
{
    /// <summary>The menu canvas's reference size.</summary>
    public static readonly Vector2 ReferenceSize = new(2560f, 1440f);

    /// <summary>Drawn above the HUD and the spawn menu, below the help overlay.</summary>
    public const int SortingOrder = 5;

    /// <summary>Width of the menu panel, canvas units.</summary>
    public const float PanelWidth = 460f;

    /// <summary>Height of a button inside its 145-unit row, canvas units.</summary>
    public const float ButtonHeight = 133f;

    public const float FontSize = 40f;

    /// <summary>Thickness of the selection zone's border before the zone's scale of 3, canvas units.</summary>
    public const float ZoneBorder = 1.4f;

    public static readonly ColorF ZoneFill = new(0.45f, 0.75f, 1f, 0.18f);

    public static readonly ColorF ZoneEdge = new(0.55f, 0.85f, 1f, 0.9f);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Builds the canvas and templates and hands them to <paramref name="touch"/>.</summary>
    public static SceneObject Build(Scene scene, CameraMovementForPhone touch, SceneObject copyContainer)
    {
        var canvas = scene.CreateObject("Menu Canvas");
        var c = canvas.AddComponent<Canvas>();
        c.ReferenceResolution = ReferenceSize;
        c.SortingOrder = SortingOrder;
        float units = ReferenceSize.Y / 720f;
        c.MinimumWidth = UiFactory.HudMinimumWidth * units;
        c.MinimumScale = UiFactory.HudMinimumScale / units;
        canvas.AddComponent<RectLayout>();
        canvas.AddComponent<MenusCloser>();

        touch.mainCanvas = canvas;
        touch.menu = MenuTemplate(scene, ButtonTemplate(scene), copyContainer);
        touch.selectZone = ZoneTemplate(scene);
        touch.selectedContainer = ContainerTemplate(scene);
        return canvas;
    }

    private static SceneObject MenuTemplate(Scene scene, SceneObject button, SceneObject copyContainer)
    {
        var root = TemplateRect(scene, "Context Menu", null, Centre, Centre, Centre, Vector2.Zero, new Vector2(PanelWidth, ContextMenu.RowHeight));
        root.Tag = Tags.ContextMenu;
        var panel = root.AddComponent<Image>();
        panel.Color = UiFactory.PanelColor;

        var viewport = TemplateRect(scene, "Viewport", root, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);
        var list = TemplateRect(scene, "Buttons", viewport, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);
        var block = TemplateRect(scene, "Scroll Block", root, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);
        var shade = block.AddComponent<Image>();
        shade.Color = new ColorF(1f, 1f, 1f, 0.08f);
        shade.RaycastTarget = false;
        block.SetActive(false);

        var menu = root.AddComponent<ContextMenu>();
        menu.defaultButton = button;
        menu.block = block;
        menu.copyContainer = copyContainer;
        menu.buttons =
        [
            Entry(ObjectNames.Follow, "Stop following", "Follow", menu.Follow, menu.FollowCheck, MenuIcons.Follow()),
            Entry("Remove", "Remove", "Remove", menu.Remove, null, MenuIcons.Remove()),
            Entry(ObjectNames.Freeze, "Unfreeze", "Freeze", menu.Freeze, menu.FreezeCheck, MenuIcons.Freeze()),
            Entry("Active", "Activate", "Activate", menu.Active, null, MenuIcons.Active()),
            Entry(ObjectNames.Gravity, "No gravity", "Gravity", menu.Gravity, menu.GravityCheck, MenuIcons.Gravity()),
            Entry(ObjectNames.NoCollide, "Collide", "No collide", menu.NoCollide, menu.NoCollideCheck, MenuIcons.NoCollide()),
            Entry(ObjectNames.Parent, "Detach", "Attach", menu.Parent, menu.ParentCheck, MenuIcons.Parent()),
            Entry("Copy", "Copy", "Copy", menu.Copy, null, MenuIcons.Copy()),
        ];

        // The panel scrolls under a finger that drags on it; buttons get the same when they are made.
        panel.OnDrag.Add(menu.ScrollUnder);
        panel.OnRelease.Add(menu.ScrollUnder);

        var clip = root.AddComponent<Knockabout.Game.Spawning.ViewportClip>();
        clip.viewport = root.GetComponent<RectLayout>();
        clip.content = list;
        return root;
    }

    private static MenuButton Entry(string name, string on, string off, Action func, Action? check, Sprite icon) =>
        new() { name = name, textOn = on, textOff = off, func = func, checkFunc = check, icon = icon };

    private static SceneObject ButtonTemplate(Scene scene)
    {
        var root = TemplateRect(scene, "Menu Button", null, new Vector2(0f, 1f), new Vector2(1f, 1f), Centre, Vector2.Zero, new Vector2(0f, ButtonHeight));
        root.AddComponent<Button>().Color = UiFactory.ButtonColor;

        var labelObject = TemplateRect(scene, "Label", root, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);
        var labelLayout = labelObject.GetComponent<RectLayout>()!;
        labelLayout.OffsetMin = new Vector2(ButtonHeight, 0f);
        labelLayout.OffsetMax = new Vector2(-16f, 0f);
        var label = labelObject.AddComponent<TextLabel>();
        label.FontSize = FontSize;
        label.Alignment = TextAlignment.MiddleLeft;
        label.Color = UiFactory.TextColor;
        labelObject.AddComponent<ToggleText>().tex = label;

        var icon = TemplateRect(scene, "Icon", root, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Centre, new Vector2(ButtonHeight / 2f, 0f), new Vector2(80f, 80f));
        var image = icon.AddComponent<Image>();
        image.Color = UiFactory.IconColor;
        image.RaycastTarget = false;
        return root;
    }

    private static SceneObject ZoneTemplate(Scene scene)
    {
        var root = TemplateRect(scene, "Select Zone", null, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var fill = root.AddComponent<Image>();
        fill.Color = ZoneFill;
        fill.RaycastTarget = false;
        Edge(scene, root, "Bottom", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, ZoneBorder));
        Edge(scene, root, "Top", new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, ZoneBorder));
        Edge(scene, root, "Left", Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(ZoneBorder, 0f));
        Edge(scene, root, "Right", new Vector2(1f, 0f), Vector2.One, new Vector2(1f, 0.5f), new Vector2(ZoneBorder, 0f));
        return root;
    }

    private static void Edge(Scene scene, SceneObject zone, string name, Vector2 min, Vector2 max, Vector2 pivot, Vector2 size)
    {
        var edge = TemplateRect(scene, name, zone, min, max, pivot, Vector2.Zero, size).AddComponent<Image>();
        edge.Color = ZoneEdge;
        edge.RaycastTarget = false;
    }

    private static SceneObject ContainerTemplate(Scene scene)
    {
        var root = scene.CreateTemplate("Selection Container");
        var body = root.AddComponent<Body>();
        body.Kind = BodyKind.Kinematic;
        body.GravityScale = 0f;
        return root;
    }

    private static SceneObject TemplateRect(Scene scene, string name, SceneObject? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = scene.CreateTemplate(name, parent);
        o.AddComponent<RectLayout>().Set(anchorMin, anchorMax, pivot, position, size);
        return o;
    }
}
