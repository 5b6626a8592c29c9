using Knockabout.Engine.Animation;
using Knockabout.Engine.Core;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Panels;

/// <summary>Feeds the current time scale to the time panel's animator as the float "TimeScale", every frame.</summary>
public sealed class TimeMenuAnimation : Behaviour
{
    public Animator? animator;

    protected override void OnFrame()
    {
        if (Component.Exists(animator))
        {
            animator.SetFloat(AnimatorParameters.TimeScale, Time.TimeScale);
        }
    }
}
