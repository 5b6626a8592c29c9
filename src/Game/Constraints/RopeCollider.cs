using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Constraints;

/// <summary>
/// The handle keeper of a constraint drawn with a line (see <see cref="ConstraintHandle"/>): the shown
/// handle sits at the line's middle, the point at half the point count (fractions dropped) of a
/// curve, or the midpoint of a two-point segment. Placed at creation too.
/// </summary>
public sealed class RopeCollider : ConstraintHandle
{
    /// <summary>The constraint object's drawn line.</summary>
    public LineStrip? line;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (SceneObject.Exists(coll))
        {
            Place(coll);
        }
    }

    protected override void Place(SceneObject handle)
    {
        if (!Component.Exists(line))
        {
            return;
        }

        int n = line.PositionCount;
        if (n > 2)
        {
            handle.Position = line.GetPosition(n / 2);
        }
        else if (n == 2)
        {
            handle.Position = (line.GetPosition(0) + line.GetPosition(1)) * 0.5f;
        }
    }
}
