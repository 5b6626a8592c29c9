using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Content.Art;
using Knockabout.Game.Interaction;
using Knockabout.Game.Panels;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Content.Hud;

/// <summary>
/// Builds the screen canvas and its HUD: the FPS label; the time panel (slow motion, pause or
/// play, fast, a slider showing the time scale, and a collapse button that slides the panel away);
/// a tool strip below the FPS label with the snap toggle and the help button; the touch controls'
/// turn buttons, shooting panel and unfollow panel (see <see cref="InteractionHudBuilder"/>); the
/// help overlay; the performance readout (F3) and the screenshot key's message (F12); and the
/// desktop shortcuts. Laid out on a 1280x720 canvas scaled to the window's
/// height. With the mouse controller the touch controls are built but hidden, and the help lists
/// the mouse controls.
/// </summary>
public static class HudBuilder
{
    /// <summary>Sorting order of the performance readout's canvas: above the HUD and the help overlay.</summary>
    public const int PerformanceSortingOrder = HelpOverlayBuilder.SortingOrder + 10;

    public static HudHandles Build(Scene scene, bool mouseController = false)
    {
        var ui = new UiFactory(scene);
        var canvas = ui.Canvas("Main Canvas");

        var fps = ui.Label("FPS", canvas, new Vector2(0, 1), new Vector2(0, 1), new Vector2(12, -8), new Vector2(160, 24), "FPS", 18f, TextAlignment.UpperLeft);
        fps.Object.AddComponent<FpsCounter>().label = fps;

        var (slow, panel, slider) = BuildTimePanel(scene, ui, canvas);

        var topLeft = new Vector2(0, 1);
        var strip = ui.Panel("Tool Strip", canvas, topLeft, topLeft, new Vector2(12, -38), new Vector2(124, 78)).Object;
        var interaction = InteractionHudBuilder.Build(ui, canvas, strip);
        var help = HelpOverlayBuilder.Build(ui, strip, mouseController ? HelpOverlayBuilder.MouseRows : HelpOverlayBuilder.TouchRows);
        if (mouseController)
        {
            foreach (var o in interaction.Roots)
            {
                o.SetActive(false);
            }

            // Help alone in the strip, where the snap toggle would be.
            help.Button.Layout!.AnchoredPosition = interaction.SnapToggle.Layout!.AnchoredPosition;
            strip.GetComponent<RectLayout>()!.SizeDelta = new Vector2(68, 78);
        }

        var performance = BuildPerformanceOverlay(ui);
        var screenshots = canvas.AddComponent<ScreenshotTaker>();
        var bottom = new Vector2(0.5f, 0f);
        screenshots.message = ui.Label("Screenshot Message", canvas, bottom, bottom, new Vector2(0, 72), new Vector2(640, 24), "", 16f);
        screenshots.message.RaycastTarget = false;
        screenshots.message.Object.SetActive(false);

        var controls = canvas.AddComponent<DesktopControls>();
        controls.time = slow;
        controls.snapToggle = interaction.SnapToggle;
        controls.helpOverlay = help.Root;
        controls.performanceOverlay = performance;
        controls.screenshots = screenshots;
        return new HudHandles(canvas, fps, slow, panel, slider, interaction, help, controls, performance, screenshots);
    }

    /// <summary>The F3 readout: its own canvas above the HUD and the help, hidden at start, catching no presses.</summary>
    private static PerformanceOverlay BuildPerformanceOverlay(UiFactory ui)
    {
        const int Lines = 5;
        const float LineHeight = 20f;
        var root = ui.Canvas("Performance Canvas", PerformanceSortingOrder);
        var top = new Vector2(0.5f, 1f);
        var panel = ui.Panel("Performance Panel", root, top, top, new Vector2(0, -8), new Vector2(470, 16 + Lines * LineHeight), new ColorF(0f, 0f, 0f, 0.6f));
        panel.RaycastTarget = false;
        var overlay = root.AddComponent<PerformanceOverlay>();
        overlay.lines = new TextLabel[Lines];
        for (int i = 0; i < Lines; i++)
        {
            var topLeft = new Vector2(0f, 1f);
            var line = ui.Label("Performance Line " + i, panel.Object, topLeft, topLeft, new Vector2(12, -8 - i * LineHeight), new Vector2(450, LineHeight), "", 15f, TextAlignment.MiddleLeft);
            line.RaycastTarget = false;
            overlay.lines[i] = line;
        }

        root.SetActive(false);
        return overlay;
    }

    private static (SlowMotion, UISmoothSlide, Slider) BuildTimePanel(Scene scene, UiFactory ui, SceneObject canvas)
    {
        var topRight = new Vector2(1, 1);
        var panel = ui.Panel("Time Panel", canvas, topRight, topRight, new Vector2(-12, -12), new Vector2(236, 92));
        var p = panel.Object;
        var time = p.AddComponent<SlowMotion>();
        time.slowMotionScale = 0.2f;
        time.fastMotionScale = 2f;

        var centre = new Vector2(0.5f, 1f);
        var slow = ui.IconButton("Slow", p, centre, new Vector2(-78, -30), 44, IconBook.Slow(), time.ToggleSlow);
        var playPause = ui.IconButton("PlayPause", p, centre, new Vector2(-26, -30), 44, IconBook.Pause(), time.Toggle);
        ui.IconButton("Play", p, centre, new Vector2(26, -30), 44, IconBook.Play(), time.Play);
        var fast = ui.IconButton("Fast", p, centre, new Vector2(78, -30), 44, IconBook.Fast(), time.Fast);
        Light(slow, time, time.slowMotionScale);
        Light(playPause, time, 0f);
        Light(fast, time, time.fastMotionScale);

        var slider = ui.Slider("Time Slider", p, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(200, 12), 0f, 2f);
        slider.OnValueChanged.Add(time.SetTarget);
        time.slider = slider;

        // The pause button's icon shows what the button does next: pause while time runs, play while paused.
        var animator = playPause.Object.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        ui.Icon("PlayIcon", playPause.Object, new Vector2(0.5f, 0.5f), Vector2.Zero, 44 * 0.7f, IconBook.Play());
        var controller = new AnimatorController("Time Panel");
        controller.AddState("Paused", new AnimationClip("Paused", 0.1f)
            .AddColor("PlayPauseIcon", (0f, ColorF.Clear))
            .AddColor("PlayIcon", (0f, UiFactory.IconColor)),
            1f, AnimatorCondition.Less(AnimatorParameters.TimeScale, 0.001f));
        controller.AddState("Running", new AnimationClip("Running", 0.1f)
            .AddColor("PlayPauseIcon", (0f, UiFactory.IconColor))
            .AddColor("PlayIcon", (0f, ColorF.Clear)));
        animator.Controller = controller;
        playPause.Object.AddComponent<TimeMenuAnimation>().animator = animator;

        var slide = p.AddComponent<UISmoothSlide>();
        slide.panelRect = p.GetComponent<RectLayout>();
        // Up by its height and margin and a little more: nothing of it stays on screen.
        slide.targetPos = new Vector2(0, 92 + 12 + 4);
        slide.speed = 8f;

        // Stays on screen when the panel slides up, so the panel can be brought back.
        var up = IconBook.Collapse();
        var collapse = ui.IconButton("Collapse", canvas, topRight, new Vector2(-272, -34), 36, up, slide.Toggle);
        var arrow = collapse.Object.AddComponent<SlideArrow>();
        arrow.slide = slide;
        arrow.icon = collapse.Object.Children[0].GetComponent<Image>();
        arrow.away = up;
        arrow.back = IconBook.Expand();
        return (time, slide, slider);
    }

    private static void Light(Button button, SlowMotion time, float scale)
    {
        var light = button.Object.AddComponent<TimeModeLight>();
        light.time = time;
        light.button = button;
        light.scale = scale;
        light.normal = UiFactory.ButtonColor;
        light.on = UiFactory.AccentColor;
    }
}
