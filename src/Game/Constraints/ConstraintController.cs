using Knockabout.Engine.Core;

namespace Knockabout.Game.Constraints;

/// <summary>
/// The constraint tool, on the object named "ConstraintButton". For now it holds only the chosen
/// kind, which the touch controller reads: 0 while the tool is off (touches hold, drag and open
/// menus as usual), any other number while a kind is chosen. The kinds, their buttons and the
/// joints they build come with the constraint subsystem.
/// </summary>
public sealed class ConstraintController : Behaviour
{
    /// <summary>The chosen constraint kind; 0 = off.</summary>
    public int selectedID;
}
