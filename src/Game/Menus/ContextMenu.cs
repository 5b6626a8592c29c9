using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.UI;
using Knockabout.Game.Interaction;
using Knockabout.Game.Panels;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Menus;

/// <summary>
/// The context menu of one object: a vertical list of buttons in a panel that grows out of the
/// touch point, acting on the menu target <see cref="trg"/> (the held object) and knowing the menu
/// origin <see cref="origin"/> (the object whose collider lay under the finger). The touch
/// controller copies the template onto the main canvas and sets both before the creation step.
/// Lifecycle:
/// <list type="number">
/// <item>Created: finds the spawn menu and the button container, aims the panel at
/// (own width, 145 per visible row, at most 4 rows), shrinks it to 0.01 by 0.01, clamps its
/// anchored position so the grown panel lies inside the canvas, and builds one button per entry,
/// running each entry's check as its button is made.</item>
/// <item>Every frame: closes when the camera moved (any move while not following, more than 1
/// unit in a frame while following), eases the panel's size toward the target (gain 4 per physics
/// step, snapping within 0.001) and destroys itself once the size is (0, 0).</item>
/// <item>Closed (<see cref="Close"/>, by any action, the menu closer or a camera move): the target
/// size becomes (0, 0); there is no way back, a new menu is a new copy.</item>
/// </list>
/// Units: layout sizes and positions in canvas units, the camera in world units.
/// The template: a layout rectangle anchored at the canvas centre and tagged "ContextMenu", whose
/// child 0's child 0 is the button container; the button template is a widget button whose child 0
/// carries a <see cref="ToggleText"/>.
/// </summary>
public sealed partial class ContextMenu : Behaviour
{
    /// <summary>Height of one button row, canvas units.</summary>
    public const float RowHeight = 145f;

    /// <summary>Rows shown before the list scrolls.</summary>
    public const int VisibleRows = 4;

    /// <summary>Share of the finger's vertical movement that scrolls the list.</summary>
    public const float ScrollGain = 0.3f;

    /// <summary>Easing gain of the panel's size, per second of physics step.</summary>
    public const float EaseGain = 4f;

    /// <summary>Distance below which the eased size snaps to its target.</summary>
    public const float SnapDistance = 0.001f;

    /// <summary>The panel's size when it is made, canvas units.</summary>
    public static readonly Vector2 StartSize = new(0.01f, 0.01f);

    /// <summary>The entries, in display order from the top.</summary>
    public MenuButton[] buttons = [];

    /// <summary>The menu button template.</summary>
    public SceneObject? defaultButton;

    /// <summary>The menu target: the object the actions work on.</summary>
    public SceneObject? trg;

    /// <summary>Overlay shown while the list is being scrolled.</summary>
    public SceneObject? block;

    /// <summary>Template of the copy and paste containers.</summary>
    public SceneObject? copyContainer;

    /// <summary>The menu origin: the object under the finger when the menu opened; empty when nothing was.</summary>
    public SceneObject? origin;

    private SceneObject? menuSorting;

    private SceneObject? copyContainerPrivate;

    private Vector2 targetScale;

    private RectLayout? container;

    private Vector3 lastCamPos;

    private Vector2 lastTouchPos;

    /// <summary>The size the panel eases toward; (0, 0) once closed.</summary>
    public Vector2 TargetScale => targetScale;

    /// <summary>The button container (child 0 of child 0), which scrolls.</summary>
    public RectLayout? Container => container;

    /// <summary>The copy container this menu's Copy made, or none.</summary>
    public SceneObject? CopyContainerMade => copyContainerPrivate;

    /// <summary>The touch controller on the main camera, or none.</summary>
    private CameraMovementForPhone? Touch =>
        Component.Exists(Scene.MainCamera) ? Scene.MainCamera.Object.GetComponent<CameraMovementForPhone>() : null;

    /// <summary>Closes the menu: it shrinks to nothing and removes itself.</summary>
    public void Close() => targetScale = Vector2.Zero;

    /// <summary>
    /// Scrolls the button list by the first touch's vertical movement (times 0.3, in canvas units),
    /// within [0, 145 x (entries - 4)], showing <see cref="block"/> while it moves; with no touch
    /// down it hides <see cref="block"/>; a touch off every widget closes the menu. Bound to the
    /// panel's and the buttons' drag and release events.
    /// </summary>
    public void Scroll()
    {
        var input = Scene.Input;
        if (input.TouchCount == 0 || !input.GetTouch(0).IsDown)
        {
            SetBlock(false);
            return;
        }

        float dy = input.GetTouch(0).DeltaPosition.Y;
        if (container is not null && !container.IsDestroyed)
        {
            int l = buttons?.Length ?? 0;
            // The finger's pixels in the canvas's units, so the list follows 0.3 of the finger on
            // the screen whatever the canvas's scale.
            float top = container.OffsetMax.Y;
            float s = ClampLowFirst(top + ScrollGain * dy / CanvasScale(), 0f, RowHeight * Math.Max(l - VisibleRows, 0));
            container.OffsetMax = new Vector2(container.OffsetMax.X, s);
            container.OffsetMin = new Vector2(container.OffsetMin.X, -s);
        }

        if (dy != 0f)
        {
            SetBlock(true);
        }

        if (!IsPointerOverUIObject())
        {
            Close();
        }
    }

    /// <summary><see cref="Scroll"/> as a pointer listener of the panel and the buttons (the position is read from the touch itself).</summary>
    public void ScrollUnder(Vector2 position) => Scroll();

    /// <summary>
    /// Whether a widget lies under the first touch, or under the last position this test saw of
    /// it when no touch is down (the screen's origin before any).
    /// </summary>
    public bool IsPointerOverUIObject()
    {
        var input = Scene.Input;
        if (input.TouchCount > 0)
        {
            lastTouchPos = input.GetTouch(0).Position;
        }

        return Scene.Ui.IsOverWidget(lastTouchPos);
    }

    protected override void OnCreate()
    {
        menuSorting = Scene.FindWithTag(Tags.MenuSorting);
        container = Object.ChildCount > 0 && Object.GetChild(0).ChildCount > 0
            ? Object.GetChild(0).GetChild(0).GetComponent<RectLayout>()
            : null;

        var panel = Object.GetComponent<RectLayout>();
        int n = Math.Clamp(buttons?.Length ?? 0, 0, VisibleRows);
        targetScale = new Vector2(panel?.SizeDelta.X ?? 0f, RowHeight * n);
        if (panel is not null)
        {
            panel.SizeDelta = StartSize;
            var parentSize = Object.Parent?.GetComponent<RectLayout>()?.Size ?? Vector2.Zero;
            var at = panel.AnchoredPosition;
            float x = ClampLowFirst(at.X, targetScale.X / 2f - parentSize.X / 2f, parentSize.X / 2f - targetScale.X / 2f);
            float y = ClampLowFirst(at.Y, targetScale.Y / 2f - parentSize.Y / 2f, parentSize.Y / 2f - targetScale.Y / 2f);
            panel.AnchoredPosition = new Vector2(x, y);
        }

        lastCamPos = CameraPosition();
        BuildButtons();
    }

    protected override void OnFrame()
    {
        var cam = CameraPosition();
        float d = Vector3.Distance(cam, lastCamPos);
        bool following = Touch?.follow ?? false;
        if ((d > 0f && !following) || (d > 1f && following))
        {
            targetScale = Vector2.Zero;
        }

        lastCamPos = cam;
        var panel = Object.GetComponent<RectLayout>();
        if (panel is null)
        {
            return;
        }

        float k = Math.Clamp(EaseGain * Time.FixedStep, 0f, 1f);
        var size = panel.SizeDelta;
        size += (targetScale - size) * k;
        if (Vector2.Distance(size, targetScale) < SnapDistance)
        {
            size = targetScale;
        }

        panel.SizeDelta = size;
        if (size.Length() == 0f)
        {
            Scene.Destroy(Object);
        }
    }

    private void BuildButtons()
    {
        var entries = buttons ?? [];
        for (int i = 0; i < entries.Length; i++)
        {
            var b = entries[i];
            if (b is null || container is null || !SceneObject.Exists(defaultButton))
            {
                continue;
            }

            var copy = Scene.Instantiate(defaultButton, container.Object);
            var layout = copy.GetComponent<RectLayout>();
            if (layout is not null)
            {
                layout.AnchoredPosition = new Vector2(0f, -RowHeight * i - RowHeight / 2f);
                layout.OffsetMin = new Vector2(0f, layout.OffsetMin.Y);
                layout.OffsetMax = new Vector2(0f, layout.OffsetMax.Y);
            }

            copy.LocalScale = Vector3.One;
            if (copy.ChildCount > 0 && copy.GetChild(0).GetComponent<ToggleText>() is { } label)
            {
                label.textOff = b.textOff;
                label.textOn = b.textOn;
            }

            if (b.icon is not null && copy.GetComponentInChildren<Image>(includeInactive: true) is { } icon)
            {
                icon.Sprite = b.icon;
            }

            if (copy.GetComponent<Button>() is { } button)
            {
                if (b.func is not null)
                {
                    button.OnClick.Add(b.func);
                }

                button.OnDrag.Add(ScrollUnder);
                button.OnRelease.Add(ScrollUnder);
            }

            copy.Name = b.name;
            b.checkFunc?.Invoke();
        }
    }

    /// <summary>
    /// The label of this menu's button named <paramref name="name"/> (the newest such button):
    /// the first <see cref="ToggleText"/> on it or below it; none when no button bears the name.
    /// </summary>
    private ToggleText? LabelOf(string name)
    {
        if (container is null || container.IsDestroyed)
        {
            return null;
        }

        var rows = container.Object.Children;
        for (int i = rows.Count - 1; i >= 0; i--)
        {
            if (rows[i].Name == name && !rows[i].IsDestroyed)
            {
                return rows[i].GetComponentInChildren<ToggleText>(includeInactive: true);
            }
        }

        return null;
    }

    private void SetBlock(bool shown)
    {
        if (SceneObject.Exists(block) && block.ActiveSelf != shown)
        {
            block.SetActive(shown);
        }
    }

    /// <summary>Screen pixels per canvas unit of the canvas this menu is on (1 when it is on none).</summary>
    private float CanvasScale()
    {
        float k = Object.Root.GetComponent<Canvas>()?.ScaleFactor ?? 1f;
        return k > 0f && float.IsFinite(k) ? k : 1f;
    }

    private Vector3 CameraPosition() => Component.Exists(Scene.MainCamera) ? Scene.MainCamera.Object.Position : Vector3.Zero;

    /// <summary>Clamps to [a, b], testing the lower end first, so a range turned over (a above b) gives a rather than failing.</summary>
    internal static float ClampLowFirst(float value, float a, float b) => value < a ? a : value > b ? b : value;
}
