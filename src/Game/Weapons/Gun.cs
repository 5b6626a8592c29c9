using Knockabout.Engine.Core;

namespace Knockabout.Game.Weapons;

/// <summary>
/// A firearm. For now it holds only the continuous-fire flag that the touch controller sets while
/// the two fingers holding the weapon are spread far enough and clears otherwise; bullets, recoil
/// and sounds come with the weapons subsystem, so setting the flag fires nothing yet.
/// </summary>
public sealed class Gun : Behaviour
{
    /// <summary>Continuous fire is on.</summary>
    public bool isShooting;
}
