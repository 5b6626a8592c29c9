using nkast.Aether.Physics2D.Collision;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Knockabout.Engine.Physics;

/// <summary>
/// Keeps sleeping islands out of the library's step. The library walks every contact it holds in
/// each step, asleep or not (a resting pile of 6,400 bodies kept ~37,000 contacts and cost 8 ms a
/// step doing nothing), so once an island sleeps (every body in it asleep and dynamic, bodies
/// joined by enabled joints or touching solid contacts, as the library builds islands) its
/// contacts among its own bodies and with static bodies are taken out of the library and kept here
/// with all the library knew of them: manifold and warm-start impulses, touching, friction,
/// restitution. The <see cref="CollisionFilter"/> keeps the library from making them again while
/// the island is dormant. Bodies, their shapes in the broad phase and their joints stay, so point,
/// area and ray queries and trigger areas find a dormant body as any other, and an awake body
/// coming near makes a new contact with it, which wakes it as in the library.
/// A dormant island whose body is awake again (a new contact, a force, an impulse, a velocity, a
/// placement, a joint made or broken) gets its contacts back as they were, and its bodies wake,
/// as the library wakes a whole island: before each library step and right after it (so the
/// contact reports of a step that woke it see its contacts). So does an island whose shapes,
/// filter or kind are about to change or whose body leaves (<see cref="Stir"/>), and one a static
/// shape moves or appears on (<see cref="StirAround"/>), so those changes meet the contacts the
/// library would have had. Contact reports see no difference: a contact given back still touches
/// (no new beginning), one that no longer touches ends at its next update as usual, and one whose
/// bodies moved apart meanwhile ends at once.
/// Lifecycle: one per world, driven by it; allocates nothing once its lists have grown.
/// </summary>
internal sealed class DormantIslands
{
    private readonly PhysicsWorld world;

    // Slot i holds the island whose bodies carry DormantIsland = i + 1; a free slot holds null.
    private readonly List<Island?> slots = [];
    private readonly Stack<Island> spare = new();
    private readonly List<ABody> stack = [];
    private readonly List<Body> walked = [];

    // Every island's bodies and kept contacts, each island a run of both. Sized as the world's
    // bodies and contacts grow, so a pile that falls asleep late allocates nothing then.
    private readonly List<Body> bodyStore = [];

    // The library bodies of bodyStore, index for index: the once-a-step look for a woken body
    // reads only these, not every facade body on the way. A dormant body's library body stays
    // the same while it is dormant (its body leaves only through Stir, which restores it first).
    private readonly List<ABody?> handleStore = [];
    private readonly List<KeptContact> contactStore = [];

    /// <summary>Bodies whose shapes are paired again at a time while an island is taken out.</summary>
    private const int PairingRun = 32;

    private nkast.Aether.Physics2D.Collision.BroadphaseDelegate? pairAdder;
    private readonly List<Island> waking = [];
    private readonly BroadPhaseQueryCallback collectAround;
    private int live;

    // Counts the searches for new sleepers; a sleeping island that could not go out (it touches a
    // kinematic or awake body, or another dormant island) is walked again only RetrySteps later.
    private int sleeperSearches;
    private const int RetrySteps = 25;

    // The world's sleep-change count when the last look before a step found no dormant body awake
    // and none touched by a moving body (-1: not since the last change). While the count stays,
    // no body has woken or moved since, so the next look would find the same.
    private long quietAt = -1;

    internal DormantIslands(PhysicsWorld world)
    {
        this.world = world;
        collectAround = CollectAround;
    }

    /// <summary>Islands taken out now (diagnostics and tests).</summary>
    internal int Count => live;

    /// <summary>
    /// Whether the library must not make a contact between these bodies: both lie in one dormant
    /// island, or one is dormant and the other static (the contacts kept here).
    /// </summary>
    internal static bool Keeps(ABody a, ABody b)
    {
        int ia = a.Tag is Body ba ? ba.DormantIsland : 0;
        int ib = b.Tag is Body bb ? bb.DormantIsland : 0;
        return (ia != 0 && (ia == ib || b.BodyType == ABodyType.Static)) || (ib != 0 && a.BodyType == ABodyType.Static);
    }

    /// <summary>
    /// Before a library step: islands with a body awake again, or that an awake body is about to
    /// touch, get their contacts back.
    /// </summary>
    internal void BeforeStep()
    {
        if (live == 0 || world.SleepChanges == quietAt)
        {
            return;
        }

        // The touch test walks the smaller side: the dormant bodies' contacts left with the
        // library (those with bodies outside), or the moving bodies' contacts.
        if (FewerDormant)
        {
            WakeWoken(touches: true);
        }
        else
        {
            WakeWoken(touches: false);
            WakeAround(touches: true);
        }

        quietAt = world.SleepChanges;
    }

    /// <summary>After a step (and the rest sleeper): islands woken in it come back.</summary>
    internal void WakeAfterStep()
    {
        if (live == 0 || world.SleepChanges == quietAt)
        {
            return;
        }

        if (FewerDormant)
        {
            WakeWoken(touches: false);
        }
        else
        {
            WakeAround(touches: false);
        }
    }

    private bool FewerDormant => bodyStore.Count <= world.StepBodyList.Count;

    /// <summary>
    /// Within a step only a moving body wakes a dormant one (a new contact, a contact that starts to
    /// touch, an island walk through a touching contact or a joint), so only the moving bodies'
    /// neighbours are looked at: their islands come back when one of their bodies is awake or, with
    /// <paramref name="touches"/> (before a step), when a moving body's shape touches it now: the
    /// library's update at the start of the step would find that contact touching and solve the
    /// whole island with it, and without its contacts the island would drop through what it lies on.
    /// </summary>
    private void WakeAround(bool touches)
    {
        var list = world.StepBodyList;
        for (int i = 0; i < list.Count; i++)
        {
            var h = list[i].Handle;
            if (h is null || !h.Awake || h.BodyType == ABodyType.Static)
            {
                continue;
            }

            if (list[i].DormantIsland != 0)
            {
                Waking(list[i]);
            }

            for (var ce = h.ContactList; ce is not null; ce = ce.Next)
            {
                if (ce.Other.Tag is Body { DormantIsland: > 0 } d
                    && (ce.Other.Awake || (touches && (ce.Contact.IsTouching || Touches(ce.Contact.FixtureA, ce.Contact.FixtureB)))))
                {
                    Waking(d);
                }
            }

            for (var je = h.JointList; je is not null; je = je.Next)
            {
                if (je.Other?.Tag is Body { DormantIsland: > 0 } d && je.Other.Awake)
                {
                    Waking(d);
                }
            }
        }

        RestoreWaking();
    }

    /// <summary>Whether a contact left with dormant <paramref name="h"/> has a moving body on its other side whose shape touches it now.</summary>
    private static bool TouchedByMoving(ABody h)
    {
        for (var ce = h.ContactList; ce is not null; ce = ce.Next)
        {
            var other = ce.Other;
            if (other.Awake && other.BodyType != ABodyType.Static
                && (ce.Contact.IsTouching || Touches(ce.Contact.FixtureA, ce.Contact.FixtureB)))
            {
                return true;
            }
        }

        return false;
    }

    private void Waking(Body dormantBody)
    {
        var island = slots[dormantBody.DormantIsland - 1]!;
        if (!waking.Contains(island))
        {
            waking.Add(island);
        }
    }

    /// <summary>
    /// After a step's write-back: islands of <paramref name="bodies"/> that fell asleep go out.
    /// <paramref name="mayHoldSleepers"/> false says that none of them is an asleep, dynamic body
    /// outside the dormant islands (the write-back saw each), so there is nothing to walk.
    /// </summary>
    internal void TakeOutSleepers(List<Body> bodies, bool mayHoldSleepers)
    {
        Reserve(world.BodyCount, world.World.ContactCount);
        sleeperSearches++;
        if (!mayHoldSleepers)
        {
            return;
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var h = b.Handle;
            if (b.DormantIsland == 0 && h is not null && !h.Awake && h.BodyType == ABodyType.Dynamic
                && b.DormantRetry - sleeperSearches <= 0)
            {
                TakeOut(b);
            }
        }
    }

    private void Reserve(int bodyCount, int contactCount)
    {
        if (bodyStore.Capacity < bodyCount)
        {
            int n = Math.Max(bodyCount, bodyStore.Capacity * 2);
            bodyStore.Capacity = n;
            handleStore.Capacity = n;
            walked.Capacity = n;
            stack.Capacity = n;
        }

        if (contactStore.Capacity < contactCount)
        {
            contactStore.Capacity = Math.Max(contactCount, contactStore.Capacity * 2);
        }
    }

    /// <summary>Something is about to change <paramref name="handle"/>'s shapes, filter, kind or presence: a dormant island it lies in comes back first.</summary>
    internal void Stir(ABody? handle)
    {
        if (live > 0 && handle?.Tag is Body { DormantIsland: > 0 } b)
        {
            Restore(slots[b.DormantIsland - 1]!);
        }
    }

    /// <summary>A static <paramref name="handle"/> moved or took new shapes: dormant islands its shapes now reach come back.</summary>
    internal void StirAround(ABody? handle)
    {
        if (live == 0 || handle is null || handle.World is null)
        {
            return;
        }

        var broadPhase = handle.World.ContactManager.BroadPhase;
        var fixtures = handle.FixtureList;
        for (int i = 0; i < fixtures.Count; i++)
        {
            var f = fixtures[i];
            for (int p = 0; p < f.ProxyCount; p++)
            {
                broadPhase.GetFatAABB(f.Proxies[p].ProxyId, out var box);
                broadPhase.Query(collectAround, ref box);
            }
        }

        RestoreWaking();
    }

    private bool CollectAround(int proxyId)
    {
        var proxy = world.World.ContactManager.BroadPhase.GetProxy(proxyId);
        if (proxy.Fixture?.Body?.Tag is Body { DormantIsland: > 0 } b)
        {
            Waking(b);
        }

        return true;
    }

    /// <summary>
    /// Islands with a body awake again (anything that wakes, pushes, moves, joins or unjoins a body
    /// wakes it in the library, within a step or outside it) or, with <paramref name="touches"/>,
    /// touched now by a moving body (see <see cref="WakeAround"/>).
    /// </summary>
    private void WakeWoken(bool touches)
    {
        for (int s = 0; s < slots.Count; s++)
        {
            var island = slots[s];
            if (island is null)
            {
                continue;
            }

            var handles = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(handleStore).Slice(island.BodyStart, island.BodyCount);
            for (int i = 0; i < handles.Length; i++)
            {
                var h = handles[i];
                if (h is null || h.Awake || (touches && TouchedByMoving(h)))
                {
                    waking.Add(island);
                    break;
                }
            }
        }

        RestoreWaking();
    }

    /// <summary>Whether two solid fixtures' shapes overlap now (the library's own test for touching shapes, on the colliders' kept distance proxies).</summary>
    private static bool Touches(AFixture a, AFixture b)
    {
        if (a.IsSensor || b.IsSensor || a.Tag is not Collider ca || b.Tag is not Collider cb)
        {
            return false;
        }

        int ia = ca.Fixtures.IndexOf(a);
        int ib = cb.Fixtures.IndexOf(b);
        if (ia < 0 || ib < 0)
        {
            return false;
        }

        a.Body.GetTransform(out var xa);
        b.Body.GetTransform(out var xb);
        var input = new DistanceInput
        {
            ProxyA = ca.Proxies[ia],
            ProxyB = cb.Proxies[ib],
            TransformA = xa,
            TransformB = xb,
            UseRadii = true,
        };
        Distance.ComputeDistance(out var output, out _, input);
        return output.Distance < 10f * nkast.Aether.Physics2D.Settings.Epsilon;
    }

    private void RestoreWaking()
    {
        for (int i = 0; i < waking.Count; i++)
        {
            Restore(waking[i]);
        }

        waking.Clear();
    }

    /// <summary>Walks the island of sleeping <paramref name="seed"/> and takes it out when every body in it sleeps and is dynamic.</summary>
    private void TakeOut(Body seed)
    {
        int slot = FreeSlot();
        int id = slot + 1;
        walked.Clear();
        stack.Clear();
        seed.DormantIsland = id;
        walked.Add(seed);
        stack.Add(seed.Handle!);
        // The walk goes on after a body that cannot sleep with the island, so every body of it
        // waits before it is tried again.
        bool whole = true;
        while (stack.Count > 0)
        {
            var x = stack[^1];
            stack.RemoveAt(stack.Count - 1);
            for (var ce = x.ContactList; ce is not null; ce = ce.Next)
            {
                var c = ce.Contact;
                if (c.IsTouching && c.Enabled && !c.FixtureA.IsSensor && !c.FixtureB.IsSensor)
                {
                    whole &= Join(ce.Other, id);
                }
            }

            // Every joint, as the library's islands take them, enabled or not.
            for (var je = x.JointList; je is not null; je = je.Next)
            {
                whole &= Join(je.Other, id);
            }
        }

        if (!whole)
        {
            for (int i = 0; i < walked.Count; i++)
            {
                walked[i].DormantIsland = 0;
                walked[i].DormantRetry = sleeperSearches + RetrySteps;
            }

            walked.Clear();
            return;
        }

        var island = spare.Count > 0 ? spare.Pop() : new Island();
        island.BodyStart = bodyStore.Count;
        island.BodyCount = walked.Count;
        bodyStore.AddRange(walked);
        for (int i = 0; i < walked.Count; i++)
        {
            handleStore.Add(walked[i].Handle);
        }

        walked.Clear();
        slots[slot] = island;
        live++;
        world.NoteSleepChange();
        KeepContacts(island, id);
        world.MarkStepBodiesDirty();
    }

    /// <summary>Adds <paramref name="other"/> to the island being walked; false when it cannot sleep with it (awake, kinematic, another island's, not ours).</summary>
    private bool Join(ABody? other, int id)
    {
        // A joint to a fixed point has no body at its far end; static bodies carry nothing between bodies.
        if (other is null || other.BodyType == ABodyType.Static)
        {
            return true;
        }

        if (other.Tag is not Body body || other.Awake || other.BodyType != ABodyType.Dynamic)
        {
            return false;
        }

        if (body.DormantIsland == id)
        {
            return true;
        }

        if (body.DormantIsland != 0)
        {
            return false;
        }

        body.DormantIsland = id;
        walked.Add(body);
        stack.Add(other);
        return true;
    }

    /// <summary>Keeps the island's contacts among its bodies and with static bodies, then has the library drop them.</summary>
    private void KeepContacts(Island island, int id)
    {
        island.ContactStart = contactStore.Count;
        int end = island.BodyStart + island.BodyCount;
        for (int i = island.BodyStart; i < end; i++)
        {
            var h = bodyStore[i].Handle!;
            for (var ce = h.ContactList; ce is not null; ce = ce.Next)
            {
                var c = ce.Contact;
                var other = ce.Other;
                bool inside = other.Tag is Body ob && ob.DormantIsland == id;
                if (!(inside || other.BodyType == ABodyType.Static) || (inside && c.FixtureA.Body != h))
                {
                    // Contacts with bodies outside stay; one between two of ours is kept once, from side A.
                    continue;
                }

                contactStore.Add(new KeptContact(c));

                // Neither touching nor with points, its removal neither reports an end nor wakes the bodies.
                c.IsTouching = false;
                c.Manifold.PointCount = 0;
            }
        }

        island.ContactCount = contactStore.Count - island.ContactStart;
        var manager = world.World.ContactManager;
        for (int i = island.BodyStart; i < end; i++)
        {
            // The group change also touches the shapes, and the library looks for new pairs of every
            // touched shape at once: for a whole pile that outgrows its pair buffer. Pairing them a
            // few bodies at a time keeps the search as small as a step's own.
            if ((i - island.BodyStart) % PairingRun == PairingRun - 1)
            {
                pairAdder ??= manager.OnBroadphaseCollision;
                manager.BroadPhase.UpdatePairs(pairAdder);
            }

            var fixtures = bodyStore[i].Handle!.FixtureList;
            for (int f = 0; f < fixtures.Count; f++)
            {
                // A change of the group flags the fixture's contacts: the library's next update asks
                // the filter again, which drops the kept ones.
                var fixture = fixtures[f];
                short group = fixture.CollisionGroup;
                fixture.CollisionGroup = (short)(group == 0 ? 1 : 0);
                fixture.CollisionGroup = group;
            }
        }
    }

    /// <summary>Gives the island's contacts back to the library as they were and wakes its bodies.</summary>
    private void Restore(Island island)
    {
        int bodyEnd = island.BodyStart + island.BodyCount;
        int slot = island.BodyCount > 0 ? bodyStore[island.BodyStart].DormantIsland - 1 : -1;
        var manager = world.World.ContactManager;
        var broadPhase = manager.BroadPhase;
        for (int i = island.BodyStart; i < bodyEnd; i++)
        {
            bodyStore[i].DormantIsland = 0;
            var h = bodyStore[i].Handle;
            if (h is null)
            {
                continue;
            }

            var fixtures = h.FixtureList;
            for (int f = 0; f < fixtures.Count; f++)
            {
                var fixture = fixtures[f];
                for (int p = 0; p < fixture.ProxyCount; p++)
                {
                    broadPhase.TouchProxy(fixture.Proxies[p].ProxyId);
                }
            }
        }

        // The library pairs the touched shapes again now, making the kept contacts anew (a new contact wakes its bodies).
        broadPhase.UpdatePairs(manager.OnBroadphaseCollision);

        int contactEnd = island.ContactStart + island.ContactCount;
        for (int i = island.ContactStart; i < contactEnd; i++)
        {
            var k = contactStore[i];
            var c = Find(k);
            if (c is not null)
            {
                k.PutBack(c);
            }
            else if (k.Touching && k.A.Body is not null && k.B.Body is not null)
            {
                // Moved apart while dormant: the library would have ended it at its next update.
                world.Contacts.QueueEnd(k.A, k.B);
            }
        }

        for (int i = island.BodyStart; i < bodyEnd; i++)
        {
            if (bodyStore[i].Handle is { } h)
            {
                h.Awake = true;
            }
        }

        world.NoteSleepChange();
        Release(island);
        if (slot >= 0 && slot < slots.Count && ReferenceEquals(slots[slot], island))
        {
            slots[slot] = null;
        }

        spare.Push(island);
        live--;
        world.MarkStepBodiesDirty();
    }

    /// <summary>Drops the island's runs from the stores, closing the gaps (the islands after it move down).</summary>
    private void Release(Island island)
    {
        bodyStore.RemoveRange(island.BodyStart, island.BodyCount);
        handleStore.RemoveRange(island.BodyStart, island.BodyCount);
        contactStore.RemoveRange(island.ContactStart, island.ContactCount);
        for (int s = 0; s < slots.Count; s++)
        {
            var other = slots[s];
            if (other is null || ReferenceEquals(other, island))
            {
                continue;
            }

            if (other.BodyStart > island.BodyStart)
            {
                other.BodyStart -= island.BodyCount;
            }

            if (other.ContactStart > island.ContactStart)
            {
                other.ContactStart -= island.ContactCount;
            }
        }

        island.BodyCount = island.ContactCount = 0;
    }

    /// <summary>The library's contact between the kept pair's fixtures, or null.</summary>
    private static AContact? Find(in KeptContact k)
    {
        var body = k.A.Body;
        if (body is null || k.B.Body is null)
        {
            return null;
        }

        for (var ce = body.ContactList; ce is not null; ce = ce.Next)
        {
            var c = ce.Contact;
            if ((c.FixtureA == k.A && c.FixtureB == k.B && c.ChildIndexA == k.ChildA && c.ChildIndexB == k.ChildB)
                || (c.FixtureA == k.B && c.FixtureB == k.A && c.ChildIndexA == k.ChildB && c.ChildIndexB == k.ChildA))
            {
                return c;
            }
        }

        return null;
    }

    private int FreeSlot()
    {
        for (int i = 0; i < slots.Count; i++)
        {
            if (slots[i] is null)
            {
                return i;
            }
        }

        slots.Add(null);
        return slots.Count - 1;
    }

    /// <summary>One dormant island: its runs of bodies and kept contacts in the stores.</summary>
    private sealed class Island
    {
        public int BodyStart;
        public int BodyCount;
        public int ContactStart;
        public int ContactCount;
    }

    /// <summary>
    /// A contact taken out of the library, with what its next update needs of it: whether it
    /// touched, its surface, and its points' ids and impulses (the library carries impulses over
    /// by id, so a woken pile starts from the push it rested on, as a library island does).
    /// </summary>
    private readonly struct KeptContact
    {
        public readonly AFixture A;
        public readonly AFixture B;
        public readonly short ChildA;
        public readonly short ChildB;
        public readonly bool Touching;
        public readonly byte PointCount;
        public readonly uint Id0;
        public readonly uint Id1;
        public readonly float Normal0;
        public readonly float Normal1;
        public readonly float Tangent0;
        public readonly float Tangent1;
        public readonly float Friction;
        public readonly float Restitution;

        public KeptContact(AContact c)
        {
            A = c.FixtureA;
            B = c.FixtureB;
            ChildA = (short)c.ChildIndexA;
            ChildB = (short)c.ChildIndexB;
            Touching = c.IsTouching;
            var m = c.Manifold;
            PointCount = (byte)Math.Clamp(m.PointCount, 0, 2);
            Id0 = m.Points[0].Id.Key;
            Id1 = m.Points[1].Id.Key;
            Normal0 = m.Points[0].NormalImpulse;
            Normal1 = m.Points[1].NormalImpulse;
            Tangent0 = m.Points[0].TangentImpulse;
            Tangent1 = m.Points[1].TangentImpulse;
            Friction = c.Friction;
            Restitution = c.Restitution;
        }

        /// <summary>Puts the kept state on the library's new contact for the pair.</summary>
        public void PutBack(AContact c)
        {
            // Point ids name features of side A and B: they fit only a contact with the same sides.
            if (c.FixtureA == A)
            {
                var points = c.Manifold.Points;
                var p0 = points[0];
                var p1 = points[1];
                p0.Id.Key = Id0;
                p0.NormalImpulse = Normal0;
                p0.TangentImpulse = Tangent0;
                p1.Id.Key = Id1;
                p1.NormalImpulse = Normal1;
                p1.TangentImpulse = Tangent1;
                points[0] = p0;
                points[1] = p1;
                c.Manifold.Points = points;
                c.Manifold.PointCount = PointCount;
            }

            c.IsTouching = Touching;
            c.Friction = Friction;
            c.Restitution = Restitution;
        }
    }
}
