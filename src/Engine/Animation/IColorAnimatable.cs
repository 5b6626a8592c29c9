using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Animation;

/// <summary>
/// A component whose colour an animation's colour track may drive when its object has no
/// sprite renderer: widgets such as images and labels implement it. The animator writes
/// <see cref="Color"/> only when the animated value differs from it.
/// </summary>
public interface IColorAnimatable
{
    ColorF Color { get; set; }
}
