namespace Knockabout.Engine.Core;

/// <summary>
/// What a conditional rest lasts on (see <see cref="Behaviour.RestFramesWhile"/>): the resting
/// behaviour sits out each of its turns in which <see cref="Holds"/> answers true, and takes the
/// first turn in which it answers false, which ends the rest. It is asked once in each of those
/// turns, at the place of the behaviour's turn in the pass (after the earlier behaviours' frame
/// steps, before the later ones'), so it sees what the behaviour's own look would have seen
/// there. It stands in for that look: it must be cheaper than the frame step it saves, and it
/// must not change the scene.
/// </summary>
public interface IRestCondition
{
    /// <summary>Whether the resting behaviour's frame step would still change nothing now.</summary>
    bool Holds();
}
