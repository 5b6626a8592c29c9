namespace Knockabout.Game.Constraints;

/// <summary>
/// Draws a rope or breakable rope as a curve that sags below its chord by its slack, and measures its
/// rest length (see <see cref="SaggingLineRender"/>). A rope pulled beyond its rest length (its joint
/// is soft) still bends downward by the excess.
/// </summary>
public sealed class RopeRender : SaggingLineRender
{
    protected override bool StraightWhenStretched => false;
}
