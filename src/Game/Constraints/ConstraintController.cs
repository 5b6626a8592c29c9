using System.Diagnostics.CodeAnalysis;
using Knockabout.Engine.Core;

namespace Knockabout.Game.Constraints;

/// <summary>
/// The constraint tool, on the object named "ConstraintButton". For now it holds only the chosen
/// kind: 0 while the tool is off (touches hold, drag and open menus as usual), any other number
/// while a kind is chosen. Others ask <see cref="IsOn"/> (or <see cref="IsToolOn"/> when they may
/// have no tool) rather than reading the number. The kinds, their buttons and the joints they
/// build come with the constraint subsystem.
/// </summary>
public sealed class ConstraintController : Behaviour
{
    /// <summary>The chosen constraint kind; 0 = off. Written by the kind buttons.</summary>
    public int selectedID;

    /// <summary>A kind is chosen: the touch still picks bodies but holds, drags and opens nothing; the tool reads the touch itself.</summary>
    public bool IsOn => selectedID != 0;

    /// <summary>Whether <paramref name="tool"/> exists and has a kind chosen; a missing or destroyed tool counts as off.</summary>
    public static bool IsToolOn([NotNullWhen(true)] ConstraintController? tool) => Component.Exists(tool) && tool.IsOn;
}
