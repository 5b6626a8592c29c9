using System.Numerics;

namespace Knockabout.Engine.Input;

/// <summary>
/// A finger as a source reports it for one frame: its id (any non-negative number, unique among the
/// fingers of that frame), its position in screen pixels (lower-left origin, y up) and its state.
/// The input state derives the phases: a finger that was not down the frame before begins; a
/// finger listed again moves or stands still; <see cref="RawTouchState.Up"/> ends it in this frame;
/// a finger that was down and is simply missing ends at its last position.
/// </summary>
public readonly record struct RawTouch(int FingerId, Vector2 Position, RawTouchState State = RawTouchState.Down);
