namespace Knockabout.Engine.Physics;

/// <summary>
/// Slots of bodies, one body or none each, in the order a watcher keeps them, with one look per
/// slot: <see cref="StillAt"/> answers as <c>body is { IsDestroyed: false, IsAwake: false }</c>
/// would (a body without its library body counts as not awake), for a watcher that passes over
/// thousands of bodies every frame to skip those that still sleep. The flags are read from the
/// library bodies kept by a <see cref="LibraryBodyCache"/>. <see cref="AllStill"/> answers for every
/// slot at once, without a look at any while nothing has changed whether they sleep since its
/// last answer (see <see cref="PhysicsWorld.SleepChanges"/>).
/// Lifecycle: owned and filled by its watcher; holds only the references it is given.
/// </summary>
public sealed class StillBodies
{
    private readonly LibraryBodyCache slots = new();

    // The answer of AllStill at the cache's last noted look, and the slot that last kept it false
    // (looked at first next time: a body that was awake mostly still is).
    private bool allStill;
    private int notStillAt;

    /// <summary>How many slots there are.</summary>
    public int Count => slots.Count;

    /// <summary>The body in slot <paramref name="i"/>, or null; settable.</summary>
    public Body? this[int i]
    {
        get => slots[i];
        set => slots[i] = value;
    }

    /// <summary>Adds a slot holding <paramref name="body"/> (or none) at the end.</summary>
    public void Add(Body? body) => slots.Add(body);

    /// <summary>Takes slot <paramref name="i"/> out by moving the last slot into it (order is not kept).</summary>
    public void RemoveBySwap(int i) => slots.RemoveBySwap(i);

    /// <summary>Whether slot <paramref name="i"/> holds a body that is not destroyed and not awake.</summary>
    public bool StillAt(int i)
    {
        slots.Refresh();

        // A body that keeps its library body is not destroyed: destruction takes it out of the
        // world, and that gives the library body back, which the cache sees.
        if (slots.HandleAt(i) is { } handle)
        {
            return !handle.Awake;
        }

        return slots[i] is { IsDestroyed: false };
    }

    /// <summary>
    /// Whether every slot holds a body whose library body sleeps (then <see cref="StillAt"/> holds
    /// for each; false says only that some slot is empty, awake or without its library body).
    /// </summary>
    public bool AllStill()
    {
        if (slots.UnchangedSinceLook())
        {
            return allStill;
        }

        slots.Refresh();
        allStill = FindNotStill() < 0;
        slots.NoteLook();
        return allStill;
    }

    /// <summary>A slot without a sleeping library body, or -1: from the one found last time on, round to it.</summary>
    private int FindNotStill()
    {
        int n = slots.Count;
        int start = notStillAt < n ? notStillAt : 0;
        for (int k = 0; k < n; k++)
        {
            int i = start + k < n ? start + k : start + k - n;
            if (slots.HandleAt(i) is not { Awake: false })
            {
                notStillAt = i;
                return i;
            }
        }

        return -1;
    }
}
