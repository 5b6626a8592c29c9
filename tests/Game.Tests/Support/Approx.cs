/*
 * Assertions for floats, vectors and angles that accept a small difference and report both values
 * when they fail.
 */
using System.Numerics;

namespace Knockabout.Game.Tests.Support;

/// <summary>Float comparisons with a tolerance; angles compare modulo 360 degrees.</summary>
public static class Approx
{
    public const float Tolerance = 1e-4f;

    public static void Equal(float expected, float actual, float tolerance = Tolerance)
    {
        // NaN would fail the comparison below as well; checking it first gives a clearer message.
        Assert.False(float.IsNaN(actual), $"expected {expected}, got NaN");
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = Tolerance) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Angles in degrees, equal up to whole turns.</summary>
    public static void Angle(float expected, float actual, float tolerance = 1e-2f)
    {
        // The remainder keeps the sign of the difference, so it lies between -360 and 360 and one
        // turn at most brings it within 180. Expected 350 and actual 10 give -340, then 20.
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
