using Knockabout.Engine.Animation;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Tests.Animation;

/// <summary>A scene with one animated object ("Body") that has a child "Arm" with a child "Hand".</summary>
internal sealed class AnimationFixture
{
    /// <summary>Frame time used throughout: exact multiples land on the clips' key times.</summary>
    public const float Frame = 0.05f;

    public AnimationFixture()
    {
        Body = Scene.CreateObject("Body");
        Arm = Scene.CreateObject("Arm", Body);
        Hand = Scene.CreateObject("Hand", Arm);
        Animator = Body.AddComponent<Animator>();
    }

    public Scene Scene { get; } = new();

    public SceneObject Body { get; }

    public SceneObject Arm { get; }

    public SceneObject Hand { get; }

    public Animator Animator { get; }

    /// <summary>Plays <paramref name="clip"/> as the controller's only state.</summary>
    public AnimationFixture Playing(AnimationClip clip, float speed = 1f)
    {
        var controller = new AnimatorController();
        controller.AddState("Only", clip, speed);
        Animator.Controller = controller;
        return this;
    }

    public void Run(int frames, float delta = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            Scene.Frame(delta);
        }
    }
}
