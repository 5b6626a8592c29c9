using System.Numerics;
using Knockabout.Engine.Core;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using ARevoluteJoint = nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using ASolverIterations = nkast.Aether.Physics2D.Dynamics.SolverIterations;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWheelJoint = nkast.Aether.Physics2D.Dynamics.Joints.WheelJoint;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Knockabout.Engine.Physics;

/// <summary>
/// The scene's 2D physics world (<see cref="Scene.Physics"/>), a facade over the physics library.
/// Units: metres, seconds, kilograms; gravity in m/s^2 (default (0, -9.81)).
/// Each physics step (<see cref="Step"/>, called by the scene after the per-step behaviours):
/// bodies whose objects moved are teleported and changed colliders rebuilt; gravity (times each
/// body's gravity scale; bodies at scale 1 take the library's own, identical gravity, the others get
/// scale x mass x gravity as a force), pending forces and kinematic turns are applied; the library steps
/// (split into equal sub-steps when a body would move more than the library's 2 m per step);
/// poses are written back to the objects, parents before children; joints over their break
/// force are removed and destroyed; then contact and trigger reports go to the behaviours.
/// Queries (<see cref="OverlapPoint"/>, <see cref="OverlapPointAll(Vector2, int)"/>,
/// <see cref="Raycast"/>) first bring moved bodies to their placements, see trigger areas, and
/// by default every layer; pass a bit mask of layers (bit n = layer n) to narrow them.
/// Layers 0..30 all meet by default (<see cref="SetLayerCollision"/>).
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = 0x7FFFFFFF;

    private const int LayerCount = 31;
    private const int MaxSubSteps = 8;

    // The library caps a step's travel at 2 m; stay a little under it.
    private const float MaxTravelPerStep = 1.9f;

    private const float UnlimitedRay = 100000f;

    private readonly Scene scene;
    private readonly AWorld world;
    private readonly ABody ground;
    private readonly int[] layerMasks = new int[LayerCount];
    private readonly List<Body> bodies = [];
    private readonly List<Collider> colliders = [];

    // The colliders the trigger pass looks at: trigger areas and those with overlaps to leave.
    // Rebuilt after colliders come, go or change shape, so a world without triggers walks nothing.
    private readonly List<Collider> triggerScan = [];
    private bool triggerScanDirty = true;
    private readonly List<Joint> joints = [];
    // Bodies with a force or a turn for the next step, each once, in the order they asked.
    private readonly List<Body> pendingBodies = [];

    // Bodies that scaled gravity or a frozen turn make each step look at; rebuilt when marked.
    private readonly List<Body> preStepBodies = [];
    private readonly List<ContactEvent> events = [];
    private readonly HashSet<AContact> begunThisStep = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<long> ignoredPairs = [];
    private readonly ContactReport report = new();
    private readonly nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate pointQuery;
    private readonly nkast.Aether.Physics2D.Dynamics.RayCastReportFixtureDelegate rayQuery;
    private readonly nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate triggerQuery;
    private readonly Comparison<Body> depthOrder = static (a, b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Serial.CompareTo(b.Serial);

    private Vector2 gravity = new(0f, -9.81f);
    private ASolverIterations iterations;
    // Moves of objects that carry a body or collider, and how many the last sync has seen: other
    // objects (widgets, backdrops) moving every frame send no sync through every body.
    private ulong physicsMoves;
    private ulong physicsMovesSeen;
    private bool preStepDirty = true;

    // The largest squared speed of a moving body since the last write-back, for the sub-step test.
    private float maxSpeedSq;
    private bool structureDirty;
    private bool orderDirty;
    private bool shapesDirty;
    private bool massDirty;
    private bool jointsDirty;
    private int seenMaterialChanges = -1;
    private int receiversVersion;

    // Pairs ignored so far, and by the end of the last dispatch: persisting reports need the
    // ignore test only when a pair was ignored since (the library drops the contacts of pairs
    // ignored before a step during that step).
    private int ignoresAdded;
    private int ignoresAddedSeen;

    // Masks of the hooks a collider's receivers override (see ContactHooks).
    private const int BeginBit = 1 << (int)ContactEventKind.Begin;
    private const int PersistBit = 1 << (int)ContactEventKind.Persist;
    private const int EndBit = 1 << (int)ContactEventKind.End;
    private int nextSerial;
    private int nextColliderId;
    private float inverseStep = 50f;
    private bool dispatching;

    // Query state, kept in fields so the cached callbacks need no closures.
    private AVector2 queryPoint;
    private int queryMask;
    private List<Collider>? queryResults;
    private Collider? queryFirst;
    private Collider? rayCollider;
    private AVector2 rayPoint;
    private AVector2 rayNormal;
    private float rayFraction;
    private Collider? triggerOwner;
    private AFixture? triggerFixture;
    private DistanceProxy triggerProxy;
    private ATransform triggerTransform;
    private List<Collider>? triggerFound;

    internal PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        world = new AWorld(gravity.ToAether());
        world.ContactManager.BeginContact = OnBeginContact;
        world.ContactManager.EndContact = OnEndContact;
        world.ContactManager.ContactFilter = ShouldCollide;
        ground = world.CreateBody(AVector2.Zero, 0f, ABodyType.Static);
        ground.IgnoreCCD = true;
        Array.Fill(layerMasks, AllLayers);
        iterations = new ASolverIterations
        {
            VelocityIterations = 8,
            PositionIterations = 3,
            TOIVelocityIterations = 8,
            TOIPositionIterations = 20,
            AutoClearForces = true,
        };
        pointQuery = OnPointQuery;
        rayQuery = OnRayHit;
        triggerQuery = OnTriggerCandidate;
    }

    internal Scene Scene => scene;

    internal AWorld World => world;

    /// <summary>The library's static anchor at the origin: the far end of joints tied to the world.</summary>
    internal ABody Ground => ground;

    /// <summary>1 / the last step's length, for reaction forces.</summary>
    internal float InverseStep => inverseStep;

    /// <summary>Gravity in m/s^2; non-finite values are refused.</summary>
    public Vector2 Gravity
    {
        get => gravity;
        set
        {
            if (AetherMath.IsFinite(value))
            {
                gravity = value;
                world.Gravity = value.ToAether();
            }
        }
    }

    /// <summary>Velocity solver iterations per step (default 8, 1..100).</summary>
    public int VelocityIterations
    {
        get => iterations.VelocityIterations;
        set => iterations.VelocityIterations = Math.Clamp(value, 1, 100);
    }

    /// <summary>Position solver iterations per step (default 3, 1..100).</summary>
    public int PositionIterations
    {
        get => iterations.PositionIterations;
        set => iterations.PositionIterations = Math.Clamp(value, 1, 100);
    }

    /// <summary>Bodies in the world (diagnostics).</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Touching and non-touching contact pairs the library tracks (diagnostics).</summary>
    public int ContactCount => world.ContactCount;

    /// <summary>
    /// <see cref="System.Diagnostics.Stopwatch"/> ticks spent inside the library's own step calls since
    /// the world was made (diagnostics: benchmarks set the rest of a frame against it).
    /// </summary>
    public long LibraryStepTicks { get; private set; }

    internal void NotePhysicsMove() => physicsMoves++;

    /// <summary>The placement version when the running write-back began; the largest value outside one.</summary>
    internal ulong WriteBackStart { get; private set; } = ulong.MaxValue;

    // ---- layers and ignoring -------------------------------------------------------------

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> (0..30) meet; out-of-range layers are ignored.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        if ((uint)a >= LayerCount || (uint)b >= LayerCount || GetLayerCollision(a, b) == collide)
        {
            return;
        }

        if (collide)
        {
            layerMasks[a] |= 1 << b;
            layerMasks[b] |= 1 << a;
        }
        else
        {
            layerMasks[a] &= ~(1 << b);
            layerMasks[b] &= ~(1 << a);
        }

        for (int i = 0; i < colliders.Count; i++)
        {
            int layer = colliders[i].Object.Layer;
            if (layer == a || layer == b)
            {
                colliders[i].ApplyFilter(this);
            }
        }
    }

    public bool GetLayerCollision(int a, int b) =>
        (uint)a < LayerCount && (uint)b < LayerCount && (layerMasks[a] & (1 << b)) != 0;

    internal int LayerMask(int layer) => layerMasks[Math.Clamp(layer, 0, LayerCount - 1)];

    /// <summary>
    /// Stops (or with <paramref name="ignore"/> false, restores) collisions between two colliders.
    /// A contact in progress ends at the next step, with an end report; restored colliders that
    /// still touch begin again. Null or equal colliders are ignored.
    /// </summary>
    public void IgnoreCollision(Collider? a, Collider? b, bool ignore = true)
    {
        if (a is null || b is null || ReferenceEquals(a, b))
        {
            return;
        }

        long key = PairKey(a, b);
        bool changed = ignore ? ignoredPairs.Add(key) : ignoredPairs.Remove(key);
        if (changed)
        {
            if (ignore)
            {
                ignoresAdded++;
                a.IgnoredWith.Add(b);
                b.IgnoredWith.Add(a);
            }
            else
            {
                a.IgnoredWith.Remove(b);
                b.IgnoredWith.Remove(a);
            }

            a.Refilter();
            b.Refilter();
        }
    }

    public bool IsIgnoringCollision(Collider? a, Collider? b) =>
        a is not null && b is not null && ignoredPairs.Count > 0 && ignoredPairs.Contains(PairKey(a, b));

    private long PairKey(Collider a, Collider b)
    {
        // Ids are given out once and kept, so a pair keeps its key when its colliders leave and return.
        long x = EnsureId(a), y = EnsureId(b);
        return x < y ? (x << 32) | y : (y << 32) | x;
    }

    private long EnsureId(Collider c)
    {
        if (c.Id == 0)
        {
            c.AssignId(++nextColliderId);
        }

        return c.Id;
    }

    private bool ShouldCollide(AFixture fa, AFixture fb)
    {
        // Trigger areas are tracked by the facade itself (the library's sensor test allocates every step).
        if (fa.IsSensor || fb.IsSensor)
        {
            return false;
        }

        if (ignoredPairs.Count == 0)
        {
            return true;
        }

        return fa.Tag is not Collider a || fb.Tag is not Collider b || !ignoredPairs.Contains(PairKey(a, b));
    }

    // ---- registration (components call these) ---------------------------------------------

    internal void AddBody(Body body)
    {
        if (body.Handle is not null)
        {
            return;
        }

        body.CreateHandle(world, ++nextSerial);
        body.Object.HasWorldBody = true;
        bodies.Add(body);
        structureDirty = orderDirty = jointsDirty = massDirty = preStepDirty = true;
    }

    internal void RemoveBody(Body body)
    {
        if (body.Handle is null)
        {
            return;
        }

        for (int i = 0; i < joints.Count; i++)
        {
            if (joints[i].IsBuiltWith(body))
            {
                joints[i].Unbuild(this);
            }
        }

        // Its colliders lose their shapes with the library body; the next sync hands them on.
        var attached = body.CollidersRaw;
        for (int i = 0; i < attached.Count; i++)
        {
            attached[i].ForgetFixtures();
        }

        body.DestroyHandle(world);
        body.Object.HasWorldBody = false;
        bodies.Remove(body);
        if (body.IsPending)
        {
            body.IsPending = false;
            pendingBodies.Remove(body);
        }

        structureDirty = jointsDirty = preStepDirty = true;
        receiversVersion++;
    }

    internal void AddCollider(Collider collider)
    {
        EnsureId(collider);
        collider.OnRegistered();

        colliders.Add(collider);
        structureDirty = shapesDirty = triggerScanDirty = true;
        receiversVersion++;
    }

    internal void RemoveCollider(Collider collider)
    {
        DropOverlaps(collider);
        if (collider.IsDestroyed && collider.IgnoredWith.Count > 0)
        {
            // A destroyed collider never returns: forget its ignored pairs (a bullet leaves many).
            var partners = collider.IgnoredWith;
            for (int i = 0; i < partners.Count; i++)
            {
                ignoredPairs.Remove(PairKey(collider, partners[i]));
                partners[i].IgnoredWith.Remove(collider);
            }

            partners.Clear();
        }

        collider.Release(this);
        colliders.Remove(collider);
        triggerScanDirty = true;
        receiversVersion++;
    }

    internal void AddJoint(Joint joint)
    {
        joints.Add(joint);
        jointsDirty = true;
    }

    internal void RemoveJoint(Joint joint)
    {
        joint.Unbuild(this);
        joints.Remove(joint);
    }

    internal void MarkStructureDirty()
    {
        structureDirty = orderDirty = jointsDirty = true;
        receiversVersion++;
    }

    internal void MarkShapesDirty() => shapesDirty = triggerScanDirty = true;

    internal void MarkMassDirty() => massDirty = true;

    internal void MarkJointsDirty() => jointsDirty = true;

    internal void QueuePending(Body body)
    {
        if (!body.IsPending)
        {
            body.IsPending = true;
            pendingBodies.Add(body);
        }
    }

    internal void MarkPreStepDirty() => preStepDirty = true;

    /// <summary>A body's velocity was set between steps: the next step's sub-step test must know.</summary>
    internal void NoteSpeed(float speedSquared)
    {
        if (speedSquared > maxSpeedSq)
        {
            maxSpeedSq = speedSquared;
        }
    }

    internal ABody CreateStaticHandle(Collider owner) => Collider.CreateStatic(world, owner);

    internal void DestroyStaticHandle(ABody handle)
    {
        if (handle.World is not null)
        {
            world.Remove(handle);
        }
    }

    /// <summary>Axis locks: a wheel joint (free along the other axis) or a pin at the centre of mass.</summary>
    internal AJoint CreateLockJoint(ABody body, bool lockX, bool lockY)
    {
        var c = body.WorldCenter;
        AJoint j;
        if (lockX && lockY)
        {
            j = new ARevoluteJoint(ground, body, c, body.LocalCenter, false);
        }
        else
        {
            var axis = lockX ? new AVector2(0f, 1f) : new AVector2(1f, 0f);
            j = new AWheelJoint(ground, body, c, axis, true) { Frequency = 0f, DampingRatio = 0f, MotorEnabled = false };
        }

        j.CollideConnected = true;
        world.Add(j);
        return j;
    }

    // ---- sync ----------------------------------------------------------------------------

    /// <summary>Rebinds colliders to their nearest bodies if the hierarchy or components changed.</summary>
    internal void EnsureStructure()
    {
        if (structureDirty && !world.IsLocked)
        {
            Rebind();
        }
    }

    /// <summary>
    /// Brings the library in line with the scene: moved objects teleport their bodies, changed
    /// colliders are rebuilt, mass data and joints are refreshed. Cheap when nothing changed.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal void EnsureSynced()
    {
        // Asked before most body reads: the common answer, nothing changed, is kept short enough to inline.
        if (physicsMoves == physicsMovesSeen && !(structureDirty | orderDirty | shapesDirty | massDirty | jointsDirty)
            && seenMaterialChanges == PhysicsMaterial.Changes)
        {
            return;
        }

        SyncNow();
    }

    private void SyncNow()
    {
        if (world.IsLocked)
        {
            return;
        }

        bool moved = physicsMoves != physicsMovesSeen;
        physicsMovesSeen = physicsMoves;
        bool materials = seenMaterialChanges != PhysicsMaterial.Changes;
        if (!moved && !materials && !structureDirty && !orderDirty && !shapesDirty && !massDirty && !jointsDirty)
        {
            return;
        }

        if (structureDirty)
        {
            Rebind();
        }

        if (orderDirty)
        {
            SortBodies();
        }

        if (moved)
        {
            for (int i = 0; i < bodies.Count; i++)
            {
                var b = bodies[i];
                if (b.Object.PlacementVersion != b.SyncedVersion)
                {
                    b.Teleport(this);
                }
            }
        }

        if (moved || shapesDirty || materials)
        {
            seenMaterialChanges = PhysicsMaterial.Changes;
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                c.Sync(this);
            }

            shapesDirty = false;
        }

        if (massDirty)
        {
            massDirty = false;
            for (int i = 0; i < bodies.Count; i++)
            {
                if (bodies[i].MassDirty)
                {
                    bodies[i].ApplyMassData(this);
                }
            }
        }

        if (jointsDirty)
        {
            jointsDirty = false;
            for (int i = 0; i < joints.Count; i++)
            {
                joints[i].Sync(this);
            }
        }

        physicsMovesSeen = physicsMoves;
    }

    private void Rebind()
    {
        structureDirty = false;
        triggerScanDirty = true;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var body = NearestBody(c.Object);
            if (!ReferenceEquals(body, c.AttachedBodyRaw) || (body is null && !c.HasStaticHandle))
            {
                c.AttachTo(body, this);
            }
        }

        orderDirty = shapesDirty = massDirty = jointsDirty = true;
        receiversVersion++;
    }

    private static Body? NearestBody(SceneObject o)
    {
        for (var x = o; x is not null; x = x.Parent)
        {
            var components = x.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Body b && b.InWorld && b.Handle is not null)
                {
                    return b;
                }
            }
        }

        return null;
    }

    private void SortBodies()
    {
        orderDirty = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            int depth = 0;
            for (var p = bodies[i].Object.Parent; p is not null; p = p.Parent)
            {
                depth++;
            }

            bodies[i].Depth = depth;
        }

        bodies.Sort(depthOrder);
    }

    // ---- the step ------------------------------------------------------------------------

    /// <summary>One fixed physics step of <paramref name="dt"/> game seconds (see the type's summary).</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt) || world.IsLocked)
        {
            return;
        }

        EnsureSynced();
        var g = gravity.ToAether();
        if (preStepDirty)
        {
            preStepDirty = false;
            preStepBodies.Clear();
            for (int i = 0; i < bodies.Count; i++)
            {
                if (bodies[i].NeedsPreStep)
                {
                    preStepBodies.Add(bodies[i]);
                }
            }
        }

        for (int i = 0; i < preStepBodies.Count; i++)
        {
            preStepBodies[i].BeforeStep(g);
        }

        for (int i = 0; i < pendingBodies.Count; i++)
        {
            pendingBodies[i].BeginPending(dt);
        }

        int subSteps = 1;
        float travel = MathF.Sqrt(maxSpeedSq) * dt;
        if (travel > MaxTravelPerStep && float.IsFinite(travel))
        {
            subSteps = Math.Min(MaxSubSteps, (int)MathF.Ceiling(travel / MaxTravelPerStep));
        }

        float h0 = dt / subSteps;
        inverseStep = 1f / h0;
        for (int s = 0; s < subSteps; s++)
        {
            if (s > 0)
            {
                // The library clears forces after each step; a split step needs them again.
                for (int i = 0; i < preStepBodies.Count; i++)
                {
                    preStepBodies[i].ApplyScaledGravity(g);
                }

                for (int i = 0; i < pendingBodies.Count; i++)
                {
                    pendingBodies[i].ApplyPendingForce();
                }
            }

            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            world.Step(h0, ref iterations);
            LibraryStepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        }

        // Write-back, parents first so a child's world pose is set under its parent's new one.
        WriteBackStart = scene.NextPlacementVersion();
        float fastest = 0f;
        for (int i = 0; i < bodies.Count; i++)
        {
            // A pending body's force is spent and its turn ends as it is written (one pass, not two).
            var b = bodies[i];
            if (b.IsPending)
            {
                b.EndPending();
            }

            float speedSq = b.WriteBack(this);
            if (speedSq > fastest)
            {
                fastest = speedSq;
            }
        }

        maxSpeedSq = fastest;
        pendingBodies.Clear();

        WriteBackStart = ulong.MaxValue;

        for (int i = 0; i < colliders.Count; i++)
        {
            colliders[i].SyncedVersion = colliders[i].Object.PlacementVersion;
        }

        physicsMovesSeen = physicsMoves;

        for (int i = 0; i < joints.Count; i++)
        {
            joints[i].CheckBreak(this, inverseStep);
        }

        UpdateTriggers();
        CollectPersist();
        Dispatch();
        begunThisStep.Clear();
    }

    // ---- contacts ------------------------------------------------------------------------

    /// <summary>Whether a receiver on either side hears any of the kinds in <paramref name="kinds"/> (a mask).</summary>
    private bool Listened(Collider a, Collider b, int kinds) =>
        ((a.ListenedKinds(receiversVersion) | b.ListenedKinds(receiversVersion)) & kinds) != 0;

    private bool OnBeginContact(AContact contact)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b)
        {
            return true;
        }

        if (Listened(a, b, BeginBit))
        {
            events.Add(Capture(contact, a, b, ContactEventKind.Begin, true));
        }

        // Its first step is reported as a beginning, never as persisting, heard or not.
        if (Listened(a, b, PersistBit))
        {
            begunThisStep.Add(contact);
        }

        return true;
    }

    private void OnEndContact(AContact contact)
    {
        if (contact.FixtureA?.Tag is not Collider a || contact.FixtureB?.Tag is not Collider b || !Listened(a, b, EndBit))
        {
            return;
        }

        var e = new ContactEvent
        {
            Kind = ContactEventKind.End,
            A = a,
            B = b,
            VelocityA = contact.FixtureA.Body.LinearVelocity.ToNumerics(),
            VelocityB = contact.FixtureB.Body.LinearVelocity.ToNumerics(),
        };
        events.Add(e);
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

    /// <summary>Every touching contact that did not begin in this step persists; captured now, sent with the rest.</summary>
    private void CollectPersist()
    {
        var head = world.ContactList;
        for (var c = head.Next; c != head && c is not null; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled || c.FixtureA.IsSensor || c.FixtureB.IsSensor)
            {
                continue;
            }

            if (c.FixtureA.Tag is not Collider a || c.FixtureB.Tag is not Collider b || !Listened(a, b, PersistBit))
            {
                continue;
            }

            if (begunThisStep.Count > 0 && begunThisStep.Contains(c))
            {
                continue;
            }

            events.Add(Capture(c, a, b, ContactEventKind.Persist, true));
        }
    }

    private void Dispatch()
    {
        if (dispatching)
        {
            return;
        }

        dispatching = true;
        try
        {
            // Reports sent here may end more contacts (a collider removed in a handler); those are
            // appended and go out in the same pass.
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (e.Kind == ContactEventKind.Persist
                    && (!e.A.HasFixtures || !e.B.HasFixtures || (ignoresAdded != ignoresAddedSeen && IsIgnoringCollision(e.A, e.B))))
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
            ignoresAddedSeen = ignoresAdded;
            dispatching = false;
        }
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

        var list = own.Receivers(receiversVersion, out var kinds);

        report.Fill(e, sideA);
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if ((kinds[i] & bit) == 0 || !b.InWorld || !b.Created)
            {
                continue;
            }

            try
            {
                Deliver(b, e.Kind, other);
            }
            catch (Exception ex)
            {
                scene.Faults.Report(b, e.Kind.ToString(), ex);
            }

            // A handler may have reused the report through a nested query; refill for the next one.
            report.Fill(e, sideA);
        }
    }

    private void Deliver(Behaviour b, ContactEventKind kind, Collider other)
    {
        switch (kind)
        {
            case ContactEventKind.Begin:
                b.OnContactBegin(report);
                break;
            case ContactEventKind.Persist:
                b.OnContactPersist(report);
                break;
            case ContactEventKind.End:
                b.OnContactEnd(report);
                break;
            case ContactEventKind.TriggerEnter:
                b.OnTriggerEnter(other);
                break;
            case ContactEventKind.TriggerLeave:
                b.OnTriggerLeave(other);
                break;
        }
    }

        // ---- trigger areas -------------------------------------------------------------------

    /// <summary>
    /// Finds what overlaps each trigger area now and queues enter and leave events. A pair needs a
    /// body that is not of the static kind on at least one side, meets by layer, is not ignored
    /// and does not share a body; two overlapping triggers count once.
    /// </summary>
    private void UpdateTriggers()
    {
        if (triggerScanDirty)
        {
            triggerScanDirty = false;
            triggerScan.Clear();
            for (int i = 0; i < colliders.Count; i++)
            {
                if (colliders[i].IsTrigger || colliders[i].Overlaps.Count > 0)
                {
                    triggerScan.Add(colliders[i]);
                }
            }
        }

        for (int i = 0; i < triggerScan.Count; i++)
        {
            var c = triggerScan[i];
            if (!c.IsTrigger || !c.HasFixtures)
            {
                if (c.Overlaps.Count > 0)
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
                world.QueryAABB(triggerQuery, ref box);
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

        if (ignoredPairs.Count > 0 && ignoredPairs.Contains(PairKey(owner, other)))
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
        if (!Listened(trigger, other, ContactHooks.Bit(kind)))
        {
            return;
        }

        events.Add(new ContactEvent { Kind = kind, A = trigger, B = other });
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
    private void DropOverlaps(Collider collider)
    {
        if (collider.Overlaps.Count > 0)
        {
            LeaveAll(collider);
        }

        for (int i = 0; i < colliders.Count; i++)
        {
            var list = colliders[i].Overlaps;
            if (list.Count > 0 && list.Remove(collider))
            {
                QueueTrigger(ContactEventKind.TriggerLeave, colliders[i], collider);
            }
        }
    }

    // ---- queries -------------------------------------------------------------------------

    /// <summary>The first collider containing the world point (trigger areas count), or null.</summary>
    public Collider? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        if (!AetherMath.IsFinite(point))
        {
            return null;
        }

        EnsureSynced();
        queryPoint = point.ToAether();
        queryMask = layerMask;
        queryResults = null;
        queryFirst = null;
        var box = new AABB(queryPoint - new AVector2(1e-4f), queryPoint + new AVector2(1e-4f));
        world.QueryAABB(pointQuery, ref box);
        var found = queryFirst;
        queryFirst = null;
        return found;
    }

    /// <summary>Every collider containing the world point, each once, in the library's order (a new list).</summary>
    public List<Collider> OverlapPointAll(Vector2 point, int layerMask = AllLayers)
    {
        var list = new List<Collider>();
        OverlapPointAll(point, list, layerMask);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider containing the point; returns the count.</summary>
    public int OverlapPointAll(Vector2 point, List<Collider> results, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!AetherMath.IsFinite(point))
        {
            return 0;
        }

        EnsureSynced();
        queryPoint = point.ToAether();
        queryMask = layerMask;
        queryResults = results;
        queryFirst = null;
        var box = new AABB(queryPoint - new AVector2(1e-4f), queryPoint + new AVector2(1e-4f));
        world.QueryAABB(pointQuery, ref box);
        queryResults = null;
        queryFirst = null;
        return results.Count;
    }

    private bool OnPointQuery(AFixture fixture)
    {
        if (fixture.Tag is not Collider c || ((1 << c.Object.Layer) & queryMask) == 0 || !fixture.TestPoint(ref queryPoint))
        {
            return true;
        }

        if (queryResults is null)
        {
            queryFirst = c;
            return false;
        }

        if (!queryResults.Contains(c))
        {
            queryResults.Add(c);
        }

        return true;
    }

    /// <summary>
    /// The first collider along a ray from <paramref name="origin"/> in <paramref name="direction"/>
    /// (any length; normalised here) up to <paramref name="distance"/> metres (infinity: unlimited),
    /// trigger areas included; null when nothing is hit or the input is unusable. A ray starting
    /// inside a collider hits it at distance 0.
    /// </summary>
    public RaycastHit? Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        if (!AetherMath.IsFinite(origin) || !AetherMath.IsFinite(direction) || float.IsNaN(distance) || distance < 0f)
        {
            return null;
        }

        float len = direction.Length();
        if (!(len > 1e-9f))
        {
            return null;
        }

        var dir = direction / len;
        var inside = OverlapPoint(origin, layerMask);
        if (inside is not null)
        {
            return new RaycastHit(inside, origin, -dir, 0f, 0f);
        }

        float length = MathF.Min(distance, UnlimitedRay);
        if (!(length > 0f))
        {
            return null;
        }

        queryMask = layerMask;
        rayCollider = null;
        rayFraction = 1f;
        var p1 = origin.ToAether();
        var p2 = (origin + dir * length).ToAether();
        world.RayCast(rayQuery, p1, p2);
        var hit = rayCollider;
        rayCollider = null;
        if (hit is null)
        {
            return null;
        }

        return new RaycastHit(hit, rayPoint.ToNumerics(), rayNormal.ToNumerics(), rayFraction * length, rayFraction);
    }

    private float OnRayHit(AFixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (fixture.Tag is not Collider c || ((1 << c.Object.Layer) & queryMask) == 0)
        {
            return -1f;
        }

        if (fraction <= rayFraction)
        {
            rayCollider = c;
            rayPoint = point;
            rayNormal = normal;
            rayFraction = fraction;
        }

        return fraction;
    }
}
