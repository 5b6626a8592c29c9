using System.Numerics;

namespace Knockabout.Engine.Core;

/// <summary>
/// A component that moves in physics steps (a body) and can tell where it stood between its last
/// two step states, so that drawing at 60 Hz over 50 Hz steps looks smooth.
/// </summary>
public interface IInterpolatedPose
{
    /// <summary>
    /// The world pose at <paramref name="alpha"/> (0 = previous step state, 1 = current) or false
    /// when the component has no step history (new, teleported, static).
    /// </summary>
    bool TryGetInterpolatedPose(float alpha, out Vector2 position, out float rotationDegrees);
}
