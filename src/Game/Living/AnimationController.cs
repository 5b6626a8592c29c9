using Knockabout.Engine.Animation;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Living;

/// <summary>
/// Feeds the mean speed of a human's two feet (m/s) to its animator as the float "Velocity", and
/// removes its own object once no children are left (a human whose limbs are all gone).
/// Lifecycle: sits on the ragdoll root; runs once per frame, except while both feet sleep once
/// their speed has been fed: a sleeping body keeps its velocity until it wakes, so the frames
/// until then would feed the same value again.
/// </summary>
public sealed class AnimationController : Behaviour
{
    /// <summary>Receives "Velocity"; may be empty.</summary>
    public Animator? animator;

    public Body? foot1;

    public Body? foot2;

    [NotCopied]
    private readonly BodiesAsleep feetAsleep = new();

    protected override void OnFrame()
    {
        if (Object.ChildCount == 0)
        {
            Scene.Destroy(Object);
        }

        if (Component.Exists(foot1) && Component.Exists(foot2) && Component.Exists(animator))
        {
            animator.SetFloat(AnimatorParameters.Velocity, (foot1.Velocity.Length() + foot2.Velocity.Length()) * 0.5f);
            if (Object.ChildCount != 0 && !foot1.IsAwake && !foot2.IsAwake)
            {
                // The feet, the animator and the limbs all hang in this tree: any of them going ends the rest.
                feetAsleep.Clear();
                feetAsleep.Add(foot1);
                feetAsleep.Add(foot2);
                RestFramesWhile(feetAsleep);
            }
        }
    }
}
