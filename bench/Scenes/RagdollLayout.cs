using System.Numerics;

namespace Knockabout.Bench.Scenes;

/// <summary>
/// One ragdoll of 10 limbs joined by 9 limited hinges, given once for both sides of the ragdoll
/// benchmark. Offsets are metres from the ragdoll's origin (the torso centre); a limb is a box of
/// <see cref="Limb.Size"/>, or a circle when <see cref="Limb.Radius"/> is set.
/// </summary>
internal static class RagdollLayout
{
    public static readonly Limb[] Limbs =
    [
        new("Torso", -1, new(0f, 0f), new(0.5f, 1f), 0f, default, 0f, 0f),
        new("Head", 0, new(0f, 0.75f), default, 0.22f, new(0f, 0.5f), -40f, 40f),
        new("UpperArmL", 0, new(-0.36f, 0.2f), new(0.18f, 0.5f), 0f, new(-0.36f, 0.45f), -90f, 120f),
        new("LowerArmL", 2, new(-0.36f, -0.3f), new(0.16f, 0.5f), 0f, new(-0.36f, -0.05f), -120f, 0f),
        new("UpperArmR", 0, new(0.36f, 0.2f), new(0.18f, 0.5f), 0f, new(0.36f, 0.45f), -120f, 90f),
        new("LowerArmR", 4, new(0.36f, -0.3f), new(0.16f, 0.5f), 0f, new(0.36f, -0.05f), 0f, 120f),
        new("ThighL", 0, new(-0.14f, -0.78f), new(0.22f, 0.55f), 0f, new(-0.14f, -0.5f), -90f, 30f),
        new("ShinL", 6, new(-0.14f, -1.33f), new(0.2f, 0.55f), 0f, new(-0.14f, -1.055f), 0f, 130f),
        new("ThighR", 0, new(0.14f, -0.78f), new(0.22f, 0.55f), 0f, new(0.14f, -0.5f), -30f, 90f),
        new("ShinR", 8, new(0.14f, -1.33f), new(0.2f, 0.55f), 0f, new(0.14f, -1.055f), -130f, 0f),
    ];

    public const int Columns = 10;
    public const int Rows = 10;

    /// <summary>Origins of the 100 ragdolls: a grid stacked so they fall onto the ground and each other.</summary>
    public static IEnumerable<Vector2> Origins()
    {
        for (int r = 0; r < Rows; r++)
        {
            for (int c = 0; c < Columns; c++)
            {
                yield return new Vector2((c - (Columns - 1) * 0.5f) * 2.5f + (r % 2) * 0.4f, 2f + r * 3f);
            }
        }
    }

    /// <summary>Mass of a density-1 limb, so the engine's set mass equals the raw side's shape mass.</summary>
    public static float Mass(in Limb limb) => limb.Radius > 0f ? MathF.PI * limb.Radius * limb.Radius : limb.Size.X * limb.Size.Y;

    internal readonly record struct Limb(string Name, int Parent, Vector2 Offset, Vector2 Size, float Radius, Vector2 Joint, float Lower, float Upper);
}
