using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.UI;
using Knockabout.Game.Content.Art;
using Knockabout.Game.Spawning;

namespace Knockabout.Game.Content.Hud;

/// <summary>
/// Builds the clear panel in the lower-right corner of a canvas: a small panel whose
/// <see cref="ClearButtons"/> makes three labelled buttons from a button template on its creation
/// step: "Clear all" (everything spawned), "Clear humans" (every human, living or dead) and
/// "Clear dead" (only dead humans). A <see cref="ClearPanelLayout"/> stacks them. Sizes are canvas
/// units of the 720-high HUD canvas.
/// </summary>
public static class ClearPanel
{
    public const string EverythingLabel = "Clear all";
    public const string LivingLabel = "Clear humans";
    public const string CorpsesLabel = "Clear dead";

    public static readonly Vector2 ButtonSize = new(132f, 30f);

    private const float Gap = 6f;
    private const float Margin = 8f;

    public static ClearButtons Build(UiFactory ui, SceneObject canvas)
    {
        var corner = new Vector2(1f, 0f);
        var size = new Vector2(ButtonSize.X + (2 * Margin), (3 * ButtonSize.Y) + (2 * Gap) + (2 * Margin));
        var panel = ui.Panel("Clear Panel", canvas, corner, corner, new Vector2(-12f, 12f), size);
        panel.Sprite = IconBook.Panel();
        var p = panel.Object;

        var layout = p.AddComponent<ClearPanelLayout>();
        layout.first = new Vector2(0f, -Margin);
        layout.step = new Vector2(0f, -(ButtonSize.Y + Gap));

        var clear = p.AddComponent<ClearButtons>();
        clear.buttonPreset = ButtonTemplate(ui.Scene);
        clear.buttons =
        [
            new ClearButton { name = EverythingLabel, func = clear.ClearEverything },
            new ClearButton { name = LivingLabel, func = clear.ClearLiving },
            new ClearButton { name = CorpsesLabel, func = clear.ClearCorpses },
        ];
        return clear;
    }

    /// <summary>A button at the top centre of its parent, with its text label on child 0.</summary>
    private static SceneObject ButtonTemplate(Scene scene)
    {
        var top = new Vector2(0.5f, 1f);
        var root = scene.CreateTemplate("Clear Button");
        root.AddComponent<RectLayout>().Set(top, top, top, Vector2.Zero, ButtonSize);
        var button = root.AddComponent<Button>();
        button.Sprite = IconBook.Panel();
        button.Color = UiFactory.ButtonColor;

        var text = scene.CreateTemplate("Label", root);
        text.AddComponent<RectLayout>().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var label = text.AddComponent<TextLabel>();
        label.FontSize = 16f;
        label.Color = UiFactory.TextColor;
        label.Alignment = TextAlignment.MiddleCenter;
        return root;
    }
}
