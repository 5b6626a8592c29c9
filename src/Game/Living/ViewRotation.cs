using System.Numerics;
using Knockabout.Engine.Core;

namespace Knockabout.Game.Living;

/// <summary>
/// Rotations about the view axis as quaternions, the form in which weapons hand a wound's
/// direction to a limb. Angles are degrees, counter-clockwise positive; a quaternion that also
/// turns about other axes is reduced to its turn about the view axis.
/// </summary>
public static class ViewRotation
{
    /// <summary>A turn of <paramref name="degrees"/> about the view axis; a value that is not finite gives no turn.</summary>
    public static Quaternion FromDegrees(float degrees) =>
        float.IsFinite(degrees) ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Placement.Deg2Rad) : Quaternion.Identity;

    /// <summary>The turn about the view axis in degrees, in (-180, 180]; 0 for a quaternion that is not finite or is zero.</summary>
    public static float ToDegrees(Quaternion q)
    {
        float siny = 2f * ((q.W * q.Z) + (q.X * q.Y));
        float cosy = 1f - (2f * ((q.Y * q.Y) + (q.Z * q.Z)));
        float a = MathF.Atan2(siny, cosy) * Placement.Rad2Deg;
        return float.IsFinite(a) && q != default ? a : 0f;
    }
}
