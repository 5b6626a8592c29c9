using Knockabout.Engine.Core;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Knockabout.Engine.Physics;

/// <summary>
/// The contact and trigger reports of one physics world: begun and ended contacts are captured while
/// the library steps, trigger changes and persisting contacts right after it, all into one buffer
/// that is then sent to the behaviours (<see cref="IContactReceiver"/>, <see cref="ITriggerReceiver"/>), side A
/// first. The contacts that ended go out before the ones that began, each kind in the library's
/// order: both were found at the same instant, and a body that leaves one thing and enters the
/// next in a step (a bullet through a row of things) hears them in the order they happened.
/// Only kinds some receiver listens to are captured. Owned by its world; lives as long as it.
/// </summary>
internal sealed class ContactEvents
{
    // Masks of the receiver methods a collider's receivers implement (see ContactHooks).
    private const int BeginBit = 1 << (int)ContactEventKind.Begin;
    private const int PersistBit = 1 << (int)ContactEventKind.Persist;
    private const int EndBit = 1 << (int)ContactEventKind.End;

    private readonly PhysicsWorld world;
    private readonly List<ContactEvent> events = [];
    private readonly List<ContactEvent> laterEvents = [];
    private readonly HashSet<AContact> begunThisStep = new(ReferenceEqualityComparer.Instance);
    private readonly ContactReport report = new();
    private int receiversVersion;
    private bool dispatching;

    // A begin was queued, and an end after it: the ends are moved ahead before sending.
    private bool begunQueued;
    private bool endAfterBegin;

    // Pairs ignored by the end of the last dispatch: persisting reports need the ignore test only
    // when a pair was ignored since (the library drops the contacts of pairs ignored before a step
    // during that step).
    private int ignoresAddedSeen;

    internal ContactEvents(PhysicsWorld world) => this.world = world;

    /// <summary>Colliders, bodies or behaviours came or went: each collider works out its receivers again when next asked.</summary>
    internal void NoteReceiversChanged() => receiversVersion++;

    /// <summary>Queues a report for the next dispatch.</summary>
    internal void Queue(in ContactEvent e) => events.Add(e);

    /// <summary>After a step: captures the persisting contacts, sends everything queued, forgets the step's beginnings.</summary>
    /// <param name="bodies">The bodies the step walks: every body that may move is among them.</param>
    internal void EndStep(List<Body> bodies)
    {
        CollectPersist(bodies);
        Dispatch();
        begunThisStep.Clear();
    }

    /// <summary>Whether a receiver on either side hears any of the kinds in <paramref name="kinds"/> (a mask).</summary>
    internal bool Listened(Collider a, Collider b, int kinds) =>
        ((a.ListenedKinds(receiversVersion) | b.ListenedKinds(receiversVersion)) & kinds) != 0;

    internal bool OnBeginContact(AContact contact)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b)
        {
            return true;
        }

        if (Listened(a, b, BeginBit))
        {
            events.Add(Capture(contact, a, b, ContactEventKind.Begin, true));
            begunQueued = true;
        }

        // Its first step is reported as a beginning, never as persisting, heard or not.
        if (Listened(a, b, PersistBit))
        {
            begunThisStep.Add(contact);
        }

        return true;
    }

    internal void OnEndContact(AContact contact) => QueueEnd(contact.FixtureA, contact.FixtureB);

    /// <summary>Queues the end of the touching contact between two fixtures on bodies, when it is heard.</summary>
    internal void QueueEnd(AFixture? fa, AFixture? fb)
    {
        if (fa?.Tag is not Collider a || fb?.Tag is not Collider b || !Listened(a, b, EndBit))
        {
            return;
        }

        var e = new ContactEvent
        {
            Kind = ContactEventKind.End,
            A = a,
            B = b,
            VelocityA = fa.Body.LinearVelocity.ToNumerics(),
            VelocityB = fb.Body.LinearVelocity.ToNumerics(),
        };
        events.Add(e);
        endAfterBegin |= begunQueued;
    }

    private static ContactEvent Capture(AContact contact, Collider a, Collider b, ContactEventKind kind, bool withPoints)
    {
        var e = new ContactEvent
        {
            Kind = kind,
            A = a,
            B = b,
            VelocityA = contact.FixtureA.Body.LinearVelocity.ToNumerics(),
            VelocityB = contact.FixtureB.Body.LinearVelocity.ToNumerics(),
        };
        if (withPoints)
        {
            contact.GetWorldManifold(out var normal, out var points);
            int count = Math.Min(contact.Manifold.PointCount, 2);
            e.Normal = normal.ToNumerics();
            e.PointCount = count;
            if (count > 0)
            {
                e.Point0 = points[0].ToNumerics();
            }

            if (count > 1)
            {
                e.Point1 = points[1].ToNumerics();
            }

            float impulse = 0f;
            for (int i = 0; i < count; i++)
            {
                impulse += contact.Manifold.Points[i].NormalImpulse;
            }

            e.NormalImpulse = impulse;
        }

        return e;
    }

    /// <summary>
    /// Every touching contact that did not begin in this step persists; captured now, sent with the
    /// rest. A contact whose bodies both rest (asleep, or asleep against a static body) is left out
    /// while they sleep: nothing about it changes, the library does not even update it, and in a
    /// sleeping pile these were thousands of reports a step that said only "still here". A receiver
    /// keeps what the last report before the sleep told it; the next change wakes the bodies and
    /// the reports resume.
    /// </summary>
    private void CollectPersist(List<Body> bodies)
    {
        // A pile at rest keeps thousands of touching contacts, none reported while it sleeps: with
        // no body moving nothing is walked, and with one (a limb still settling on a sleeping pile)
        // only that body's own contacts are. Both the library's contact list and a body's contact
        // edges take new contacts at their front, so one body's contacts come in the same order
        // either way and the reports go out as the whole walk would send them.
        var moving = FindMoving(bodies, out bool several);
        if (moving is null)
        {
            return;
        }

        if (!several)
        {
            for (var edge = moving.ContactList; edge is not null; edge = edge.Next)
            {
                CollectPersist(edge.Contact);
            }

            return;
        }

        // Most contacts of a crowd are shapes whose boxes merely overlap: the contact's own flags
        // turn those away before its shapes and bodies are looked at.
        var head = world.World.ContactList;
        for (var c = head.Next; c != head && c is not null; c = c.Next)
        {
            if (c.IsTouching && c.Enabled && (Moving(c.FixtureA.Body) || Moving(c.FixtureB.Body)))
            {
                CollectPersist(c);
            }
        }
    }

    /// <summary>The persisting report of <paramref name="c"/>, one of whose bodies moves, when it is heard and did not begin this step.</summary>
    private void CollectPersist(AContact c)
    {
        if (c is null || !c.IsTouching || !c.Enabled || c.FixtureA.IsSensor || c.FixtureB.IsSensor)
        {
            return;
        }

        if (c.FixtureA.Tag is not Collider a || c.FixtureB.Tag is not Collider b || !Listened(a, b, PersistBit))
        {
            return;
        }

        if (begunThisStep.Count > 0 && begunThisStep.Contains(c))
        {
            return;
        }

        events.Add(Capture(c, a, b, ContactEventKind.Persist, true));
    }

    /// <summary>The first moving body of the world (awake, not static), or null; <paramref name="several"/> tells whether another moves too.</summary>
    private static nkast.Aether.Physics2D.Dynamics.Body? FindMoving(List<Body> bodies, out bool several)
    {
        several = false;
        nkast.Aether.Physics2D.Dynamics.Body? first = null;
        for (int i = 0; i < bodies.Count; i++)
        {
            var h = bodies[i].Handle;
            if (h is null || !Moving(h))
            {
                continue;
            }

            if (first is not null)
            {
                several = true;
                return first;
            }

            first = h;
        }

        return first;
    }

    private static bool Moving(nkast.Aether.Physics2D.Dynamics.Body body) =>
        body.Awake && body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static;

    private void Dispatch()
    {
        if (dispatching)
        {
            return;
        }

        dispatching = true;
        try
        {
            if (endAfterBegin)
            {
                EndsFirst();
            }

            // Reports sent here may end more contacts (a collider removed in a handler); those are
            // appended and go out in the same pass.
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (e.Kind == ContactEventKind.Persist
                    && (!e.A.HasFixtures || !e.B.HasFixtures || (world.Filter.IgnoresAdded != ignoresAddedSeen && world.Filter.IsIgnoring(e.A, e.B))))
                {
                    continue;
                }

                Send(e, true);
                Send(e, false);
            }
        }
        finally
        {
            events.Clear();
            begunQueued = false;
            endAfterBegin = false;
            ignoresAddedSeen = world.Filter.IgnoresAdded;
            dispatching = false;
        }
    }

    /// <summary>Moves the ended contacts ahead of everything else queued, keeping the order within each part.</summary>
    private void EndsFirst()
    {
        int ends = 0;
        for (int i = 0; i < events.Count; i++)
        {
            if (events[i].Kind == ContactEventKind.End)
            {
                events[ends++] = events[i];
            }
            else
            {
                laterEvents.Add(events[i]);
            }
        }

        for (int i = 0; i < laterEvents.Count; i++)
        {
            events[ends + i] = laterEvents[i];
        }

        laterEvents.Clear();
    }

    private void Send(in ContactEvent e, bool sideA)
    {
        var own = sideA ? e.A : e.B;
        var other = sideA ? e.B : e.A;
        int bit = ContactHooks.Bit(e.Kind);
        if ((own.ListenedKinds(receiversVersion) & bit) == 0)
        {
            return;
        }

        var list = own.Receivers(receiversVersion);
        for (int i = 0; i < list.Length; i++)
        {
            var (b, kinds) = list[i];
            if ((kinds & bit) == 0 || !b.InWorld || !b.Created)
            {
                continue;
            }

            // Filled for each receiver: one before may have reused the report through a nested query.
            report.Fill(e, sideA);

            try
            {
                Deliver(b, e.Kind, other);
            }
            catch (Exception ex)
            {
                world.Scene.Faults.Report(b, e.Kind.ToString(), ex);
            }
        }
    }

    private void Deliver(Behaviour b, ContactEventKind kind, Collider other)
    {
        // Only receivers of the kind are in the list for it (see ContactHooks).
        switch (kind)
        {
            case ContactEventKind.Begin:
                ((IContactReceiver)b).OnContactBegin(report);
                break;
            case ContactEventKind.Persist:
                ((IContactReceiver)b).OnContactPersist(report);
                break;
            case ContactEventKind.End:
                ((IContactReceiver)b).OnContactEnd(report);
                break;
            case ContactEventKind.TriggerEnter:
                ((ITriggerReceiver)b).OnTriggerEnter(other);
                break;
            case ContactEventKind.TriggerLeave:
                ((ITriggerReceiver)b).OnTriggerLeave(other);
                break;
        }
    }
}
