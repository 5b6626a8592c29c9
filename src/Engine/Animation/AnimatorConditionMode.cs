namespace Knockabout.Engine.Animation;

/// <summary>How an <see cref="AnimatorCondition"/> tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>The float parameter is strictly greater than the threshold.</summary>
    Greater,

    /// <summary>The float parameter is strictly less than the threshold.</summary>
    Less,

    /// <summary>The bool parameter is true.</summary>
    IsTrue,

    /// <summary>The bool parameter is false (also when it was never set).</summary>
    IsFalse,
}
