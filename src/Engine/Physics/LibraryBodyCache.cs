using ABody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Knockabout.Engine.Physics;

/// <summary>
/// A list of body slots (a body or none each) with the library body of each as it was when
/// <see cref="Body.HandleChanges"/> last stood where it stands now: the sleep flags of thousands
/// of bodies, asked every frame, are read straight from those, without each facade body on the way.
/// All are taken again at the first look after any body anywhere took or gave back its library
/// body. The owner may also note a look (<see cref="NoteLook"/>): while no slot changed, no body
/// took or gave back its library body and the world of those (<see cref="PhysicsWorld.SleepChanges"/>)
/// has seen no sleep change, <see cref="UnchangedSinceLook"/> says that every slot's library body
/// sleeps or wakes as at that look, so the owner's answer then stands.
/// Lifecycle: owned by one watcher, filled and emptied by it; holds only the references given.
/// </summary>
internal sealed class LibraryBodyCache
{
    private readonly List<Body?> bodies = [];
    private readonly List<ABody?> handles = [];
    private long handlesAt = -1;

    // The one world holding every kept library body (null when there are none), and whether they
    // lie in several: found again with the library bodies; a slot that changes adds its body's
    // world, and one that leaves keeps it counted (a world too many only costs a look).
    private PhysicsWorld? world;
    private bool severalWorlds;

    // At the last noted look: the library bodies' count and the world's sleep changes; false
    // once a slot changed since.
    private long lookedHandlesAt = -1;
    private long lookedAt = -1;
    private bool lookHolds;

    public int Count => bodies.Count;

    public Body? this[int i]
    {
        get => bodies[i];
        set
        {
            if (ReferenceEquals(bodies[i], value))
            {
                return;
            }

            bodies[i] = value;
            handles[i] = value?.Handle;
            lookHolds = false;
            Meet(value?.World);
        }
    }

    public void Clear()
    {
        bodies.Clear();
        handles.Clear();
        lookHolds = false;
        world = null;
        severalWorlds = false;
    }

    public void Add(Body? body)
    {
        bodies.Add(body);
        handles.Add(body?.Handle);
        lookHolds = false;
        Meet(body?.World);
    }

    /// <summary>Takes slot <paramref name="i"/> out by moving the last slot into it (order is not kept).</summary>
    public void RemoveBySwap(int i)
    {
        int last = bodies.Count - 1;
        bodies[i] = bodies[last];
        handles[i] = handles[last];
        bodies.RemoveAt(last);
        handles.RemoveAt(last);
        lookHolds = false;
    }

    /// <summary>The library body of slot <paramref name="i"/> now (null for none, or for a body without one). Call <see cref="Refresh"/> first in each pass.</summary>
    public ABody? HandleAt(int i) => handles[i];

    /// <summary>Brings the kept library bodies up to date when any body's may have changed since.</summary>
    public void Refresh()
    {
        // Asked before every slot's look: the usual answer, nothing changed, stays small enough to inline.
        if (handlesAt != Body.HandleChanges)
        {
            TakeAll();
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void TakeAll()
    {
        long now = Body.HandleChanges;
        world = null;
        severalWorlds = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            handles[i] = b?.Handle;
            Meet(b?.World);
        }

        handlesAt = now;
    }

    private void Meet(PhysicsWorld? w)
    {
        if (w is not null && !ReferenceEquals(w, world))
        {
            severalWorlds |= world is not null;
            world = w;
        }
    }

    /// <summary>
    /// The owner has looked at every slot (after <see cref="Refresh"/>) and keeps its answer: it
    /// stands while <see cref="UnchangedSinceLook"/>. Slots whose library bodies lie in several
    /// worlds are never unchanged.
    /// </summary>
    public void NoteLook()
    {
        lookHolds = !severalWorlds;
        lookedHandlesAt = handlesAt;
        lookedAt = world?.SleepChanges ?? 0;
    }

    /// <summary>
    /// Whether no slot changed, no body anywhere took or gave back its library body and no library
    /// body of the slots may have woken or fallen asleep since the last <see cref="NoteLook"/>.
    /// </summary>
    public bool UnchangedSinceLook() =>
        lookHolds && lookedHandlesAt == Body.HandleChanges && (world is null || world.SleepChanges == lookedAt);
}
