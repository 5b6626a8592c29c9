using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Constraints;

/// <summary>
/// Draws a spring as one segment (see <see cref="StraightLineRender"/>) and tiles its coil texture by
/// its rest length: the material repeats 10 x <c>startDist</c> times along the line and once across
/// it, set at creation and on every paused frame only, so a running spring that stretches spreads
/// its coils rather than adding more. Each spring takes a private copy of the material at creation,
/// so retiling one spring leaves the others alone.
/// </summary>
public sealed class FixedSpringRender : StraightLineRender
{
    /// <summary>Coil repeats per world unit of rest length.</summary>
    public const float CoilsPerUnit = 10f;

    /// <summary>The spring's material (a private copy once created).</summary>
    public Material? mat;

    protected override void OnCreate()
    {
        if (mat is not null)
        {
            var own = mat.Clone();
            if (Component.Exists(lineStrip) && ReferenceEquals(lineStrip.Material, mat))
            {
                lineStrip.Material = own;
            }

            mat = own;
        }

        base.OnCreate();
    }

    protected override void LengthChanged()
    {
        if (mat is not null)
        {
            mat.MainTextureScale = new Vector2(CoilsPerUnit * startDist, 1f);
        }
    }
}
