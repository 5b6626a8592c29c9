using System.Numerics;

namespace Knockabout.Engine.Core;

/// <summary>
/// A world or local placement: position (z orders drawing, larger z is farther from the camera),
/// rotation in degrees counter-clockwise about the view axis, and a 3D scale whose negative x
/// means mirrored. Points map as <c>position + R(rotation) * (scale ⊙ point)</c>: scale first, then
/// turn, then move. Scales of nested objects multiply and rotations add up, except that under a
/// mirrored placement (an odd number of negative x and y scales) a child's local rotation turns the
/// other way: a mirrored parent then shows the exact mirror image of its subtree, and a point maps
/// through the composed world placement exactly as through the chain of local placements.
/// </summary>
public readonly record struct Placement(Vector3 Position, float Rotation, Vector3 Scale)
{
    /// <summary>Radians per degree; the one conversion factor of the engine and the game.</summary>
    public const float Deg2Rad = 0.017453292f;

    /// <summary>Degrees per radian.</summary>
    public const float Rad2Deg = 57.29578f;

    public static readonly Placement Identity = new(Vector3.Zero, 0f, Vector3.One);

    /// <summary>Maps a point from this placement's local space into its parent's space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var (s, c) = MathF.SinCos(Rotation * Deg2Rad);
        float x = local.X * Scale.X, y = local.Y * Scale.Y;
        return new Vector3(Position.X + c * x - s * y, Position.Y + s * x + c * y, Position.Z + local.Z * Scale.Z);
    }

    /// <summary>Inverse of <see cref="TransformPoint"/>; a zero scale axis maps to 0 instead of infinity.</summary>
    public Vector3 InverseTransformPoint(Vector3 outer)
    {
        var (s, c) = MathF.SinCos(Rotation * Deg2Rad);
        float dx = outer.X - Position.X, dy = outer.Y - Position.Y;
        float x = c * dx + s * dy, y = -s * dx + c * dy;
        return new Vector3(SafeDiv(x, Scale.X), SafeDiv(y, Scale.Y), SafeDiv(outer.Z - Position.Z, Scale.Z));
    }

    /// <summary>Turns and scales a direction without moving it.</summary>
    public Vector2 TransformVector(Vector2 local)
    {
        var (s, c) = MathF.SinCos(Rotation * Deg2Rad);
        float x = local.X * Scale.X, y = local.Y * Scale.Y;
        return new Vector2(c * x - s * y, s * x + c * y);
    }

    /// <summary>
    /// -1 when this placement mirrors (x and y scales of opposite signs), else 1. A mirror turns
    /// rotations around: mirror * R(a) = R(-a) * mirror.
    /// </summary>
    private float Handedness => Scale.X * Scale.Y < 0f ? -1f : 1f;

    /// <summary>Composes a child's local placement under this one.</summary>
    public Placement Compose(Placement local) =>
        new(TransformPoint(local.Position), Rotation + Handedness * local.Rotation, Scale * local.Scale);

    /// <summary>The local placement that, composed under this one, gives <paramref name="world"/>.</summary>
    public Placement Relative(Placement world) =>
        new(InverseTransformPoint(world.Position), LocalRotationOf(world.Rotation),
            new Vector3(SafeDiv(world.Scale.X, Scale.X), SafeDiv(world.Scale.Y, Scale.Y), SafeDiv(world.Scale.Z, Scale.Z)));

    /// <summary>The local rotation (degrees) that, composed under this placement, gives <paramref name="worldRotation"/>.</summary>
    internal float LocalRotationOf(float worldRotation) => Handedness * (worldRotation - Rotation);

    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;
}
