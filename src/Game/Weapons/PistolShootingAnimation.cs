using Knockabout.Engine.Animation;
using Knockabout.Engine.Core;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Weapons;

/// <summary>
/// Sets and clears the "Shoot" flag of a firearm's animator. Both operations are bound to the shot
/// clip's animation events: the clip's last event calls <see cref="StopAnimation"/>, which re-arms
/// the gun's activation. Without an animator both do nothing.
/// </summary>
public sealed class PistolShootingAnimation : Behaviour
{
    /// <summary>The animator whose "Shoot" flag this drives.</summary>
    public Animator? animator;

    /// <summary>Sets "Shoot" when it is not set.</summary>
    public void StartAnimation()
    {
        if (Component.Exists(animator) && !animator.GetBool(AnimatorParameters.Shoot))
        {
            animator.SetBool(AnimatorParameters.Shoot, true);
        }
    }

    /// <summary>Clears "Shoot".</summary>
    public void StopAnimation()
    {
        if (Component.Exists(animator))
        {
            animator.SetBool(AnimatorParameters.Shoot, false);
        }
    }
}
