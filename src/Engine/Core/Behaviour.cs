namespace Knockabout.Engine.Core;

/// <summary>
/// Base of the game's behaviour classes. The scene calls, in its frame order: <see cref="OnCreate"/>
/// once before the first step or frame that the behaviour takes part in; <see cref="OnStep"/> once
/// per physics step; <see cref="OnFrame"/> once per rendered frame; <see cref="OnLateFrame"/> after
/// every per-frame call and routine; <see cref="OnDestroyed"/> when the end-of-frame destruction
/// removes it. Other subsystems call behaviours that implement their receiver interfaces (the
/// physics world's contact and trigger receivers, after each physics step).
/// Only types that override a hook are put in that hook's list, so empty hooks cost nothing.
/// </summary>
public abstract class Behaviour : Component
{
    [NotCopied]
    private bool created;

    [NotCopied]
    private bool creationQueued;

    [NotCopied]
    private bool stepsStopped;

    internal bool Created => created;

    /// <summary>Set by <see cref="StopStepCalls"/>: the per-step list has let this behaviour go.</summary>
    internal bool StepsStopped => stepsStopped;

    internal bool CreationQueued
    {
        get => creationQueued;
        set => creationQueued = value;
    }

    /// <summary>Frame time, physics step, time scale and the clocks.</summary>
    protected GameTime Time => Scene.Time;

    /// <summary>
    /// <see cref="OnStep"/> is not called again for this behaviour (a copy of it starts with its
    /// steps). For a behaviour that finds it has nothing to do in any step: among many such, the
    /// per-step call alone costs.
    /// </summary>
    protected void StopStepCalls()
    {
        if (!stepsStopped)
        {
            stepsStopped = true;
            Scene.RequestCompaction();
        }
    }

    /// <summary>
    /// <see cref="OnFrame"/> is skipped from now on, without the behaviour being looked at, until
    /// <see cref="WakeFrames"/> or until the structure of its own tree (everything under its
    /// object's root) changes: an object there gains or loses a child or a component, is
    /// re-parented, re-ordered, re-tagged, activated or deactivated, a component there is enabled
    /// or disabled, or anything there is destroyed (see <see cref="SceneObject.SubtreeEpoch"/>).
    /// For a behaviour whose frame step it has just found would change nothing until then, among
    /// many such: the call alone costs. Whatever else could give its frame step work (a field of
    /// its written by another behaviour, a change elsewhere in the scene it depends on, a call)
    /// must wake it. A call inside the per-frame pass takes effect at
    /// once: a behaviour woken before its turn in this frame still runs in it.
    /// </summary>
    protected void RestFrames() => Scene.RestFrames(this);

    /// <summary>
    /// <see cref="RestFrames"/>, and the rest also ends at the first of its turns in which
    /// <paramref name="condition"/> no longer holds: that turn is taken. The condition is asked in
    /// each turn the behaviour sits out, at its place in the pass, so it may watch what no wake
    /// reaches (a body the physics puts to sleep or wakes); what else could give the frame step
    /// work must still wake the behaviour.
    /// </summary>
    protected void RestFramesWhile(IRestCondition condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        Scene.RestFrames(this, condition);
    }

    /// <summary>
    /// Whether this behaviour rests its frame steps now: a rest begun by <see cref="RestFrames"/>
    /// or <see cref="RestFramesWhile"/> has not ended (a conditional one held at its last turn).
    /// </summary>
    protected bool RestsFrames => TurnSlot >= 0 && Owner is { } o && o.Scene.FramesRest(this);

    /// <summary>Ends a rest begun by <see cref="RestFrames"/> or <see cref="RestFramesWhile"/>: <see cref="OnFrame"/> is called again from its next turn. Harmless when not resting.</summary>
    protected void WakeFrames()
    {
        if (TurnSlot >= 0 && Owner is { } o)
        {
            o.Scene.WakeFrames(this);
        }
    }

    /// <summary>
    /// Whether the behaviours of <paramref name="next"/> (each listed once) take the per-frame turns
    /// right after this one's, in some order, with no other behaviour's turn between: nothing else
    /// runs between this behaviour's frame step and theirs. The answer holds until
    /// <see cref="Scene.RestEpoch"/> moves.
    /// </summary>
    protected bool FrameTurnsFollowedBy<T>(IReadOnlyList<T> next) where T : Behaviour => Scene.TurnsFollow(this, next);

    internal void RunCreate()
    {
        created = true;
        OnCreate();
    }

    /// <summary>The creation step: once, after the code that made or copied the object returned.</summary>
    protected internal virtual void OnCreate()
    {
    }

    /// <summary>Once per rendered frame.</summary>
    protected internal virtual void OnFrame()
    {
    }

    /// <summary>Once per physics step, before the step.</summary>
    protected internal virtual void OnStep()
    {
    }

    /// <summary>Once per frame after every per-frame call and the routines.</summary>
    protected internal virtual void OnLateFrame()
    {
    }

    /// <summary>The end-of-frame destruction is removing this behaviour.</summary>
    protected internal virtual void OnDestroyed()
    {
    }
}
