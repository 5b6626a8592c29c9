using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.UI;
using Knockabout.Game.Constraints;
using Knockabout.Game.Content.Art;
using Knockabout.Game.Content.Hud;
using Knockabout.Game.Panels;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Content.Constraints;

/// <summary>
/// Builds the constraint tool's HUD: a "Joints" button in the tool strip (which it widens by one
/// button) showing the selected kind's icon, the selected kind's name to the right of the strip,
/// and the panel named "ConstraintButton" (carrying the tool and its slide) with one button per
/// kind in two rows of six. The panel waits above the screen and, opened, slides down into the
/// world's area right of the spawn menu, level with its top, clear of the strip and the kind's
/// name; a kind button selects its kind and closes it. Sizes are canvas units of the 720-high HUD canvas.
/// </summary>
public static class ConstraintPanelBuilder
{
    /// <summary>Distance between the strip's button centres, canvas units.</summary>
    public const float StripStep = 56f;

    public static readonly Vector2 KindButtonSize = new(88f, 58f);

    /// <summary>Where the open panel's top-left corner sits, from the canvas's top-left: right of the spawn menu and its side buttons.</summary>
    public static readonly Vector2 OpenCorner = new(320f, -126f);

    private const int Columns = 6;
    private const float Gap = 6f;

    public static ConstraintPanelHandles Build(UiFactory ui, SceneObject canvas, SceneObject toolStrip, ConstraintTemplateSet templates, Body worldAnchor)
    {
        var topLeft = new Vector2(0f, 1f);
        var stripRect = toolStrip.GetComponent<RectLayout>()!;
        float buttonX = stripRect.SizeDelta.X - 34f + StripStep;
        stripRect.SizeDelta += new Vector2(StripStep, 0f);
        float right = stripRect.AnchoredPosition.X + stripRect.SizeDelta.X + 8f;
        float middle = stripRect.AnchoredPosition.Y - (stripRect.SizeDelta.Y / 2f);
        int rows = (ConstraintKinds.Count + Columns - 1) / Columns;
        var size = new Vector2((Columns * KindButtonSize.X) + ((Columns + 1) * Gap), (rows * KindButtonSize.Y) + ((rows + 1) * Gap));

        // Closed above the top edge, out of sight and out of reach of touches.
        var panel = ui.Panel(ObjectNames.ConstraintButton, canvas, topLeft, Vector2.Zero, new Vector2(OpenCorner.X, 8f), size);
        panel.Sprite = IconBook.Panel();
        var p = panel.Object;
        var tool = p.AddComponent<ConstraintController>();
        tool.constraints = templates.Constraints;
        tool.ropePreview = templates.Preview;
        tool.worldAnchor = worldAnchor;

        var slide = p.AddComponent<UISmoothSlide>();
        slide.panelRect = p.GetComponent<RectLayout>();
        slide.targetPos = new Vector2(0f, OpenCorner.Y - size.Y - 8f);
        slide.speed = 10f;

        var icons = ConstraintArt.KindIcons();
        var buttons = new List<Button>(ConstraintKinds.Count);
        for (int kind = 0; kind < ConstraintKinds.Count; kind++)
        {
            int col = kind % Columns, row = kind / Columns;
            var pos = new Vector2(Gap + (col * (KindButtonSize.X + Gap)), -Gap - (row * (KindButtonSize.Y + Gap)));
            var o = ui.Rect("Kind " + ConstraintKinds.Name(kind), p, topLeft, topLeft, pos, KindButtonSize);
            var button = o.AddComponent<Button>();
            button.Sprite = IconBook.Panel();
            button.Color = UiFactory.ButtonColor;
            var select = o.AddComponent<ConstraintSelect>();
            select.ID = kind;
            select.main = p;
            button.OnClick.Add(select.Select);
            ui.Icon("Icon", o, new Vector2(0.5f, 1f), new Vector2(0f, -20f), 28f, icons[kind]);
            ui.Label("Name", o, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(KindButtonSize.X - 4f, 16f), ConstraintKinds.ShortName(kind), 13f);
            buttons.Add(button);
        }

        var toggle = ui.IconButton("Constraints", toolStrip, topLeft, new Vector2(buttonX, -30f), InteractionHudBuilder.ButtonSize, icons[0], slide.Toggle);
        ui.Label("Constraints Label", toggle.Object, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0, -2), new Vector2(60, 16), "Joints", 14f);
        var icon = toggle.Object.Children[0].AddComponent<IconConstraint>();
        icon.controller = tool;
        icon.icons = icons;

        var name = ui.Label("Constraint Kind", canvas, topLeft, new Vector2(0f, 0.5f), new Vector2(right, middle), new Vector2(170f, 28f), "", 18f, TextAlignment.MiddleLeft);
        var kindLabel = name.Object.AddComponent<ConstraintKindLabel>();
        kindLabel.controller = tool;
        kindLabel.label = name;
        return new ConstraintPanelHandles(tool, slide, toggle, buttons, name);
    }
}
