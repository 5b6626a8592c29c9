using System.Numerics;

namespace Knockabout.Engine.Input;

/// <summary>
/// One entry of this frame's touch list. <see cref="Position"/> is in screen pixels with the origin
/// at the lower left and y up; <see cref="DeltaPosition"/> is the movement since the previous frame
/// (zero on <see cref="TouchPhase.Began"/>). A plain value: copy it freely, it does not update.
/// </summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase)
{
    /// <summary>What <see cref="InputState.GetTouch"/> answers for an index outside the list.</summary>
    public static readonly Touch None = new(-1, Vector2.Zero, Vector2.Zero, TouchPhase.Canceled);

    /// <summary>True for Began, Moved and Stationary: the finger is on the screen this frame.</summary>
    public bool IsDown => Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
}
