using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Knockabout.Engine.Physics;

/// <summary>
/// Conversions between the engine's vectors and the physics library's, and small vector helpers in
/// radians; degrees and radians convert with <see cref="Knockabout.Engine.Core.Placement.Deg2Rad"/>.
/// </summary>
internal static class AetherMath
{
    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);

    public static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    public static bool IsFinite(AVector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Turns <paramref name="v"/> by <paramref name="radians"/> counter-clockwise.</summary>
    public static Vector2 Rotate(Vector2 v, float radians)
    {
        var (s, c) = MathF.SinCos(radians);
        return new Vector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
    }
}
