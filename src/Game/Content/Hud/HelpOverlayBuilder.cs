using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Content.Art;

namespace Knockabout.Game.Content.Hud;

/// <summary>
/// Builds the help overlay (a canvas above the HUD, hidden at start) and the HUD button that shows
/// it. The rows list every control of the chosen camera controller.
/// </summary>
public static class HelpOverlayBuilder
{
    /// <summary>Sorting order of the overlay's canvas: above the HUD.</summary>
    public const int SortingOrder = 10;

    /// <summary>The controls of the touch controller on the desktop.</summary>
    public static readonly IReadOnlyList<(string Input, string Action)> TouchRows =
    [
        ("Spawn button", "drag it into the world; rest on it for its name"),
        ("Time slider", "drag it to set the speed"),
        ("Left button", "hold and drag a body; pan on empty space"),
        ("Left button, held still", "on a body: its menu; elsewhere: select by dragging"),
        ("Right button", "on a body: its menu at once; drag elsewhere: select"),
        ("Right button, left held", "second finger: turn the held body"),
        ("", "aim a held weapon; spread far apart to fire or arm"),
        ("", "on empty space: pinch to zoom"),
        ("A or middle button", "activate the held object: fire once, arm, lock"),
        ("Mouse wheel", "zoom in and out about the cursor"),
        ("Q / E", "turn the held body left / right"),
        ("Space", "pause or resume"),
        ("S", "slow motion on or off"),
        ("F", "fast motion (not while paused)"),
        ("P", "normal speed"),
        ("G", "snap to the grid on or off"),
        ("H or F1", "show or hide this help"),
        ("C", "open or close the joints panel"),
        ("Tab / Shift+Tab", "next / previous joint kind"),
        ("Left button, kind chosen", "press on a body, let go on another or in space"),
        ("F3", "show or hide the performance readout"),
        ("F12", "save a screenshot into the current folder"),
        ("Esc", "close this help; joint tool off"),
    ];

    /// <summary>The controls of the mouse controller.</summary>
    public static readonly IReadOnlyList<(string Input, string Action)> MouseRows =
    [
        ("Spawn button", "drag it into the world; rest on it for its name"),
        ("Time slider", "drag it to set the speed"),
        ("Left button", "hold and drag a body; drag the view"),
        ("Mouse wheel", "zoom in and out about the cursor"),
        ("Space", "pause or resume"),
        ("S", "slow motion on or off"),
        ("F", "fast motion (not while paused)"),
        ("P", "normal speed"),
        ("H or F1", "show or hide this help"),
        ("F3", "show or hide the performance readout"),
        ("F12", "save a screenshot into the current folder"),
        ("Esc", "close this help"),
    ];

    // Rows are packed so the whole list fits the smallest window (800x450 at the HUD's least
    // scale is 562 canvas units high); the 16-unit text still clears its neighbours.
    private const float RowHeight = 19f;

    public static HelpOverlay Build(UiFactory ui, SceneObject toolStrip, IReadOnlyList<(string Input, string Action)> rows)
    {
        // Wide enough for the panel (720 units) and a margin.
        var root = ui.Canvas("Help Canvas", SortingOrder, minimumWidth: 760f);

        // A click anywhere on the dimmed screen closes the overlay.
        var backdrop = ui.Rect("Help Backdrop", root, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        backdrop.GetComponent<RectLayout>()!.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var close = backdrop.AddComponent<Button>();
        close.Color = new ColorF(0f, 0f, 0f, 0.55f);
        close.PressedTint = ColorF.White;

        float height = 96f + rows.Count * RowHeight;
        var centre = new Vector2(0.5f, 0.5f);
        var panel = ui.Panel("Help Panel", backdrop, centre, centre, Vector2.Zero, new Vector2(720, height), new ColorF(0.09f, 0.1f, 0.14f, 0.95f)).Object;
        var top = new Vector2(0.5f, 1f);
        ui.Label("Help Title", panel, top, top, new Vector2(0, -16), new Vector2(680, 32), "Controls", 28f);

        var labels = new List<(TextLabel, TextLabel)>();
        for (int i = 0; i < rows.Count; i++)
        {
            float y = -56f - i * RowHeight;
            var input = ui.Label("Help Input " + i, panel, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(28, y), new Vector2(236, RowHeight), rows[i].Input, 16f, TextAlignment.MiddleLeft);
            input.Color = UiFactory.AccentColor;
            var action = ui.Label("Help Action " + i, panel, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(272, y), new Vector2(430, RowHeight), rows[i].Action, 16f, TextAlignment.MiddleLeft);
            labels.Add((input, action));
        }

        var bottom = new Vector2(0.5f, 0f);
        ui.Label("Help Hint", panel, bottom, bottom, new Vector2(0, 10), new Vector2(680, 20), "Click anywhere or press H to close", 14f);

        var button = ui.IconButton("Help", toolStrip, new Vector2(0f, 1f), new Vector2(90, -30), InteractionHudBuilder.ButtonSize, IconBook.Help());
        ui.Label("Help Label", button.Object, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0, -2), new Vector2(60, 16), "Help", 14f);

        var overlay = new HelpOverlay(root, button, labels);
        close.OnClick.Add(() => overlay.Show(false));
        button.OnClick.Add(overlay.Flip);
        root.SetActive(false);
        return overlay;
    }
}
