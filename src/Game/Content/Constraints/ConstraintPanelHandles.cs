using Knockabout.Engine.UI;
using Knockabout.Game.Constraints;
using Knockabout.Game.Panels;

namespace Knockabout.Game.Content.Constraints;

/// <summary>The constraint tool's HUD parts.</summary>
/// <param name="Controller">The tool, on the panel named "ConstraintButton".</param>
/// <param name="Panel">The panel of kinds' slide (the toggle button and C open and close it).</param>
/// <param name="Toggle">The button that shows the selected kind's icon and opens the panel.</param>
/// <param name="KindButtons">The panel's kind buttons, by kind number 0..11.</param>
/// <param name="KindName">The label naming the selected kind while the tool is on.</param>
public sealed record ConstraintPanelHandles(
    ConstraintController Controller,
    UISmoothSlide Panel,
    Button Toggle,
    IReadOnlyList<Button> KindButtons,
    TextLabel KindName);
