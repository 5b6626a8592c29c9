using System.Numerics;
using Knockabout.Engine.Core;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ACategory = nkast.Aether.Physics2D.Dynamics.Category;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using ASolverIterations = nkast.Aether.Physics2D.Dynamics.SolverIterations;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Knockabout.Engine.Physics;

/// <summary>
/// The scene's 2D physics world (<c>scene.Physics</c>, see <see cref="ScenePhysics"/>; made on the
/// first ask), a facade over the physics library. Units: metres, seconds, kilograms; gravity in
/// m/s^2 (default (0, -9.81)). Each physics step (<see cref="Step"/>, after the per-step
/// behaviours): bodies whose objects moved are teleported and changed colliders rebuilt; gravity
/// (times each body's gravity scale; bodies at scale 1 take the library's own, identical gravity,
/// the others get scale x mass x gravity as a force), pending forces and kinematic turns are applied
/// (<see cref="StepForces"/>); the library steps (split into equal sub-steps when a body would move
/// more than the library's 2 m per step; bullets are not counted, a
/// <see cref="BulletCarrier"/> carries them past that cap); poses are written back (<see cref="PoseWriteBack"/>);
/// islands that fell asleep leave the library's step (<see cref="DormantIslands"/>; they come
/// back, as they were, when anything wakes them);
/// joints over their break force are removed and destroyed; then trigger changes
/// (<see cref="TriggerTracker"/>) and contact reports (<see cref="ContactEvents"/>) go to the
/// receivers. Which colliders meet is the <see cref="CollisionFilter"/>'s (layers 0..30 all meet by
/// default); the queries (<see cref="PhysicsQueries"/>) first bring moved bodies to their placements.
/// </summary>
public sealed class PhysicsWorld : SceneSystem
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = 0x7FFFFFFF;

    private readonly AWorld world;
    private readonly ABody ground;
    private readonly List<Body> bodies = [];

    // The bodies each step writes back and looks at: all but those resting in dormant islands
    // (see StepBodies). Rebuilt, in the order of bodies, when either changes.
    private readonly List<Body> stepBodies = [];

    // Room for the part of the body list sorted again after bodies joined (see BodyTree.SortParentsFirst).
    private readonly List<Body> orderScratch = [];
    private bool stepBodiesDirty = true;

    // The joints a step checks for breaking, found again with the step's bodies: all but those
    // whose bodies rest in dormant islands (see Joint.RestsWithItsBodies).
    private readonly JointBreaks checkedJoints = new();

    // Counts the rebinds of colliders to bodies: a body's nearest body above it is kept until the next one.
    private int structureStamp;
    private readonly List<Collider> colliders = [];
    private readonly TriggerTracker triggers;
    private readonly List<Joint> joints = [];
    private readonly StepForces forces;
    private readonly ContactEvents contacts;
    private readonly CollisionFilter filter;
    private readonly PhysicsQueries queries;
    private readonly MaterialWatch materials = new();
    private readonly RestSleeper sleeper = new();
    private readonly DormantIslands dormant;
    private readonly PoseWriteBack writeBack;
    private readonly BulletCarrier bulletCarrier;
    private readonly OutsideWatch outside = new();
    private readonly IdleLibraryStep idle;
    private readonly NanRepair repair;
    private readonly Action<float> libraryStep;

    // Scratch for one collider rebuild at a time: one list for the world, so a copied collider
    // brings no list of its own for it.
    private readonly List<Shape> shapeScratch = [];

    // Library bodies of bodies that left the world, emptied and reset, for the next body to join:
    // a library body is ~0.5 kB, and bullets join and leave several times a second.
    private readonly Stack<ABody> spareBodies = new();

    // How many spare library bodies and circle fixtures are kept at most: enough for a steady
    // stream of shots, while clearing a crowded scene does not leave its whole weight kept.
    private const int MaxSpares = 256;

    // Circle fixtures taken off their bodies, each with the distance proxy made for it, reset to
    // a new fixture's filter and surface: the next circle shape built takes one instead of a new
    // fixture (~0.3 kB with its shape and proxy). Bullets are circles.
    private readonly Stack<(AFixture Fixture, DistanceProxy Proxy)> spareCircles = new();

    private Vector2 gravity = new(0f, -9.81f);
    private ASolverIterations iterations;
    // Moves of objects that carry a body or collider, and how many the last sync has seen: other
    // objects (widgets, backdrops) moving every frame send no sync through every body.
    private ulong physicsMoves;
    private ulong physicsMovesSeen;
    private WorldChanges changes = WorldChanges.PreStepList | WorldChanges.TriggerScan;

    private int nextSerial;
    private float inverseStep = 50f;

    // See SleepChanges; the audit, when a test or soak turned it on, checks that it tells the truth.
    private long sleepChanges;
    private SleepSignalAudit? sleepAudit;

    internal PhysicsWorld(Scene scene)
        : base(scene)
    {
        bulletCarrier = new BulletCarrier(this);
        forces = new StepForces(this);
        world = new AWorld(gravity.ToAether());
        contacts = new ContactEvents(this);
        dormant = new DormantIslands(this);
        world.ContactManager.BeginContact = contacts.OnBeginContact;
        world.ContactManager.EndContact = contacts.OnEndContact;
        filter = new CollisionFilter(this, colliders);
        world.ContactManager.ContactFilter = filter.ShouldCollide;
        ground = world.CreateBody(AVector2.Zero, 0f, ABodyType.Static);
        ground.IgnoreCCD = true;
        idle = new IdleLibraryStep(world);
        repair = new NanRepair(this);
        libraryStep = StepLibrary;
        iterations = new ASolverIterations
        {
            VelocityIterations = 8,
            PositionIterations = 3,
            TOIVelocityIterations = 8,
            TOIPositionIterations = 20,
            AutoClearForces = true,
        };
        queries = new PhysicsQueries(this);
        triggers = new TriggerTracker(this, colliders);
        writeBack = new PoseWriteBack(this);
    }

    internal AWorld World => world;

    /// <summary>The shapes a collider is building (empty between rebuilds; a rebuild never starts another).</summary>
    internal List<Shape> ShapeScratch => shapeScratch;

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
                sleepChanges++;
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

    /// <summary>
    /// The bodies in the world (of live, active objects), shallower objects first, then in the order
    /// they joined; brought in line with the scene first, so reading poses while walking it does not
    /// reorder it. A live view (do not hold it across a creation or destruction flush); walking it
    /// with an index allocates nothing.
    /// </summary>
    public IReadOnlyList<Body> Bodies
    {
        get
        {
            EnsureSynced();
            return bodies;
        }
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with every body in the world whose position
    /// lies outside the box from <paramref name="min"/> to <paramref name="max"/> (world metres; an
    /// infinite side is open; a position that is not a number counts as inside), in the order of
    /// <see cref="Bodies"/>. Asked again and again with the same box it looks only at bodies that
    /// moved since, so a world of resting bodies answers at once; a new box walks every body once.
    /// Allocates nothing once <paramref name="into"/> has grown.
    /// </summary>
    public void FindBodiesOutside(Vector2 min, Vector2 max, List<Body> into)
    {
        EnsureSynced();
        outside.Collect(bodies, min, max, into);
    }

    /// <summary>
    /// How many times a body came out of the library's step with a pose or speed that was not a
    /// number and was put back to its last pose, at rest (diagnostics; 0 in a sound world).
    /// </summary>
    public long FaultsContained => repair.Contained;

    /// <summary>A body was put back after the library's step left it NaN (see <see cref="NanRepair"/>).</summary>
    internal void NoteFaultContained(ABody handle)
    {
        sleepChanges++;
        repair.Note(handle);
    }

    /// <summary>The world's joints, in the order they joined (for the types of this folder).</summary>
    internal List<Joint> JointList => joints;

    /// <summary>The stand-in for the library's step while everything in it sleeps.</summary>
    internal IdleLibraryStep IdleStep => idle;

    /// <summary>A body's library position may have changed: the outside watch looks at it.</summary>
    internal void NoteMoved(Body body)
    {
        if (body.Handle is { } h)
        {
            outside.Note(body, h.Position);
        }
    }

    /// <summary>Bodies in the world that are awake: moving or not yet settled long enough to sleep (diagnostics; walks the bodies).</summary>
    public int AwakeBodyCount
    {
        get
        {
            int awake = 0;
            for (int i = 0; i < bodies.Count; i++)
            {
                if (bodies[i].IsAwake && bodies[i].Kind != BodyKind.Static)
                {
                    awake++;
                }
            }

            return awake;
        }
    }

    /// <summary>Joints registered with the world (diagnostics).</summary>
    public int JointCount => joints.Count;

    /// <summary>
    /// Touching and non-touching contact pairs the library tracks (diagnostics); the contacts of
    /// sleeping islands, kept aside while they sleep (see <see cref="DormantIslands"/>), are not among them.
    /// </summary>
    public int ContactCount => world.ContactCount;

    /// <summary>
    /// <see cref="System.Diagnostics.Stopwatch"/> ticks spent inside the library's own step calls since
    /// the world was made (diagnostics: benchmarks set the rest of a frame against it).
    /// </summary>
    public long LibraryStepTicks { get; private set; }

    /// <summary>
    /// Moves whenever a library body of this world may have woken or fallen asleep: every library
    /// step of the library's own (the idle stand-in only when it made or dropped a contact), and
    /// every write of the facade to a library body, shape or joint that may wake one (velocities,
    /// forces, impulses, turns, sleep flags, teleports, kinds, mass, shapes, filters, joints made,
    /// changed or removed, bodies taking or giving back their library bodies, dormant islands
    /// coming back). While it stays, every library body of the world sleeps or wakes as it did at
    /// the last look, so a watcher of sleep flags (<see cref="BodiesAsleep"/>, <see cref="StillBodies"/>,
    /// the dormant islands' poll, the idle step's test) may answer as it did then. Never goes back.
    /// </summary>
    internal long SleepChanges
    {
        get
        {
            sleepAudit?.Look(world, sleepChanges);
            return sleepChanges;
        }
    }

    /// <summary>Something may have woken a library body of this world or put one to sleep (see <see cref="SleepChanges"/>).</summary>
    internal void NoteSleepChange() => sleepChanges++;

    /// <summary>
    /// Diagnostics for tests and soaks: with this on, every look at the world's sleep-change count
    /// (and a few points of each step) checks that no library body's sleep flag changed while the
    /// count stood still, and counts each time one did in <see cref="SleepSignalMisses"/>. Costs a
    /// walk over every library body per look; off by default.
    /// </summary>
    public bool AuditsSleepSignal
    {
        get => sleepAudit is not null;
        set => sleepAudit = value ? sleepAudit ?? new SleepSignalAudit() : null;
    }

    /// <summary>
    /// Times the audit (<see cref="AuditsSleepSignal"/>) found a sleep flag changed behind an
    /// unmoved sleep-change count (0 in a sound world); asking is a look of its own.
    /// </summary>
    public long SleepSignalMisses
    {
        get
        {
            AuditSleepSignal();
            return sleepAudit?.Misses ?? 0;
        }
    }

    private void AuditSleepSignal() => sleepAudit?.Look(world, sleepChanges);

    /// <summary>How often a sync has gone through every collider (diagnostics: what reaches a world).</summary>
    internal int ColliderSyncPasses { get; private set; }

    internal void NotePhysicsMove() => physicsMoves++;

    /// <summary>The placement observer of the objects with bodies and colliders.</summary>
    internal IPlacementObserver WriteBack => writeBack;

    /// <summary>
    /// A dynamic library body in the world at <paramref name="position"/> / <paramref name="radians"/>,
    /// awake, at rest, without shapes: a spare one when there is one, else a new one.
    /// </summary>
    internal ABody TakeLibraryBody(AVector2 position, float radians)
    {
        sleepChanges++;
        if (!spareBodies.TryPop(out var spare))
        {
            return world.CreateBody(position, radians, ABodyType.Dynamic);
        }

        world.Add(spare);
        spare.SetTransform(position, radians);
        spare.Awake = true;
        return spare;
    }

    /// <summary>
    /// Takes <paramref name="handle"/> out of the world and keeps it for <see cref="TakeLibraryBody"/>,
    /// put back the way a new one starts: dynamic, free to turn, shapeless, at rest, asleep counters zero.
    /// Its joints must be gone already.
    /// </summary>
    internal void ReturnLibraryBody(ABody handle)
    {
        sleepChanges++;
        var list = handle.FixtureList;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            handle.Remove(list[i]);
        }

        if (handle.BodyType != ABodyType.Dynamic)
        {
            handle.BodyType = ABodyType.Dynamic;
        }

        handle.FixedRotation = false;
        handle.LinearVelocity = AVector2.Zero;
        handle.AngularVelocity = 0f;

        // Putting it to sleep clears the forces, torque and sleep time the next user must not inherit.
        handle.Awake = false;
        handle.Tag = null;
        world.Remove(handle);
        if (spareBodies.Count < MaxSpares)
        {
            spareBodies.Push(handle);
        }
    }

    /// <summary>
    /// Takes <paramref name="fixture"/> off <paramref name="host"/>; a circle is kept for
    /// <see cref="TryTakeSpareCircle"/> with <paramref name="proxy"/>, the distance proxy made for it.
    /// </summary>
    internal void TakeOffFixture(ABody host, AFixture fixture, DistanceProxy proxy)
    {
        sleepChanges++;
        if (fixture.Shape is not CircleShape || spareCircles.Count >= MaxSpares)
        {
            host.Remove(fixture);
            return;
        }

        // Back to the values a new fixture starts with, so a reused one meets the world the same
        // way; the library applies filter changes through the body, so they go on before it leaves.
        fixture.Tag = null;
        fixture.IsSensor = false;
        fixture.CollisionCategories = ACategory.Cat1;
        fixture.CollidesWith = ACategory.All;
        fixture.CollisionGroup = 0;
        fixture.Friction = 0.2f;
        fixture.Restitution = 0f;
        host.Remove(fixture);
        spareCircles.Push((fixture, proxy));
    }

    /// <summary>
    /// Puts a spare circle fixture on <paramref name="host"/> shaped as <paramref name="circle"/>;
    /// false when none is kept. <paramref name="proxy"/> is its distance proxy, remade only when the
    /// circle's size or centre changed.
    /// </summary>
    internal bool TryTakeSpareCircle(ABody host, CircleShape circle, out AFixture fixture, out DistanceProxy proxy)
    {
        if (!spareCircles.TryPop(out var spare))
        {
            fixture = null!;
            proxy = default;
            return false;
        }

        sleepChanges++;
        fixture = spare.Fixture;
        var shape = (CircleShape)fixture.Shape;
        bool sameOutline = shape.Radius == circle.Radius && shape.Position == circle.Position;
        shape.Radius = circle.Radius;
        shape.Position = circle.Position;
        shape.Density = circle.Density;
        host.Add(fixture);
        proxy = sameOutline ? spare.Proxy : new DistanceProxy(fixture.Shape, 0);
        return true;
    }

    // ---- layers and ignoring -------------------------------------------------------------

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> (0..30) meet; out-of-range layers are ignored.</summary>
    public void SetLayerCollision(int a, int b, bool collide) => filter.SetLayerCollision(a, b, collide);

    public bool GetLayerCollision(int a, int b) => filter.GetLayerCollision(a, b);

    internal CollisionFilter Filter => filter;

    internal ContactEvents Contacts => contacts;

    /// <summary>The sleeping islands taken out of the library's step.</summary>
    internal DormantIslands Dormant => dormant;

    internal int LayerMask(int layer) => filter.LayerMask(layer);

    /// <summary>
    /// Stops (or with <paramref name="ignore"/> false, restores) collisions between two colliders.
    /// A contact in progress ends at the next step, with an end report; restored colliders that
    /// still touch begin again. Null or equal colliders are ignored.
    /// </summary>
    public void IgnoreCollision(Collider? a, Collider? b, bool ignore = true) => filter.IgnoreCollision(a, b, ignore);

    /// <summary>
    /// Stops collisions between every two colliders of <paramref name="group"/>, as
    /// <see cref="IgnoreCollision"/> would pair by pair, in one pass. Nulls and repeats are skipped.
    /// </summary>
    public void IgnoreCollisionsAmong(IReadOnlyList<Collider?> group) => filter.IgnoreAmong(group);

    public bool IsIgnoringCollision(Collider? a, Collider? b) => filter.IsIgnoring(a, b);

    // ---- registration (components call these) ---------------------------------------------

    internal void AddBody(Body body)
    {
        if (body.Handle is not null)
        {
            return;
        }

        body.CreateHandle(this, ++nextSerial);
        PoseWriteBack.Enlist(body);
        bodies.Add(body);
        NoteMoved(body);
        stepBodiesDirty = true;
        changes |= WorldChanges.Structure | WorldChanges.BodyOrder | WorldChanges.Joints | WorldChanges.Mass | WorldChanges.PreStepList;
        bulletCarrier.MarkDirty();
    }

    internal void RemoveBody(Body body)
    {
        if (body.Handle is null)
        {
            return;
        }

        // Its contacts go with it as the library's would, reporting their ends and waking their other bodies.
        dormant.Stir(body.Handle);
        for (int i = 0; i < joints.Count && body.BuiltJoints > 0; i++)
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

        body.DestroyHandle(this);
        PoseWriteBack.Discharge(body);
        bodies.Remove(body);
        stepBodiesDirty = true;
        forces.Forget(body);

        changes |= WorldChanges.Structure | WorldChanges.Joints | WorldChanges.PreStepList;
        contacts.NoteReceiversChanged();
        bulletCarrier.MarkDirty();
    }

    internal void AddCollider(Collider collider)
    {
        filter.EnsureId(collider);
        collider.OnRegistered();

        colliders.Add(collider);
        changes |= WorldChanges.Structure | WorldChanges.Shapes | WorldChanges.TriggerScan;
        contacts.NoteReceiversChanged();
    }

    internal void RemoveCollider(Collider collider)
    {
        triggers.DropOverlaps(collider);
        if (collider.IsDestroyed && CollisionFilter.Remembers(collider))
        {
            filter.ForgetDestroyed(collider);
        }

        collider.Release(this);
        colliders.Remove(collider);
        changes |= WorldChanges.TriggerScan;
        contacts.NoteReceiversChanged();
    }

    internal void AddJoint(Joint joint)
    {
        joints.Add(joint);
        changes |= WorldChanges.Joints;
        stepBodiesDirty = true;
    }

    internal void RemoveJoint(Joint joint)
    {
        joint.Unbuild(this);
        joints.Remove(joint);
        stepBodiesDirty = true;
    }

    internal void MarkStructureDirty()
    {
        changes |= WorldChanges.Structure | WorldChanges.BodyOrder | WorldChanges.Joints;
        contacts.NoteReceiversChanged();
    }

    internal void MarkShapesDirty() => changes |= WorldChanges.Shapes | WorldChanges.TriggerScan;

    internal void MarkMassDirty() => changes |= WorldChanges.Mass;

    internal void MarkJointsDirty() => changes |= WorldChanges.Joints;

    /// <summary>
    /// Counts the passes that may build library joints anew and the changes of a joint's break
    /// force: the break check's copies of both hold while this stays (see <see cref="JointBreaks"/>).
    /// </summary>
    internal long JointEdits { get; private set; }

    /// <summary>A joint's break force changed.</summary>
    internal void NoteJointEdit() => JointEdits++;

    /// <summary>The forces and turns queued for the next step.</summary>
    internal StepForces Forces => forces;

    internal void MarkPreStepDirty() => changes |= WorldChanges.PreStepList;

    /// <summary>A body joined or left a dormant island: the step's bodies are found again before they are next walked.</summary>
    internal void MarkStepBodiesDirty() => stepBodiesDirty = true;

    /// <summary>
    /// The bodies a step walks after the library's step (rest counts, write-back, sleepers to take
    /// out, moving bodies for contact reports): every body but one resting in a dormant island
    /// under no body that is walked. A dormant body lies where its last write-back put it (anything
    /// moving it wakes its island first), so leaving it out writes nothing less; one below a walked
    /// body is kept, since that body's write-back may carry it. A body left out has its drawing
    /// history settled on that pose, as its next write-back would have done.
    /// </summary>
    internal List<Body> StepBodyList => StepBodies;

    /// <summary>
    /// The bodies in the world that may move or be written before they are woken: all but those
    /// resting in islands taken out of the step (<see cref="Body.IsResting"/>; one under a body
    /// listed here stays listed), in the order of <see cref="Bodies"/>. A live view, found again when a body joins or leaves the world or an
    /// island sleeps or wakes (do not hold it across a step or a creation or destruction flush).
    /// </summary>
    public IReadOnlyList<Body> ActiveBodies
    {
        get
        {
            EnsureSynced();
            return StepBodies;
        }
    }

    private List<Body> StepBodies
    {
        get
        {
            if (stepBodiesDirty)
            {
                stepBodiesDirty = false;
                FindStepBodies();
            }

            return stepBodies;
        }
    }

    private void FindStepBodies()
    {
        // The sleeper keeps the listed bodies' rests beside the list: they go back to the bodies
        // while it is found again, and are taken over for the new one.
        sleeper.Unload(stepBodies);
        stepBodies.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            // Parents first: a body's nearest body above it has been decided already.
            var b = bodies[i];
            bool walked = b.DormantIsland == 0 || b.NearestBodyAbove(structureStamp) is { StepWalked: true };
            b.StepWalked = walked;
            if (walked)
            {
                stepBodies.Add(b);
            }
            else
            {
                b.SettleHistory();
            }
        }

        sleeper.Load(stepBodies);
        checkedJoints.Clear(JointEdits);
        for (int i = 0; i < joints.Count; i++)
        {
            if (!joints[i].RestsWithItsBodies)
            {
                checkedJoints.Add(joints[i]);
            }
        }
    }

    internal void MarkBulletsDirty() => bulletCarrier.MarkDirty();

    /// <summary>A body's velocity was set between steps: the next step's sub-step test must know.</summary>
    internal void NoteSpeed(float speedSquared) => forces.NoteSpeed(speedSquared);

    /// <summary>A collider applied <paramref name="material"/>: its later edits concern this world.</summary>
    internal void WatchMaterial(PhysicsMaterial material) => materials.Watch(material);

    // ---- sync ----------------------------------------------------------------------------

    /// <summary>Rebinds colliders to their nearest bodies if the hierarchy or components changed.</summary>
    internal void EnsureStructure()
    {
        if ((changes & WorldChanges.Structure) != 0 && !world.IsLocked)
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
        if (physicsMoves == physicsMovesSeen && (changes & WorldChanges.SyncParts) == 0)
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
        if (!moved && (changes & WorldChanges.SyncParts) == 0)
        {
            return;
        }

        if ((changes & WorldChanges.Structure) != 0)
        {
            Rebind();
        }

        if ((changes & WorldChanges.BodyOrder) != 0)
        {
            changes &= ~WorldChanges.BodyOrder;
            BodyTree.SortParentsFirst(bodies, orderScratch);
            stepBodiesDirty = true;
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

        if (moved || (changes & (WorldChanges.Shapes | WorldChanges.Materials)) != 0)
        {
            ColliderSyncPasses++;
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                c.Sync(this);
            }

            changes &= ~(WorldChanges.Shapes | WorldChanges.Materials);
        }

        if ((changes & WorldChanges.Mass) != 0)
        {
            changes &= ~WorldChanges.Mass;
            for (int i = 0; i < bodies.Count; i++)
            {
                if (bodies[i].MassDirty)
                {
                    bodies[i].ApplyMassData(this);
                }
            }
        }

        if ((changes & WorldChanges.Joints) != 0)
        {
            changes &= ~WorldChanges.Joints;
            JointEdits++;
            for (int i = 0; i < joints.Count; i++)
            {
                joints[i].Sync(this);
            }

            // A joint built anew may join other bodies.
            stepBodiesDirty = true;
        }

        physicsMovesSeen = physicsMoves;
    }

    private void Rebind()
    {
        changes = (changes & ~WorldChanges.Structure) | WorldChanges.TriggerScan;
        BodyTree.BindColliders(colliders, this);
        structureStamp++;
        stepBodiesDirty = true;

        changes |= WorldChanges.BodyOrder | WorldChanges.Shapes | WorldChanges.Mass | WorldChanges.Joints;
        contacts.NoteReceiversChanged();
    }

    // ---- the step ------------------------------------------------------------------------

    protected internal override void FixedStep(float dt) => Step(dt);

    /// <summary>One fixed physics step of <paramref name="dt"/> game seconds (see the type's summary).</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt) || world.IsLocked)
        {
            return;
        }

        AuditSleepSignal();

        if (materials.TakeEdits())
        {
            changes |= WorldChanges.Materials;
        }

        EnsureSynced();
        var g = gravity.ToAether();
        if ((changes & WorldChanges.PreStepList) != 0)
        {
            changes &= ~WorldChanges.PreStepList;
            forces.RebuildPreStepList(bodies);
        }

        int subSteps = forces.Begin(g, dt);
        bool carry = bulletCarrier.HasBullets(bodies);
        if (carry)
        {
            bulletCarrier.BeforeStep(dt);
        }

        float h0 = dt / subSteps;
        inverseStep = 1f / h0;
        bool stirred = false;
        for (int s = 0; s < subSteps; s++)
        {
            if (s > 0)
            {
                forces.Reapply(g);
            }

            AuditSleepSignal();
            dormant.BeforeStep();
            AuditSleepSignal();
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            if (idle.Step(h0, StepBodies, libraryStep, sleepChanges))
            {
                stirred = true;
                sleepChanges++;
            }

            LibraryStepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
            AuditSleepSignal();
        }

        sleeper.AfterStep(StepBodies, dt);
        if (stirred)
        {
            // The rest sleeper puts islands to sleep only after a step that moved something.
            sleepChanges++;
        }

        // Islands woken in the step come back before the write-back, which then writes their bodies.
        dormant.WakeAfterStep();

        if (carry)
        {
            bulletCarrier.AfterStep();
        }

        // Only the bodies walked here can have moved in the step (resting ones lie where they were):
        // the write-back notes each for the outside watch as it writes it.
        float fastest = writeBack.Run(StepBodies);
        forces.End(fastest);
        bool mended = repair.AfterWriteBack();
        if (mended)
        {
            sleepChanges++;

            // The mending may have put bodies back elsewhere.
            for (int i = 0; i < stepBodies.Count; i++)
            {
                NoteMoved(stepBodies[i]);
            }
        }

        // Islands that fell asleep go out once their last poses are written. The write-back saw
        // whether any body it wrote sleeps outside them; a list found again since is looked through.
        bool refound = stepBodiesDirty;
        var walked = StepBodies;
        dormant.TakeOutSleepers(walked, refound || mended || writeBack.SawSleeper);

        physicsMovesSeen = physicsMoves;

        // The list found with the step's bodies before the new sleepers went out, as the write-back's.
        checkedJoints.Check(this, inverseStep, JointEdits);

        bool rescan = (changes & WorldChanges.TriggerScan) != 0;
        changes &= ~WorldChanges.TriggerScan;
        triggers.Update(rescan);
        contacts.EndStep(stepBodies);
        AuditSleepSignal();
    }

    /// <summary>
    /// One library step of <paramref name="h"/> seconds without its time-of-impact pass: every body
    /// here is left out of that pass (bullets are swept by the <see cref="BulletCarrier"/>), yet with
    /// the pass on the library still walks its whole contact list twice a step to find nothing to do,
    /// a fifth of the step in a resting crowd. The switch is the library's one global, so it is put
    /// back after the step for any other world in the process.
    /// </summary>
    private void StepLibrary(float h)
    {
        bool continuous = nkast.Aether.Physics2D.Settings.ContinuousPhysics;
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        try
        {
            world.Step(h, ref iterations);
        }
        finally
        {
            nkast.Aether.Physics2D.Settings.ContinuousPhysics = continuous;
        }
    }

    // ---- queries -------------------------------------------------------------------------

    /// <summary>The first collider containing the world point (trigger areas count), or null.</summary>
    public Collider? OverlapPoint(Vector2 point, int layerMask = AllLayers) => queries.OverlapPoint(point, layerMask);

    /// <summary>Every collider containing the world point, each once, in the library's order (a new list).</summary>
    public List<Collider> OverlapPointAll(Vector2 point, int layerMask = AllLayers) => queries.OverlapPointAll(point, layerMask);

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider containing the point; returns the count.</summary>
    public int OverlapPointAll(Vector2 point, List<Collider> results, int layerMask = AllLayers) =>
        queries.OverlapPointAll(point, results, layerMask);

    /// <summary>
    /// The first collider along a ray from <paramref name="origin"/> in <paramref name="direction"/>
    /// (any length; normalised here) up to <paramref name="distance"/> metres (infinity: unlimited),
    /// trigger areas included; null when nothing is hit or the input is unusable. A ray starting
    /// inside a collider hits it at distance 0.
    /// </summary>
    public RaycastHit? Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers) =>
        queries.Raycast(origin, direction, distance, layerMask);

    /// <summary>
    /// A fan of rays from one <paramref name="origin"/>: <paramref name="hits"/>[i] becomes what
    /// <see cref="Raycast"/> would answer for <paramref name="directions"/>[i] (only the first
    /// min(both lengths) are cast), with the test for an origin inside a collider made once for
    /// the whole fan. Allocates nothing.
    /// </summary>
    public void RaycastFan(Vector2 origin, ReadOnlySpan<Vector2> directions, Span<RaycastHit?> hits, float distance = float.PositiveInfinity, int layerMask = AllLayers) =>
        queries.RaycastFan(origin, directions, hits, distance, layerMask);
}
