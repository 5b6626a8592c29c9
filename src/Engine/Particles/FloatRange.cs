using Knockabout.Engine.Core;

namespace Knockabout.Engine.Particles;

/// <summary>
/// A range of reals to draw from, both ends included (<see cref="Min"/> = <see cref="Max"/> gives
/// a constant). Ends in the wrong order are swapped when drawing; ends that are not finite count as 0.
/// </summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static FloatRange Constant(float value) => new(value, value);

    public static implicit operator FloatRange(float value) => new(value, value);

    public float Draw(GameRandom random)
    {
        float a = float.IsFinite(Min) ? Min : 0f, b = float.IsFinite(Max) ? Max : 0f;
        return a == b ? a : random.Range(Math.Min(a, b), Math.Max(a, b));
    }
}
