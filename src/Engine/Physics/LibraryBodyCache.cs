using ABody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Knockabout.Engine.Physics;

/// <summary>
/// A list of body slots (a body or none each) with the library body of each as it was when
/// <see cref="Body.HandleChanges"/> last stood where it stands now: the sleep flags of thousands
/// of bodies, asked every frame, are read straight from those, without each facade body on the way.
/// All are taken again at the first look after any body anywhere took or gave back its library
/// body. Lifecycle: owned by one watcher, filled and emptied by it; holds only the references given.
/// </summary>
internal sealed class LibraryBodyCache
{
    private readonly List<Body?> bodies = [];
    private readonly List<ABody?> handles = [];
    private long handlesAt = -1;

    public int Count => bodies.Count;

    public Body? this[int i]
    {
        get => bodies[i];
        set
        {
            bodies[i] = value;
            handles[i] = value?.Handle;
        }
    }

    public void Clear()
    {
        bodies.Clear();
        handles.Clear();
    }

    public void Add(Body? body)
    {
        bodies.Add(body);
        handles.Add(body?.Handle);
    }

    /// <summary>Takes slot <paramref name="i"/> out by moving the last slot into it (order is not kept).</summary>
    public void RemoveBySwap(int i)
    {
        int last = bodies.Count - 1;
        bodies[i] = bodies[last];
        handles[i] = handles[last];
        bodies.RemoveAt(last);
        handles.RemoveAt(last);
    }

    /// <summary>The library body of slot <paramref name="i"/> now (null for none, or for a body without one). Call <see cref="Refresh"/> first in each pass.</summary>
    public ABody? HandleAt(int i) => handles[i];

    /// <summary>Brings the kept library bodies up to date when any body's may have changed since.</summary>
    public void Refresh()
    {
        long now = Body.HandleChanges;
        if (handlesAt == now)
        {
            return;
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            handles[i] = bodies[i]?.Handle;
        }

        handlesAt = now;
    }
}
