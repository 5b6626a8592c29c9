using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Content.Art;
using Knockabout.Game.Interaction;
using Knockabout.Game.Panels;

namespace Knockabout.Game.Content.Hud;

/// <summary>
/// Builds the HUD parts of the touch controls on the main canvas (canvas units of a 1280x720
/// layout): the snap toggle at the top left, the two turn buttons at the bottom left, the shooting
/// panel that slides up from below the bottom edge while a weapon is aimed, and the unfollow panel
/// that slides down from above the top edge while the camera follows.
/// </summary>
public static class InteractionHudBuilder
{
    /// <summary>Button size of the tool strips, canvas units.</summary>
    public const float ButtonSize = 44f;

    /// <summary>How fast the shooting and unfollow panels slide (share of the way per real second).</summary>
    public const float SlideSpeed = 10f;

    /// <summary>World depth of the snap grid: behind bodies and ground (0), in front of the hills (70 and more).</summary>
    public const float GridDepth = 50f;

    public static InteractionHud Build(UiFactory ui, SceneObject canvas, SceneObject toolStrip)
    {
        var snap = BuildSnapToggle(ui, toolStrip);
        var (turnLeft, turnRight, turnPanel) = BuildTurnButtons(ui, canvas);
        var (slider, shooting) = BuildShootingPanel(ui, canvas);
        var (unfollowMenu, unfollowSlide, unfollowButton) = BuildUnfollowPanel(ui, canvas);
        return new InteractionHud(snap, slider, shooting, unfollowMenu, unfollowSlide, unfollowButton, turnLeft, turnRight,
            [snap.Object, turnPanel, shooting.panelRect!.Object, unfollowMenu]);
    }

    private static Toggle BuildSnapToggle(UiFactory ui, SceneObject strip)
    {
        var toggle = ui.Toggle("Snap Toggle", strip, new Vector2(0f, 1f), new Vector2(34, -30), ButtonSize);
        // The check fill is the "on" state; the grid icon stays on top of it so the switch reads either way.
        toggle.CheckInset = 0.08f;
        ui.Icon("Snap Icon", toggle.Object, new Vector2(0.5f, 0.5f), Vector2.Zero, ButtonSize * 0.7f, IconBook.Grid());
        ui.Label("Snap Label", toggle.Object, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0, -2), new Vector2(60, 16), "Snap", 14f);
        BuildSnapGrid(ui.Scene, toggle);
        return toggle;
    }

    /// <summary>The faint world grid shown while snapping is on; behind the bodies and the ground, in front of the hills.</summary>
    private static void BuildSnapGrid(Scene scene, Toggle toggle)
    {
        var o = scene.CreateObject("Snap Grid");
        o.LocalPosition = new Vector3(0f, 0f, GridDepth);
        var grid = o.AddComponent<SnapGrid>();
        grid.snapToggle = toggle;
        grid.minor = GridLines(scene, o, "Snap Grid Minor", new ColorF(1f, 1f, 1f, 0.1f));
        grid.major = GridLines(scene, o, "Snap Grid Major", new ColorF(1f, 1f, 1f, 0.22f));
    }

    private static LineStrip GridLines(Scene scene, SceneObject parent, string name, ColorF color)
    {
        var line = scene.CreateObject(name, parent).AddComponent<LineStrip>();
        line.PositionCount = 0;
        line.Color = color;
        return line;
    }

    private static (RotationButton Left, RotationButton Right, SceneObject Panel) BuildTurnButtons(UiFactory ui, SceneObject canvas)
    {
        var corner = Vector2.Zero;
        var panel = ui.Panel("Turn Panel", canvas, corner, corner, new Vector2(12, 12), new Vector2(132, 76)).Object;
        var left = TurnButton(ui, panel, "Turn Left", new Vector2(-30, 6), IconBook.RotateLeft(), dir: true);
        var right = TurnButton(ui, panel, "Turn Right", new Vector2(30, 6), IconBook.RotateRight(), dir: false);
        left.anotherButton = right;
        right.anotherButton = left;
        ui.Label("Turn Label", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 4), new Vector2(120, 14), "Turn", 13f);
        return (left, right, panel);
    }

    private static RotationButton TurnButton(UiFactory ui, SceneObject panel, string name, Vector2 position, Sprite icon, bool dir)
    {
        var button = ui.IconButton(name, panel, new Vector2(0.5f, 0.5f), position, ButtonSize + 6, icon);
        var turn = button.Object.AddComponent<RotationButton>();
        turn.dir = dir;
        button.OnPress.Add(_ => turn.startRotating());
        button.OnRelease.Add(_ => turn.endRotating());
        return turn;
    }

    private static (Slider Slider, UISmoothSlide Slide) BuildShootingPanel(UiFactory ui, SceneObject canvas)
    {
        var bottom = new Vector2(0.5f, 0f);
        const float height = 64f;
        // Placed below the bottom edge (closed); opening lifts it into view.
        var panel = ui.Panel("Shooting Panel", canvas, bottom, bottom, new Vector2(0, -height - 12), new Vector2(420, height)).Object;
        ui.Label("Shooting Label", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -6), new Vector2(400, 20), "Spread the fingers to fire", 16f);

        var slider = ui.Slider("Shooting Slider", panel, bottom, bottom, new Vector2(0, 12), new Vector2(360, 16), 0f, 1f);
        slider.Interactable = false;
        // Shown at full strength although it only displays: the controller writes it.
        slider.DisabledTint = ColorF.White;
        ui.Icon("Fire Mark", slider.Object, new Vector2(0.5f, 0.5f), Vector2.Zero, 1f, IconBook.Panel(), UiFactory.TextColor)
            .Layout!.SizeDelta = new Vector2(3, 26);

        var slide = slider.Object.AddComponent<UISmoothSlide>();
        slide.panelRect = panel.GetComponent<RectLayout>();
        slide.targetPos = new Vector2(0, height + 24);
        slide.speed = SlideSpeed;
        return (slider, slide);
    }

    private static (SceneObject Menu, UISmoothSlide Slide, Button Button) BuildUnfollowPanel(UiFactory ui, SceneObject canvas)
    {
        var top = new Vector2(0.5f, 1f);
        const float height = 56f;
        // Placed above the top edge (closed); opening lowers it into view.
        var panel = ui.Panel("Unfollow Panel", canvas, top, top, new Vector2(0, height + 12), new Vector2(250, height)).Object;
        var button = ui.IconButton("Unfollow", panel, new Vector2(0f, 0.5f), new Vector2(34, 0), ButtonSize, IconBook.Unfollow());
        ui.Label("Unfollow Label", panel, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(66, 0), new Vector2(176, 24), "Stop following", 16f, TextAlignment.MiddleLeft);

        var slide = panel.AddComponent<UISmoothSlide>();
        slide.panelRect = panel.GetComponent<RectLayout>();
        slide.targetPos = new Vector2(0, -(height + 24));
        slide.speed = SlideSpeed;
        return (panel, slide, button);
    }
}
