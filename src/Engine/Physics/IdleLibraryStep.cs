using System.Reflection;
using nkast.Aether.Physics2D.Dynamics;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Knockabout.Engine.Physics;

/// <summary>
/// The library's step when every body in it is asleep, without its walks over every body.
/// <para>With nothing awake the library's step changes only two things: its contact update asks
/// the filter again for contacts flagged by a filter change (and drops those it now refuses), and
/// its search for new pairs takes the shapes moved or added since the last step. Everything else
/// it does (clearing island marks, looking for awake bodies to solve, moving the shapes of solved
/// bodies, clearing forces, which sleeping bodies never hold) walks every body and contact to
/// change nothing. A resting pile of thousands of bodies spent most of its frame there, growing
/// faster than the pile as the walks left the cache. This does the two things, in the library's
/// order and with its own code, and leaves the rest out.</para>
/// <para>It stands in only when the result is the same: no body the step walks is awake (the
/// dormant islands have already given back any woken body, so those bodies are all that could
/// be), the step lasts as long as the library's last one (the library scales its warm start by the
/// ratio of the two), and the world has no controllers. It relies on the library's contact update
/// (an internal method of Aether 2.2.0, found once by name); without it the library always steps.</para>
/// <para>Lifecycle: one per <see cref="PhysicsWorld"/>, made with it.</para>
/// </summary>
internal sealed class IdleLibraryStep
{
    private readonly AWorld world;
    private readonly Action? updateContacts;
    private readonly nkast.Aether.Physics2D.Collision.BroadphaseDelegate pairFound;
    private float lastStep = float.NaN;

    // The world's sleep-change count when the walked bodies were last all found asleep (-1: never).
    private long noneAwakeAt = -1;

    // Pairs the idle step's search for new pairs handed to the library (each may make a contact).
    private int pairsFound;

    public IdleLibraryStep(AWorld world)
    {
        this.world = world;
        var collide = typeof(ContactManager).GetMethod("Collide", BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
        if (collide is not null && collide.ReturnType == typeof(void))
        {
            updateContacts = collide.CreateDelegate<Action>(world.ContactManager);
        }

        var addPair = world.ContactManager.OnBroadphaseCollision;
        pairFound = (int proxyA, int proxyB) =>
        {
            pairsFound++;
            addPair(proxyA, proxyB);
        };
    }

    /// <summary>How many steps stood in for the library's since the world was made (diagnostics and tests).</summary>
    public long IdleSteps { get; private set; }

    /// <summary>Whether the idle form may stand in at all (on by default; tests turn it off to compare with the library's own steps).</summary>
    public bool Allowed { get; set; } = true;

    /// <summary>
    /// One library step of <paramref name="h"/> seconds: the idle form when it gives the library's
    /// result, else the library's own (<paramref name="step"/>). <paramref name="walked"/> are the
    /// bodies the world's step walks (all but those resting in dormant islands); <paramref name="sleepChanges"/>
    /// is the world's count (<see cref="PhysicsWorld.SleepChanges"/>): while it stays where it was
    /// when they were last all found asleep, they still are. Returns whether the step may have
    /// woken or put to sleep a library body: the library's own always may; the idle form only
    /// through a contact it made (a new contact wakes its bodies) or dropped.
    /// </summary>
    public bool Step(float h, List<Body> walked, Action<float> step, long sleepChanges)
    {
        if (Allowed && h == lastStep && updateContacts is not null && world.ControllerList.Count == 0 && NoneAwake(walked, sleepChanges))
        {
            int contactsBefore = world.ContactCount;
            pairsFound = 0;
            updateContacts();
            world.ContactManager.BroadPhase.UpdatePairs(pairFound);
            IdleSteps++;
            return pairsFound != 0 || world.ContactCount != contactsBefore;
        }

        step(h);
        lastStep = h;
        return true;
    }

    private bool NoneAwake(List<Body> walked, long sleepChanges)
    {
        if (sleepChanges == noneAwakeAt)
        {
            return true;
        }

        if (!NoneAwake(walked))
        {
            return false;
        }

        noneAwakeAt = sleepChanges;
        return true;
    }

    private static bool NoneAwake(List<Body> walked)
    {
        for (int i = 0; i < walked.Count; i++)
        {
            var h = walked[i].Handle;
            if (h is not null && h.Awake && h.BodyType != ABodyType.Static)
            {
                return false;
            }
        }

        return true;
    }
}
