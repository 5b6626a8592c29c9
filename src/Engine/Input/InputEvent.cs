using System.Numerics;

namespace Knockabout.Engine.Input;

/// <summary>
/// One timed step of an <see cref="InputScript"/>: it takes effect in frame <see cref="Frame"/>
/// (the first frame of a scene is 1), before that frame's input is read. Position is in screen
/// pixels, lower-left origin. Fields a kind does not use are left at their defaults.
/// </summary>
public readonly record struct InputEvent(long Frame, InputEventKind Kind, Vector2 Position = default, int FingerId = 0, Key Key = Key.None, float Amount = 0f);
