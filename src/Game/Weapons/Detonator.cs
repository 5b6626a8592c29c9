using Knockabout.Engine.Core;

namespace Knockabout.Game.Weapons;

/// <summary>
/// An explosive's trigger. The touch controller calls <see cref="Active"/> while the two fingers
/// holding the explosive are spread far enough. The fuse, the explosion rays and the damage come
/// with the weapons subsystem; until then no template carries a detonator and activating one arms
/// nothing.
/// </summary>
public sealed class Detonator : Behaviour
{
    /// <summary>Answers the activation message ("Active"); the arming itself is not built yet.</summary>
    public void Active()
    {
    }
}
