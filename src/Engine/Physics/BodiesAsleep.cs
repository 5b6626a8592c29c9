using Knockabout.Engine.Core;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Knockabout.Engine.Physics;

/// <summary>
/// A rest condition (<see cref="IRestCondition"/>) that holds while every listed body sleeps in
/// the physics world: for a behaviour whose frame step does nothing while its bodies rest, as no
/// wake reaches it when the physics or anything else wakes one of them. A body without its
/// library body (not yet built, or gone) does not sleep: its placement and velocity are then its
/// own fields, which a sleep would not keep.
/// Lifecycle: made and filled by its behaviour, refilled whenever its bodies may be others;
/// holds no more than the references it is given.
/// </summary>
public sealed class BodiesAsleep : IRestCondition
{
    private readonly List<Body> bodies = [];

    // The bodies' library bodies as they were at Body.HandleChanges == handlesAt: asked once a
    // frame by a resting crowd, the flags are read straight from these, without each facade body
    // on the way. Taken again whenever any body took or gave back its library body since.
    private readonly List<ABody?> handles = [];
    private long handlesAt = -1;

    /// <summary>How many bodies are listed.</summary>
    public int Count => bodies.Count;

    /// <summary>Lists no body (the condition then holds).</summary>
    public void Clear()
    {
        bodies.Clear();
        handlesAt = -1;
    }

    /// <summary>Lists <paramref name="body"/> too.</summary>
    public void Add(Body body)
    {
        ArgumentNullException.ThrowIfNull(body);
        bodies.Add(body);
        handlesAt = -1;
    }

    public bool Holds()
    {
        long now = Body.HandleChanges;
        if (handlesAt != now)
        {
            handles.Clear();
            for (int i = 0; i < bodies.Count; i++)
            {
                handles.Add(bodies[i].Handle);
            }

            handlesAt = now;
        }

        for (int i = 0; i < handles.Count; i++)
        {
            if (handles[i] is not { Awake: false })
            {
                return false;
            }
        }

        return true;
    }
}
