using Knockabout.Engine.Core;

namespace Knockabout.Engine.Physics;

/// <summary>
/// A rest condition (<see cref="IRestCondition"/>) that holds while every listed body sleeps in
/// the physics world: for a behaviour whose frame step does nothing while its bodies rest, as no
/// wake reaches it when the physics or anything else wakes one of them. A body without its
/// library body (not yet built, or gone) does not sleep: its placement and velocity are then its
/// own fields, which a sleep would not keep. A resting crowd asks it for every human each frame,
/// so the flags are read from the library bodies kept by a <see cref="LibraryBodyCache"/>, and
/// not at all while nothing has changed whether any of them sleeps since the last answer (see
/// <see cref="PhysicsWorld.SleepChanges"/>).
/// Lifecycle: made and filled by its behaviour, refilled whenever its bodies may be others;
/// holds no more than the references it is given.
/// </summary>
public sealed class BodiesAsleep : IRestCondition
{
    private readonly LibraryBodyCache bodies = new();

    // The answer at the cache's last noted look.
    private bool held;

    /// <summary>How many bodies are listed.</summary>
    public int Count => bodies.Count;

    /// <summary>Lists no body (the condition then holds).</summary>
    public void Clear() => bodies.Clear();

    /// <summary>Lists <paramref name="body"/> too.</summary>
    public void Add(Body body)
    {
        ArgumentNullException.ThrowIfNull(body);
        bodies.Add(body);
    }

    public bool Holds()
    {
        if (bodies.UnchangedSinceLook())
        {
            return held;
        }

        bodies.Refresh();
        held = AllAsleep();
        bodies.NoteLook();
        return held;
    }

    private bool AllAsleep()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies.HandleAt(i) is not { Awake: false })
            {
                return false;
            }
        }

        return true;
    }
}
