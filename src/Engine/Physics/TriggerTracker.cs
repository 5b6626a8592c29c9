using Knockabout.Engine.Core;
using nkast.Aether.Physics2D.Collision;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Knockabout.Engine.Physics;

/// <summary>
/// Which colliders are inside which trigger areas of one physics world, worked out after each step
/// by the facade itself (the library's sensors allocate every step); changes are queued as enter
/// and leave reports with the world's <see cref="ContactEvents"/>. Owned by its world; lives as long as it.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly PhysicsWorld world;
    private readonly IReadOnlyList<Collider> colliders;

    // The colliders the pass looks at: trigger areas and those with overlaps to leave. Rebuilt
    // when the world asks (colliders came, went or changed shape), so a world without triggers walks nothing.
    private readonly List<Collider> scan = [];
    private readonly nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate triggerQuery;

    // The area being tested, kept in fields so the cached callback needs no closure.
    private Collider? triggerOwner;
    private AFixture? triggerFixture;
    private DistanceProxy triggerProxy;
    private ATransform triggerTransform;
    private List<Collider>? triggerFound;

    /// <param name="colliders">The world's registered colliders.</param>
    internal TriggerTracker(PhysicsWorld world, IReadOnlyList<Collider> colliders)
    {
        this.world = world;
        this.colliders = colliders;
        triggerQuery = OnTriggerCandidate;
    }

    /// <summary>
    /// Finds what overlaps each trigger area now and queues enter and leave events. A pair needs a
    /// body that is not of the static kind on at least one side, meets by layer, is not ignored
    /// and does not share a body; two overlapping triggers count once.
    /// </summary>
    /// <param name="rescan">Colliders came, went or changed shape since the last pass: find the areas again.</param>
    internal void Update(bool rescan)
    {
        if (rescan)
        {
            scan.Clear();
            for (int i = 0; i < colliders.Count; i++)
            {
                if (colliders[i].IsTrigger || colliders[i].OverlapCount > 0)
                {
                    scan.Add(colliders[i]);
                }
            }
        }

        for (int i = 0; i < scan.Count; i++)
        {
            var c = scan[i];
            if (!c.IsTrigger || !c.HasFixtures)
            {
                if (c.OverlapCount > 0)
                {
                    LeaveAll(c);
                }

                continue;
            }

            var found = c.OverlapScratch;
            found.Clear();
            triggerOwner = c;
            triggerFound = found;
            var fixtures = c.Fixtures;
            for (int f = 0; f < fixtures.Count; f++)
            {
                triggerFixture = fixtures[f];
                triggerProxy = c.Proxies[f];
                triggerFixture.Body.GetTransform(out triggerTransform);

                // From the shape at the body's pose now: the library keeps the fixture's own box
                // where the body was last placed by hand, not where the solver moved it, so a
                // trigger riding on a moving body would look for overlaps where it used to be.
                triggerFixture.Shape.ComputeAABB(out var box, ref triggerTransform, 0);
                world.World.QueryAABB(triggerQuery, ref box);
            }

            triggerOwner = null;
            triggerFixture = null;
            triggerFound = null;
            var before = c.Overlaps;
            for (int k = 0; k < found.Count; k++)
            {
                if (!before.Contains(found[k]))
                {
                    QueueTrigger(ContactEventKind.TriggerEnter, c, found[k]);
                }
            }

            for (int k = 0; k < before.Count; k++)
            {
                if (!found.Contains(before[k]))
                {
                    QueueTrigger(ContactEventKind.TriggerLeave, c, before[k]);
                }
            }

            c.SwapOverlaps();
        }
    }

    private bool OnTriggerCandidate(AFixture fixture)
    {
        var owner = triggerOwner!;
        if (fixture.Tag is not Collider other || ReferenceEquals(other, owner) || ReferenceEquals(fixture.Body, triggerFixture!.Body))
        {
            return true;
        }

        if ((other.IsTrigger && other.Id < owner.Id) || triggerFound!.Contains(other))
        {
            return true;
        }

        if (!Moves(owner.AttachedBodyRaw) && !Moves(other.AttachedBodyRaw))
        {
            return true;
        }

        if ((triggerFixture.CollidesWith & fixture.CollisionCategories) == 0 || (fixture.CollidesWith & triggerFixture.CollisionCategories) == 0)
        {
            return true;
        }

        if (world.Filter.IsIgnoring(owner, other))
        {
            return true;
        }

        int index = other.Fixtures.IndexOf(fixture);
        if (index < 0)
        {
            return true;
        }

        fixture.Body.GetTransform(out var xf);
        var input = new DistanceInput
        {
            ProxyA = triggerProxy,
            ProxyB = other.Proxies[index],
            TransformA = triggerTransform,
            TransformB = xf,
            UseRadii = true,
        };
        Distance.ComputeDistance(out var output, out _, input);
        if (output.Distance < 10f * nkast.Aether.Physics2D.Settings.Epsilon)
        {
            triggerFound.Add(other);
        }

        return true;
    }

    private static bool Moves(Body? body) => body is not null && body.Kind != BodyKind.Static;

    private void QueueTrigger(ContactEventKind kind, Collider trigger, Collider other)
    {
        if (!world.Contacts.Listened(trigger, other, ContactHooks.Bit(kind)))
        {
            return;
        }

        world.Contacts.Queue(new ContactEvent { Kind = kind, A = trigger, B = other });
    }

    private void LeaveAll(Collider trigger)
    {
        var list = trigger.Overlaps;
        for (int k = 0; k < list.Count; k++)
        {
            QueueTrigger(ContactEventKind.TriggerLeave, trigger, list[k]);
        }

        list.Clear();
    }

    /// <summary>A collider leaving the world leaves every trigger area it was in (and empties its own).</summary>
    internal void DropOverlaps(Collider collider)
    {
        if (collider.OverlapCount > 0)
        {
            LeaveAll(collider);
        }

        for (int i = 0; i < colliders.Count; i++)
        {
            if (colliders[i].OverlapCount > 0 && colliders[i].Overlaps.Remove(collider))
            {
                QueueTrigger(ContactEventKind.TriggerLeave, colliders[i], collider);
            }
        }
    }
}
