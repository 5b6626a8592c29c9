using System.Numerics;

namespace Knockabout.Tests.Shared;

/// <summary>
/// Float comparisons with a tolerance, for every test project: vectors compare coordinate by
/// coordinate, angles (degrees) up to whole turns. NaN never passes.
/// </summary>
internal static class Approx
{
    public const float Tolerance = 1e-4f;

    public const float AngleTolerance = 1e-3f;

    public static void Equal(float expected, float actual, float tolerance = Tolerance)
    {
        Assert.False(float.IsNaN(actual), $"expected {expected}, got NaN");
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(
            MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance && MathF.Abs(expected.Z - actual.Z) <= tolerance,
            $"expected {expected}, got {actual}");

    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = Tolerance) =>
        Equal(new Vector3(expected, 0f), new Vector3(actual, 0f), tolerance);

    /// <summary>Angles in degrees, equal up to whole turns.</summary>
    public static void Angle(float expected, float actual, float tolerance = AngleTolerance)
    {
        float d = (actual - expected) % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d < -180f)
        {
            d += 360f;
        }

        Assert.True(MathF.Abs(d) <= tolerance, $"expected angle {expected}, got {actual}");
    }
}
