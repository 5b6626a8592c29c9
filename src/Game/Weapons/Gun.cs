using Knockabout.Engine.Core;

namespace Knockabout.Game.Weapons;

/// <summary>
/// A firearm. For now it holds only the continuous-fire flag, which the touch controller turns on
/// through <see cref="StartShooting"/> while the two fingers holding the weapon are spread far
/// enough and off through <see cref="StopShooting"/> otherwise; bullets, recoil and sounds come
/// with the weapons subsystem, so the flag fires nothing yet.
/// </summary>
public sealed class Gun : Behaviour
{
    /// <summary>Continuous fire is on.</summary>
    public bool isShooting;

    /// <summary>Turns continuous fire on. Called by the touch controller; bindable from widgets.</summary>
    public void StartShooting() => isShooting = true;

    /// <summary>Turns continuous fire off. Called by the touch controller; bindable from widgets.</summary>
    public void StopShooting() => isShooting = false;
}
