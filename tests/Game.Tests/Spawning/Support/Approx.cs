/*
 * Compares each component separately with an inclusive tolerance, not the distance between
 * vectors, and fails on NaN because no ordered comparison with it is true.
 */
using System.Numerics;

namespace Knockabout.Game.Tests.Spawning.Support;

/// <summary>Float and vector comparisons with a tolerance.</summary>
internal static class Approx
{
    public const float Tolerance = 1e-4f;

    public static void Equal(float expected, float actual, float tolerance = Tolerance) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(
            MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance && MathF.Abs(expected.Z - actual.Z) <= tolerance,
            $"expected {expected}, got {actual}");

    /// <summary>
    /// Both get z = 0, which matches, so only x and y decide; the failure message shows three
    /// components.
    /// </summary>
    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = Tolerance) =>
        Equal(new Vector3(expected, 0f), new Vector3(actual, 0f), tolerance);
}
