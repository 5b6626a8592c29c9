namespace Knockabout.Engine.Animation;

/// <summary>What an <see cref="AnimationTrack"/> drives on its target object.</summary>
public enum AnimatedProperty
{
    /// <summary>The object's local position (x, y and the drawing depth z), interpolated linearly.</summary>
    LocalPosition,

    /// <summary>The object's local rotation in degrees, interpolated linearly as authored (0 to 720 turns twice).</summary>
    LocalRotation,

    /// <summary>The object's local scale, interpolated linearly (negative x mirrors).</summary>
    LocalScale,

    /// <summary>The sprite of the object's sprite renderer (or else of its image widget), stepping to each key's sprite at its time.</summary>
    Sprite,

    /// <summary>The tint of the object's sprite renderer, or else the colour of its first widget (image, label, button), interpolated linearly.</summary>
    Color,
}
