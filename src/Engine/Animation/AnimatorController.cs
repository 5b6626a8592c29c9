namespace Knockabout.Engine.Animation;

/// <summary>
/// The states an <see cref="Animator"/> chooses from, in priority order: each frame the first
/// state (in list order) with conditions that all hold is current; when none holds, the first
/// state without conditions (the default); when there is none of those either, no state plays.
/// An asset built at start-up and shared by every animator and copy that uses it.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> states = [];

    public AnimatorController(string name = "")
    {
        Name = name ?? string.Empty;
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>Appends a state and returns it.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f, params AnimatorCondition[] conditions)
    {
        var state = new AnimatorState(name, clip, speed, conditions);
        states.Add(state);
        return state;
    }

    /// <summary>The state chosen for the animator's parameters, or -1.</summary>
    internal int Choose(Animator animator)
    {
        int fallback = -1;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s.IsDefault)
            {
                if (fallback < 0)
                {
                    fallback = i;
                }
            }
            else if (s.Holds(animator))
            {
                return i;
            }
        }

        return fallback;
    }
}
