namespace Knockabout.Game.Constraints;

/// <summary>Draws a rod, breakable rod, weld or breakable weld as one segment and measures its length (see <see cref="StraightLineRender"/>).</summary>
public sealed class FixedRopeRender : StraightLineRender
{
}
