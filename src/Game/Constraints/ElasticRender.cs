namespace Knockabout.Game.Constraints;

/// <summary>
/// An elastic band: sags like a rope while slack and is drawn straight once stretched beyond its rest
/// length (see <see cref="SaggingLineRender"/>). No tool kind makes one; a scene may carry one with
/// its parents and local positions set.
/// </summary>
public sealed class ElasticRender : SaggingLineRender
{
    protected override bool StraightWhenStretched => true;
}
