namespace Knockabout.Engine.Animation;

/// <summary>
/// One state of an <see cref="AnimatorController"/>: a name, the clip it plays (none: the state
/// only holds), a speed factor (0 or more; NaN counts as 0) and the conditions on the animator's
/// parameters that must all hold for it to be chosen. A state without conditions is a default,
/// chosen only when no state with conditions holds. Part of the controller asset, shared.
/// </summary>
public sealed class AnimatorState
{
    private float speed = 1f;

    public AnimatorState(string name, AnimationClip? clip, float speed = 1f, params AnimatorCondition[] conditions)
    {
        Name = name ?? string.Empty;
        Clip = clip;
        Speed = speed;
        Conditions = conditions ?? [];
    }

    public string Name { get; }

    public AnimationClip? Clip { get; set; }

    public float Speed
    {
        get => speed;
        set => speed = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1000f);
    }

    public AnimatorCondition[] Conditions { get; set; }

    public bool IsDefault => Conditions.Length == 0;

    internal bool Holds(Animator animator)
    {
        var conditions = Conditions;
        for (int i = 0; i < conditions.Length; i++)
        {
            if (!conditions[i].Holds(animator))
            {
                return false;
            }
        }

        return true;
    }
}
