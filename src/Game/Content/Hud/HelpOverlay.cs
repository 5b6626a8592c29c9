using Knockabout.Engine.Core;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Content.Hud;

/// <summary>
/// The help overlay: a canvas above the HUD, hidden at start, listing every control. Shown and
/// hidden by its button, by H or F1, and hidden by Esc or a click anywhere on it.
/// </summary>
/// <param name="Root">The overlay's canvas object; active while shown.</param>
/// <param name="Button">The HUD button that shows it.</param>
/// <param name="Rows">The input and action labels, one pair per control, in order.</param>
public sealed record HelpOverlay(SceneObject Root, Button Button, IReadOnlyList<(TextLabel Input, TextLabel Action)> Rows)
{
    public bool IsShown => Root.ActiveSelf;

    public void Show(bool shown) => Root.SetActive(shown);

    public void Flip() => Root.SetActive(!Root.ActiveSelf);
}
