using System.Numerics;
using Knockabout.Engine.Core;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Knockabout.Engine.Physics;

/// <summary>
/// The 2D rigid body of a scene object. Units: metres, kilograms, seconds; velocities in m/s,
/// angles in degrees (counter-clockwise), angular velocity in degrees per second, forces in
/// newtons, torques in newton metres.
/// Lifecycle: while in the world it owns a body in the physics library; outside a physics step the
/// object's placement is the truth: a moved object (or a moved ancestor) teleports its body before
/// the next step or query, and after each step the body's pose is written back to the object's
/// world position (x, y; z untouched) and rotation. An inactive or disabled body leaves the
/// simulation (its colliders go to the next body up, or become static) and comes back with the
/// velocity it had.
/// Freeze flags: <see cref="FreezeRotation"/> alone keeps the angle; <see cref="FreezeX"/> and
/// <see cref="FreezeY"/> keep that coordinate of the centre of mass; all three
/// (<see cref="IsFullyFrozen"/>) make the body a wall: not moved by contacts, joints or gravity.
/// Mass is set here (colliders only shape the inertia and the default centre of mass).
/// </summary>
public sealed class Body : Component, IInterpolatedPose, IPoseSource
{
    private BodyKind kind = BodyKind.Dynamic;
    private float mass = 1f;
    private Vector2 centerOfMass;
    private bool hasCenterOfMass;
    private float gravityScale = 1f;
    private float linearDamping;
    private float angularDamping = 0.05f;
    private bool freezeX;
    private bool freezeY;
    private bool freezeRotation;
    private bool neverSleep;
    private bool isBullet;

    [NotCopied]
    private PhysicsWorld? physics;

    /// <summary>
    /// Seconds this body has moved slower than the sleep tolerances while awake, kept here while
    /// the body is out of the world's step list; while it is listed, the world's
    /// <see cref="RestSleeper"/> keeps it (see <see cref="RestSlot"/>).
    /// </summary>
    [NotCopied]
    internal float RestSeconds;

    /// <summary>Where this body's present rest began (library position and angle, radians); kept as <see cref="RestSeconds"/> is.</summary>
    [NotCopied]
    internal nkast.Aether.Physics2D.Common.Vector2 RestPosition;

    [NotCopied]
    internal float RestRotation;

    /// <summary>The body's place in its world's rest sleeper while it holds this body's rest (its index in the step list), -1 while the fields above do.</summary>
    [NotCopied]
    internal int RestSlot = -1;

    /// <summary>The rest sleeper's mark of the island walk that last reached this body.</summary>
    [NotCopied]
    internal int SleepStamp;

    /// <summary>The dormant island this body sleeps in (see <see cref="DormantIslands"/>), 0 for none.</summary>
    [NotCopied]
    internal int DormantIsland;

    /// <summary>The search for sleepers from which this body's sleeping island may be tried again after it could not go out.</summary>
    [NotCopied]
    internal int DormantRetry;

    /// <summary>
    /// Asleep in an island the world has taken out of its step: the body neither moves nor has its
    /// pose written until something wakes it (a touch, a push, a joint, a move of its object).
    /// </summary>
    public bool IsResting => DormantIsland != 0;

    /// <summary>Whether the world's step walks this body (it is not resting out of sight in a dormant island).</summary>
    [NotCopied]
    internal bool StepWalked = true;

    /// <summary>
    /// The scene's last placement version when the write-back last wrote this body: a collider
    /// riding on it whose object's placement version is no later still lies where that write put
    /// it (see <see cref="Collider"/>'s sync). 0 before the first write.
    /// </summary>
    [NotCopied]
    internal ulong CollidersInLineAt;

    /// <summary>Noted by the world's outside watch as lying beyond its box (see <see cref="OutsideWatch"/>).</summary>
    [NotCopied]
    internal bool OutsideNoted;

    [NotCopied]
    private Body? nearestBodyAbove;

    [NotCopied]
    private int nearestBodyAboveStamp = -1;

    [NotCopied]
    private Vector2 velocity;

    [NotCopied]
    private float angularVelocity;

    [NotCopied]
    private ABody? handle;

    // Moves whenever any body anywhere takes or gives back its library body: while it stays, every
    // body's library body is the one it had (see BodiesAsleep). Shared by all worlds, so atomic.
    private static long handleChanges;

    [NotCopied]
    private AJoint? lockJoint;

    // Sized for the usual single collider, which then needs no growth of the list.
    [NotCopied]
    private readonly List<Collider> colliders = new(1);

    [NotCopied]
    private bool massDirty = true;

    [NotCopied]
    private ulong syncedVersion;

    // PoseHistory: the previous pose is one the body stepped from (not after a teleport or the
    // joining, nor for a static body), so drawing may interpolate from it.
    // PoseDefers: the object lets a written pose stay pending here (told by the object).
    // PosePendingHere: one does (writtenPosition and writtenRotation, with syncedVersion as its
    // placement version). PoseListed: the body is in the write-back's list of pending poses since
    // it was last settled (an object that read its pose leaves the body listed, so a pose written
    // again is not listed twice). One byte for the four keeps the body its size.
    [NotCopied]
    private byte poseFlags;

    private const byte PoseDefers = 1;
    private const byte PosePendingHere = 2;
    private const byte PoseListed = 4;
    private const byte PoseHistory = 8;

    private bool HasHistory
    {
        get => (poseFlags & PoseHistory) != 0;
        set => poseFlags = value ? (byte)(poseFlags | PoseHistory) : (byte)(poseFlags & ~PoseHistory);
    }

    [NotCopied]
    private int depth;

    [NotCopied]
    private int serial;

    [NotCopied]
    private Vector2 prevPosition;

    [NotCopied]
    private float prevRotation;


    [NotCopied]
    private AVector2 writtenPosition;

    [NotCopied]
    private float writtenRotation;

    // ---- properties ----------------------------------------------------------------------

    public BodyKind Kind
    {
        get => kind;
        set
        {
            if (kind != value && Enum.IsDefined(value))
            {
                kind = value;
                UpdateLibraryType();
            }
        }
    }

    /// <summary>Linear velocity in m/s. Static and fully frozen bodies stay still.</summary>
    public Vector2 Velocity
    {
        get => handle is null ? velocity : handle.LinearVelocity.ToNumerics();
        set
        {
            if (!AetherMath.IsFinite(value))
            {
                return;
            }

            velocity = value;
            if (handle is not null && handle.BodyType != ABodyType.Static)
            {
                Physics.NoteSleepChange();
                handle.LinearVelocity = value.ToAether();
                if (value != Vector2.Zero)
                {
                    handle.Awake = true;
                    NoteSpeed(value.LengthSquared());
                }
            }
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => handle is null ? angularVelocity : handle.AngularVelocity * Placement.Rad2Deg;
        set
        {
            if (!float.IsFinite(value))
            {
                return;
            }

            angularVelocity = value;
            if (handle is not null && handle.BodyType != ABodyType.Static)
            {
                Physics.NoteSleepChange();
                handle.AngularVelocity = value * Placement.Deg2Rad;
                if (value != 0f)
                {
                    handle.Awake = true;
                }
            }
        }
    }

    /// <summary>
    /// Mass in kg, above 0 (default 1); values that are not positive and finite are refused.
    /// The rotational inertia keeps the shape of the colliders, scaled to this mass.
    /// </summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (float.IsFinite(value) && value > 0f && value != mass)
            {
                mass = MathF.Max(value, 1e-4f);
                MarkMassDirty();
            }
        }
    }

    /// <summary>
    /// Centre of mass in the body's frame (metres from the object's origin, turned with the body,
    /// not scaled). Defaults to the area centre of the solid colliders; setting it keeps it there
    /// whatever the colliders do later.
    /// </summary>
    public Vector2 CenterOfMass
    {
        get
        {
            if (handle is null)
            {
                return hasCenterOfMass ? centerOfMass : Vector2.Zero;
            }

            Physics.EnsureSynced();
            return handle.LocalCenter.ToNumerics();
        }
        set
        {
            if (!AetherMath.IsFinite(value))
            {
                return;
            }

            centerOfMass = value;
            hasCenterOfMass = true;
            MarkMassDirty();
        }
    }

    /// <summary>The centre of mass in world coordinates.</summary>
    public Vector2 WorldCenterOfMass
    {
        get
        {
            if (handle is null)
            {
                var w = Object.WorldPlacement;
                return new Vector2(w.Position.X, w.Position.Y) + AetherMath.Rotate(hasCenterOfMass ? centerOfMass : Vector2.Zero, w.Rotation * Placement.Deg2Rad);
            }

            Physics.EnsureSynced();
            return handle.WorldCenter.ToNumerics();
        }
    }

    /// <summary>Rotational inertia about the centre of mass, kg m^2 (0 while rotation is frozen or outside the world).</summary>
    public float Inertia
    {
        get
        {
            if (handle is null)
            {
                return 0f;
            }

            Physics.EnsureSynced();
            var lc = handle.LocalCenter;
            return MathF.Max(0f, handle.Inertia - handle.Mass * (lc.X * lc.X + lc.Y * lc.Y));
        }
    }

    /// <summary>Multiplies the world's gravity for this body (default 1; 0 floats; negative rises). NaN is refused.</summary>
    public float GravityScale
    {
        get => gravityScale;
        set
        {
            if (float.IsFinite(value))
            {
                gravityScale = value;
                if (handle is not null)
                {
                    handle.IgnoreGravity = value != 1f;
                }

                MarkPreStepDirty();
            }
        }
    }

    /// <summary>Linear velocity damping per second, 0 or more (default 0).</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set
        {
            if (float.IsFinite(value))
            {
                linearDamping = MathF.Max(0f, value);
                if (handle is not null)
                {
                    handle.LinearDamping = linearDamping;
                }
            }
        }
    }

    /// <summary>Angular velocity damping per second, 0 or more (default 0.05).</summary>
    public float AngularDamping
    {
        get => angularDamping;
        set
        {
            if (float.IsFinite(value))
            {
                angularDamping = MathF.Max(0f, value);
                if (handle is not null)
                {
                    handle.AngularDamping = angularDamping;
                }
            }
        }
    }

    public bool FreezeX
    {
        get => freezeX;
        set
        {
            if (freezeX != value)
            {
                freezeX = value;
                UpdateLibraryType();
            }
        }
    }

    public bool FreezeY
    {
        get => freezeY;
        set
        {
            if (freezeY != value)
            {
                freezeY = value;
                UpdateLibraryType();
            }
        }
    }

    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            if (freezeRotation != value)
            {
                freezeRotation = value;
                UpdateLibraryType();
                MarkPreStepDirty();
            }
        }
    }

    /// <summary>All three freeze flags at once: reading is true only when all are set; writing sets or clears all.</summary>
    public bool IsFullyFrozen
    {
        get => freezeX && freezeY && freezeRotation;
        set
        {
            if (IsFullyFrozen != value || freezeX != value || freezeY != value || freezeRotation != value)
            {
                freezeX = freezeY = freezeRotation = value;
                UpdateLibraryType();
                MarkPreStepDirty();
            }
        }
    }

    /// <summary>True when at least one freeze flag is set.</summary>
    public bool IsAnyFrozen => freezeX || freezeY || freezeRotation;

    /// <summary>Whether each step must look at this body before it runs (scaled gravity or a frozen turn).</summary>
    internal bool NeedsPreStep => (gravityScale != 1f && gravityScale != 0f) || freezeRotation;

    private void MarkPreStepDirty()
    {
        if (handle is not null)
        {
            Physics.MarkPreStepDirty();
        }
    }

    /// <summary>Keeps the body simulated while it rests (no sleeping).</summary>
    public bool NeverSleep
    {
        get => neverSleep;
        set
        {
            neverSleep = value;
            if (handle is not null)
            {
                Physics.NoteSleepChange();
                handle.SleepingAllowed = !value;
                if (value)
                {
                    handle.Awake = true;
                }
            }
        }
    }

    /// <summary>
    /// Continuous collision for a fast, small body (off by default). The world sweeps a bullet's
    /// path itself, each step, along a ray from its centre (see <see cref="BulletCarrier"/>): it
    /// stops at the first collider the path meets, however thin, and that contact begins in the
    /// same step, as for any body; it is not held to the library's 2 m per step, so its speed
    /// never splits the whole world's step. The library's own time-of-impact pass stays off for
    /// every body (it allocates on every check).
    /// </summary>
    public bool IsBullet
    {
        get => isBullet;
        set
        {
            if (isBullet == value)
            {
                return;
            }

            isBullet = value;
            if (handle is not null)
            {
                Scene.Physics.MarkBulletsDirty();
            }
        }
    }

    /// <summary>The velocity the library body had before the current step (bullets only; see <see cref="BulletCarrier"/>).</summary>
    internal AVector2 CarryVelocity { get; set; }

    /// <summary>The carrier set this bullet's velocity for the current step and puts it back after.</summary>
    internal bool Carried { get; set; }

    /// <summary>A contact held this bullet at the end of its last step, so its own velocity waits in <see cref="CarryVelocity"/>.</summary>
    internal bool CarryHeld { get; set; }

    /// <summary>The velocity the held bullet was left with by its last step; another value means someone gave it a velocity since.</summary>
    internal AVector2 CarryLeft { get; set; }

    /// <summary>The carrier has seen this bullet (a new one is checked for starting inside something).</summary>
    internal bool CarrySeen { get; set; }

    /// <summary>A velocity was given between steps: the world's sub-step test hears of it, except for a bullet, which is carried instead.</summary>
    private void NoteSpeed(float speedSquared)
    {
        if (!isBullet)
        {
            Scene.Physics.NoteSpeed(speedSquared);
        }
    }

    /// <summary>False while the body rests asleep; setting true wakes it, false puts it to sleep.</summary>
    public bool IsAwake
    {
        get => handle?.Awake ?? false;
        set
        {
            if (handle is not null && handle.BodyType != ABodyType.Static)
            {
                Physics.NoteSleepChange();
                handle.Awake = value;
            }
        }
    }

    /// <summary>World position (x, y) of the body's origin: the object's position.</summary>
    public Vector2 Position
    {
        get
        {
            if (handle is null)
            {
                var p = Object.Position;
                return new Vector2(p.X, p.Y);
            }

            Physics.EnsureSynced();
            return handle.Position.ToNumerics();
        }
    }

    /// <summary>World rotation of the body in degrees.</summary>
    public float Rotation
    {
        get
        {
            if (handle is null)
            {
                return Object.Rotation;
            }

            Physics.EnsureSynced();
            return handle.Rotation * Placement.Rad2Deg;
        }
    }

    /// <summary>The colliders riding on this body, in attachment order.</summary>
    public IReadOnlyList<Collider> AttachedColliders
    {
        get
        {
            if (InWorld)
            {
                Physics.EnsureStructure();
            }

            return colliders;
        }
    }

    // ---- internal state for the world ----------------------------------------------------

    internal ABody? Handle => handle;

    /// <summary>The world holding <see cref="Handle"/>; null while the body has no library body.</summary>
    internal PhysicsWorld? World => handle is null ? null : physics;

    /// <summary>Whether the body sleeps in the world: it has its library body, and that sleeps.</summary>
    internal bool SleepsInWorld => handle is { Awake: false };

    /// <summary>Moves whenever any body takes or gives back its library body; while it stays, every <see cref="Handle"/> is what it was.</summary>
    internal static long HandleChanges => Volatile.Read(ref handleChanges);

    internal List<Collider> CollidersRaw => colliders;

    /// <summary>Library joints built with this body on either side (kept by <see cref="Joint"/>): a body without any, such as a bullet, leaves the world without a walk over every joint.</summary>
    internal int BuiltJoints { get; set; }

    internal bool MassDirty => massDirty;

    internal ulong SyncedVersion
    {
        get => syncedVersion;
        set => syncedVersion = value;
    }

    internal int Depth
    {
        get => depth;
        set => depth = value;
    }

    internal int Serial => serial;

    /// <summary>
    /// This body's entry in its world's queue of forces and turns for the next step
    /// (<see cref="StepForces"/>, which keeps what it asked), -1 while it has none.
    /// </summary>
    [NotCopied]
    internal int PendingSlot = -1;

    /// <summary>In the world's queue of bodies with a force or a turn for the next step (see <see cref="StepForces"/>).</summary>
    internal bool IsPending => PendingSlot >= 0;

    // ---- forces --------------------------------------------------------------------------

    /// <summary>A force in newtons at the world centre of mass for the next physics step.</summary>
    public void AddForce(Vector2 force)
    {
        if (!AetherMath.IsFinite(force) || force == Vector2.Zero)
        {
            return;
        }

        Physics.EnsureSynced();
        var c = WorldCenterOfMass;
        AccumulateForce(force, AetherMath.Cross(c, force));
    }

    /// <summary>A force in newtons at a world point for the next physics step (it also turns the body).</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 position)
    {
        if (!AetherMath.IsFinite(force) || !AetherMath.IsFinite(position) || force == Vector2.Zero)
        {
            return;
        }

        AccumulateForce(force, AetherMath.Cross(position, force));
    }

    /// <summary>A torque in newton metres for the next physics step, counter-clockwise positive.</summary>
    public void AddTorque(float torque)
    {
        if (!float.IsFinite(torque) || torque == 0f)
        {
            return;
        }

        AccumulateForce(Vector2.Zero, torque);
    }

    private void AccumulateForce(Vector2 force, float momentAboutOrigin)
    {
        // A body outside the world has nothing to push; its forces are dropped.
        if (handle is null)
        {
            return;
        }

        Physics.Forces.AddForce(this, force, momentAboutOrigin);
    }

    /// <summary>An impulse in newton seconds at the world centre of mass: the velocity changes at once.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (handle is null || !AetherMath.IsFinite(impulse) || impulse == Vector2.Zero || handle.BodyType != ABodyType.Dynamic)
        {
            return;
        }

        Physics.EnsureSynced();
        Physics.NoteSleepChange();
        handle.ApplyLinearImpulse(impulse.ToAether(), handle.WorldCenter);
        NoteSpeed(handle.LinearVelocity.LengthSquared());
    }

    /// <summary>An impulse in newton seconds at a world point: velocity and spin change at once.</summary>
    public void AddImpulseAtPosition(Vector2 impulse, Vector2 position)
    {
        if (handle is null || !AetherMath.IsFinite(impulse) || !AetherMath.IsFinite(position) || impulse == Vector2.Zero
            || handle.BodyType != ABodyType.Dynamic)
        {
            return;
        }

        Physics.EnsureSynced();
        Physics.NoteSleepChange();
        handle.ApplyLinearImpulse(impulse.ToAether(), position.ToAether());
        NoteSpeed(handle.LinearVelocity.LengthSquared());
    }

    /// <summary>An angular impulse in newton metre seconds, counter-clockwise positive.</summary>
    public void AddAngularImpulse(float impulse)
    {
        if (handle is null || !float.IsFinite(impulse) || impulse == 0f || handle.BodyType != ABodyType.Dynamic)
        {
            return;
        }

        Physics.EnsureSynced();
        Physics.NoteSleepChange();
        handle.ApplyAngularImpulse(impulse);
    }

    /// <summary>Velocity (m/s) of the body's material at a world point.</summary>
    public Vector2 GetPointVelocity(Vector2 worldPoint)
    {
        if (handle is null || !AetherMath.IsFinite(worldPoint))
        {
            return Velocity;
        }

        return handle.GetLinearVelocityFromWorldPoint(worldPoint.ToAether()).ToNumerics();
    }

    /// <summary>
    /// Turns the body to <paramref name="degrees"/> during the next physics step as a movement (its
    /// angular velocity carries it there, so it pushes what it meets), also while its rotation is
    /// frozen. It takes the short way round: an angle a whole turn away from the body's is the same
    /// attitude, and spinning a full turn within one step would fling whatever it touches (a finger
    /// line crossing ±180° asks for exactly that). The body lands on the asked angle plus or minus
    /// whole turns. The last request before a step counts; after the step the angular velocity is 0.
    /// Static and fully frozen bodies do not turn.
    /// </summary>
    public void MoveRotation(float degrees) => QueueTurn(degrees, lands: true);

    /// <summary>
    /// Turns the body toward <paramref name="degrees"/> during the next physics step as a movement,
    /// like <see cref="MoveRotation"/> (its angular velocity is set to get there in the step, the
    /// short way round, and is 0 after it), except that it does not land exactly: the body's joints
    /// and contacts act on the turn during the step and may hold it back, so a limb turned this way
    /// each frame keeps giving to what it is joined to instead of being put back every step. Without
    /// the landing, one step turns the body at most a quarter turn (the library's limit per step).
    /// </summary>
    public void TurnToward(float degrees) => QueueTurn(degrees, lands: false);

    private void QueueTurn(float degrees, bool lands)
    {
        if (!float.IsFinite(degrees))
        {
            return;
        }

        // A body outside the world has nothing to turn; the ask is dropped.
        if (handle is not null)
        {
            Physics.Forces.QueueTurn(this, degrees, lands);
        }
    }

    // ---- interpolation --------------------------------------------------------------------

    public bool TryGetInterpolatedPose(float alpha, out Vector2 position, out float rotationDegrees)
    {
        // A placement set since the last write-back (a body posed while paused, when no step runs
        // to sync it) is the truth: the step history would draw the body where it was before.
        if (handle is null || !HasHistory || !float.IsFinite(alpha) || Object.PlacementVersion != syncedVersion)
        {
            position = default;
            rotationDegrees = 0f;
            return false;
        }

        alpha = Math.Clamp(alpha, 0f, 1f);
        var cur = writtenPosition.ToNumerics();
        position = Vector2.Lerp(prevPosition, cur, alpha);
        rotationDegrees = (prevRotation + (writtenRotation - prevRotation) * alpha) * Placement.Rad2Deg;
        return true;
    }

    // ---- lifecycle -----------------------------------------------------------------------

    /// <summary>The scene's physics world, kept after the first ask (a component never changes scene).</summary>
    private PhysicsWorld Physics => physics ??= Scene.Physics;

    protected internal override void OnEnterWorld() => Physics.AddBody(this);

    protected internal override IPlacementObserver? PlacementObserver => Physics.WriteBack;

    protected internal override void OnLeaveWorld() => Physics.RemoveBody(this);

    protected internal override void OnHierarchyChanged()
    {
        if (InWorld)
        {
            Physics.MarkStructureDirty();
        }
    }

    protected internal override void OnSubtreeComponentsChanged()
    {
        if (InWorld)
        {
            Physics.MarkStructureDirty();
        }
    }

    internal void CreateHandle(PhysicsWorld world, int newSerial)
    {
        serial = newSerial;
        var w = Object.WorldPlacement;
        var pos = new AVector2(w.Position.X, w.Position.Y);
        float rot = w.Rotation * Placement.Deg2Rad;
        if (!AetherMath.IsFinite(pos) || !float.IsFinite(rot))
        {
            pos = AVector2.Zero;
            rot = 0f;
        }

        handle = world.TakeLibraryBody(pos, rot);
        Interlocked.Increment(ref handleChanges);
        handle.Tag = this;
        handle.SleepingAllowed = !neverSleep;
        handle.IgnoreCCD = true;
        handle.LinearDamping = linearDamping;
        handle.AngularDamping = angularDamping;
        handle.IgnoreGravity = gravityScale != 1f;
        writtenPosition = pos;
        writtenRotation = rot;
        prevPosition = pos.ToNumerics();
        prevRotation = rot;
        HasHistory = false;
        syncedVersion = Object.PlacementVersion;
        massDirty = true;
        UpdateLibraryType();
        if (handle.BodyType != ABodyType.Static)
        {
            handle.LinearVelocity = velocity.ToAether();
            handle.AngularVelocity = angularVelocity * Placement.Deg2Rad;
            NoteSpeed(velocity.LengthSquared());
        }

        world.NoteSleepChange();
    }

    internal void DestroyHandle(PhysicsWorld world)
    {
        if (handle is null)
        {
            return;
        }

        velocity = handle.LinearVelocity.ToNumerics();
        angularVelocity = handle.AngularVelocity * Placement.Rad2Deg;
        for (int i = 0; i < colliders.Count; i++)
        {
            colliders[i].ForgetFixtures();
        }

        RemoveLock();
        world.ReturnLibraryBody(handle);
        handle = null;
        Interlocked.Increment(ref handleChanges);
        HasHistory = false;
    }

    internal void AttachCollider(Collider c)
    {
        if (!colliders.Contains(c))
        {
            colliders.Add(c);
        }

        MarkMassDirty();
    }

    internal void DetachCollider(Collider c)
    {
        colliders.Remove(c);
        MarkMassDirty();
    }

    internal void MarkMassDirty()
    {
        massDirty = true;
        if (handle is not null)
        {
            Physics.MarkMassDirty();
        }
    }

    private ABodyType DesiredType => IsFullyFrozen ? ABodyType.Static : kind switch
    {
        BodyKind.Kinematic => ABodyType.Kinematic,
        BodyKind.Static => ABodyType.Static,
        _ => ABodyType.Dynamic,
    };

    /// <summary>Maps kind and freeze flags onto the library body (type, fixed rotation, axis lock joints).</summary>
    private void UpdateLibraryType()
    {
        if (handle is null)
        {
            return;
        }

        Physics.NoteSleepChange();
        var type = DesiredType;
        bool fixedRot = type == ABodyType.Dynamic && freezeRotation;
        if (handle.BodyType != type || handle.FixedRotation != fixedRot)
        {
            Physics.Dormant.Stir(handle);
        }

        if (handle.BodyType != type)
        {
            handle.BodyType = type;
            handle.Awake = type != ABodyType.Static;
            if (type == ABodyType.Static)
            {
                Physics.Dormant.StirAround(handle);
            }
        }

        if (handle.FixedRotation != fixedRot)
        {
            handle.FixedRotation = fixedRot;
        }

        // Type and fixed-rotation changes recompute the library's mass data, so ours goes back on.
        MarkMassDirty();
    }

    /// <summary>Puts mass, scaled inertia and centre of mass on the library body, then refreshes the axis locks.</summary>
    internal void ApplyMassData(PhysicsWorld world)
    {
        massDirty = false;
        if (handle is null)
        {
            return;
        }

        world.NoteSleepChange();

        if (handle.BodyType == ABodyType.Dynamic)
        {
            handle.ResetMassData();
            float shapeMass = handle.Mass;
            var lc = handle.LocalCenter;
            float lc2 = lc.X * lc.X + lc.Y * lc.Y;
            float centerInertia = handle.Inertia - shapeMass * lc2;
            bool hasShapes = false;
            for (int i = 0; i < colliders.Count; i++)
            {
                if (!colliders[i].IsTrigger && colliders[i].HasFixtures)
                {
                    hasShapes = true;
                    break;
                }
            }

            float inertia;
            if (!hasShapes || !(centerInertia > 0f) || !(shapeMass > 0f))
            {
                // Without solid colliders the body turns like a 1 m square of its mass, around its origin.
                lc = AVector2.Zero;
                lc2 = 0f;
                inertia = mass / 6f;
            }
            else
            {
                inertia = centerInertia * (mass / shapeMass);
            }

            if (hasCenterOfMass)
            {
                lc = centerOfMass.ToAether();
            }

            handle.Mass = mass;
            handle.LocalCenter = lc;
            if (!handle.FixedRotation)
            {
                handle.Inertia = inertia + mass * (lc.X * lc.X + lc.Y * lc.Y);
            }
        }

        RebuildLock(world);
    }

    private void RemoveLock()
    {
        if (lockJoint is not null)
        {
            // Removing a joint wakes the bodies it held.
            physics?.NoteSleepChange();
            if (lockJoint.World is not null)
            {
                lockJoint.World.Remove(lockJoint);
            }

            lockJoint = null;
        }
    }

    /// <summary>Single-axis and position locks are joints to the world's anchor at the centre of mass.</summary>
    internal void RebuildLock(PhysicsWorld world)
    {
        RemoveLock();
        if (handle is null || handle.BodyType != ABodyType.Dynamic || !(freezeX || freezeY))
        {
            return;
        }

        world.NoteSleepChange();
        lockJoint = AxisLockJoint.Create(world, handle, freezeX, freezeY);
    }

    /// <summary>Moves the library body to the object's placement (a teleport: velocities stay, drawing history restarts).</summary>
    internal void Teleport(PhysicsWorld world)
    {
        if (handle is null)
        {
            return;
        }

        var w = Object.WorldPlacement;
        var pos = new AVector2(w.Position.X, w.Position.Y);
        float rot = w.Rotation * Placement.Deg2Rad;
        syncedVersion = Object.PlacementVersion;
        if (!AetherMath.IsFinite(pos) || !float.IsFinite(rot))
        {
            return;
        }

        if (pos == handle.Position && rot == handle.Rotation)
        {
            return;
        }

        world.NoteSleepChange();
        handle.SetTransform(pos, rot);
        world.NoteMoved(this);
        if (handle.BodyType != ABodyType.Static)
        {
            handle.Awake = true;
        }
        else
        {
            world.Dormant.StirAround(handle);
        }

        writtenPosition = pos;
        writtenRotation = rot;
        HasHistory = false;
        if (lockJoint is not null)
        {
            RebuildLock(world);
        }
    }

    /// <summary>
    /// Before a step, for the bodies that need it (<see cref="NeedsPreStep"/>): a frozen turn stays
    /// still and scaled gravity is pushed (bodies at scale 1 ride on the library's own gravity).
    /// </summary>
    internal void BeforeStep(AVector2 gravity)
    {
        var h = handle;
        if (h is null || h.BodyType != ABodyType.Dynamic)
        {
            return;
        }

        if (freezeRotation && !Physics.Forces.HasTurn(this) && h.AngularVelocity != 0f)
        {
            Physics.NoteSleepChange();
            h.AngularVelocity = 0f;
        }

        ApplyScaledGravity(gravity);
    }

    /// <summary>The scaled part of gravity as a force at the centre of mass.</summary>
    internal void ApplyScaledGravity(AVector2 gravity)
    {
        var h = handle;
        if (h is not null && h.BodyType == ABodyType.Dynamic && gravityScale != 1f && gravityScale != 0f && h.Awake)
        {
            h.ApplyForce(gravity * (gravityScale * h.Mass), h.WorldCenter);
        }
    }

    /// <summary>After the library step, as the write-back writes this queued body: its force is spent and its turn ends (see <see cref="StepForces.EndPending"/>).</summary>
    internal void EndPending() => Physics.Forces.EndPending(this);

    /// <summary>The first body in the world up this body's parents, kept until the world's next rebind (<paramref name="stamp"/>).</summary>
    internal Body? NearestBodyAbove(int stamp)
    {
        if (nearestBodyAboveStamp != stamp)
        {
            nearestBodyAboveStamp = stamp;
            nearestBodyAbove = Object.Parent is { } parent ? BodyTree.NearestBody(parent) : null;
        }

        return nearestBodyAbove;
    }

    /// <summary>The drawing history catches up with the pose last written, as the next write-back of an unmoved body would make it.</summary>
    internal void SettleHistory()
    {
        // Out of the walk its pose is written no more: its object takes in the one pending.
        Owner?.SettlePose();
        prevPosition = writtenPosition.ToNumerics();
        prevRotation = writtenRotation;
    }

    /// <summary>
    /// The library's step left this body's pose or speed not a number (its rope and rod solvers
    /// divide by the length between their ends, which a weld or a slider fighting them can bring
    /// to exactly 0, and then every body of the island turns NaN at once): the body goes back to
    /// the last pose written from it, at rest, so nothing drawn, queried or saved ever holds a
    /// NaN. What the NaN spread into is mended after the write-back (<see cref="NanRepair"/>);
    /// counted in <see cref="PhysicsWorld.FaultsContained"/>.
    /// </summary>
    private void PutBackAfterFault(ABody h)
    {
        h.SetTransform(writtenPosition, writtenRotation);
        if (h.BodyType == ABodyType.Static)
        {
            // A fully frozen body is static in the library, whose solver still copies the island's
            // NaN into its speed (0 times NaN). Left, it fed NaN to every body it touched.
            NanRepair.ClearStaticSpeed(h);
        }
        else
        {
            h.LinearVelocity = AVector2.Zero;
            h.AngularVelocity = 0f;
        }

        Physics.NoteFaultContained(h);
    }

    /// <summary>
    /// Tests: puts the library body at <paramref name="position"/> (world metres) the way the
    /// library's own solver moves it, past the world's teleport and its joint care, to set up a
    /// state only the solver reaches.
    /// </summary>
    internal void MoveLibraryBodyOnly(Vector2 position)
    {
        if (handle is not null)
        {
            Physics.NoteSleepChange();
            handle.Position = position.ToAether();
        }
    }

    /// <summary>
    /// After a step: writes the pose back to the object when it changed (parents are written first).
    /// The pose written last is where the step started (a move between steps teleports the body
    /// and rewrites it), so it becomes the drawing's previous pose. Returns the squared speed of a
    /// body that moves (0 for a static or sleeping one).
    /// </summary>
    internal float WriteBack(Scene scene, PoseWriteBack pass)
    {
        var h = handle!;
        var pos = h.Position;
        float rot = h.Rotation;
        if (!AetherMath.IsFinite(pos) || !float.IsFinite(rot) || !AetherMath.IsFinite(h.LinearVelocity) || !float.IsFinite(h.AngularVelocity))
        {
            PutBackAfterFault(h);
            pos = h.Position;
            rot = h.Rotation;
        }

        var obj = Object;
        prevPosition = writtenPosition.ToNumerics();
        prevRotation = writtenRotation;
        bool moves = h.BodyType != ABodyType.Static;
        HasHistory = moves;
        float speedSq = moves && h.Awake ? h.LinearVelocity.LengthSquared() : 0f;
        // A pose still pending here was the object's last change: nothing has changed a placement since.
        if (pos == writtenPosition && rot == writtenRotation && PoseWriteBack.ObjectUnchanged(obj, syncedVersion, (poseFlags & PosePendingHere) != 0))
        {
            return speedSq;
        }

        writtenPosition = pos;
        writtenRotation = rot;
        int flags = poseFlags;
        if ((flags & PoseDefers) != 0)
        {
            // The object takes the pose in when next read or before any placement changes, as
            // the write would have placed it; the version and the count of changes move now.
            syncedVersion = scene.NextPlacementVersion();
            scene.NotePlacementChange();
            poseFlags = (byte)(flags | PosePendingHere | PoseListed);
            if ((flags & PoseListed) == 0)
            {
                pass.NotePending(this);
            }

            return speedSq;
        }

        obj.SetWorldPoseKeepingDepth(pos.X, pos.Y, rot * Placement.Rad2Deg);
        syncedVersion = obj.PlacementVersion;
        return speedSq;
    }

    /// <summary>Whether the pose last written is still pending here, not yet taken in by the object (tests, diagnostics).</summary>
    internal bool PosePending => (poseFlags & PosePendingHere) != 0;

    /// <summary>The write-back's settling: the object takes in the pose pending here, if any, and the body is no longer listed.</summary>
    internal void SettlePendingPose()
    {
        poseFlags &= unchecked((byte)~PoseListed);
        Owner?.SettlePose();
    }

    bool IPoseSource.DefersPose
    {
        set => poseFlags = value ? (byte)(poseFlags | PoseDefers) : (byte)(poseFlags & ~PoseDefers);
    }

    bool IPoseSource.TakePendingPose(out float x, out float y, out float rotation, out ulong version)
    {
        if ((poseFlags & PosePendingHere) == 0)
        {
            x = y = rotation = 0f;
            version = 0;
            return false;
        }

        poseFlags &= unchecked((byte)~PosePendingHere);
        x = writtenPosition.X;
        y = writtenPosition.Y;
        rotation = writtenRotation * Placement.Rad2Deg;
        version = syncedVersion;
        return true;
    }
}
