namespace Knockabout.Engine.Animation;

/// <summary>
/// One test on an animator parameter that a state needs to hold. Float tests read the float
/// parameters, bool tests the bool ones (the two kinds are separate name spaces); a parameter
/// that was never set reads 0 or false. A plain value, shared freely.
/// </summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f)
{
    public static AnimatorCondition Greater(string parameter, float threshold) => new(parameter, AnimatorConditionMode.Greater, threshold);

    public static AnimatorCondition Less(string parameter, float threshold) => new(parameter, AnimatorConditionMode.Less, threshold);

    public static AnimatorCondition IsTrue(string parameter) => new(parameter, AnimatorConditionMode.IsTrue);

    public static AnimatorCondition IsFalse(string parameter) => new(parameter, AnimatorConditionMode.IsFalse);

    internal bool Holds(Animator animator) => Mode switch
    {
        AnimatorConditionMode.Greater => animator.GetFloat(Parameter) > Threshold,
        AnimatorConditionMode.Less => animator.GetFloat(Parameter) < Threshold,
        AnimatorConditionMode.IsTrue => animator.GetBool(Parameter),
        AnimatorConditionMode.IsFalse => !animator.GetBool(Parameter),
        _ => false,
    };
}
