using System.Numerics;
using Knockabout.Engine.Core;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using ACategory = nkast.Aether.Physics2D.Dynamics.Category;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Knockabout.Engine.Physics;

/// <summary>
/// Base of the collider shapes (<see cref="BoxCollider"/>, <see cref="CircleCollider"/>,
/// <see cref="PolygonCollider"/>, <see cref="CapsuleCollider"/>). Sizes are metres in the object's
/// local space: shapes follow the object's world scale (a negative x mirrors them) and its placement
/// relative to the body.
/// Lifecycle: while in the world, a collider rides on the nearest <see cref="Body"/> on its own object
/// or an ancestor (<see cref="AttachedBody"/>); with none it is static, fixed in the world where its
/// object stands (moving the object moves it). Removing that body hands the collider to the next
/// body up the chain, or makes it static; a body added closer takes it over. Shape, material, trigger
/// and layer changes apply before the next physics step or query. An inactive or disabled collider
/// takes part in nothing. Its object's <see cref="SceneObject.Layer"/> decides what it meets.
/// A trigger (<see cref="IsTrigger"/>) pushes nothing and adds no mass; after each step it reports
/// enter and leave for colliders overlapping it, when at least one of the two rides on a body whose
/// kind is not static (a frozen body counts by its kind), their layers meet and the pair is not
/// ignored. Two overlapping triggers meet once.
/// </summary>
public abstract class Collider : Component
{
    private static readonly DistanceProxy PointProxy = new(new CircleShape(0.001f, 0f), 0);

    private bool isTrigger;
    private PhysicsMaterial? material;

    [NotCopied]
    private PhysicsWorld? physics;

    // Sized for the usual one shape: the first fixture then needs no growth of the list.
    [NotCopied]
    private readonly List<AFixture> fixtures = new(1);

    [NotCopied]
    private readonly List<DistanceProxy> proxies = new(1);

    [NotCopied]
    private readonly List<Collider> ignoredWith = [];

    [NotCopied]
    private int ignoreGroup;

    // Only trigger areas fill these, so the lists are made on a trigger's first scan, not with
    // every collider (a bullet is copied several times a second and never holds an overlap).
    [NotCopied]
    private List<Collider>? overlaps;

    [NotCopied]
    private List<Collider>? overlapScratch;

    [NotCopied]
    private Body? attachedBody;

    [NotCopied]
    private ABody? fixtureHost;

    [NotCopied]
    private ABody? staticHandle;

    [NotCopied]
    private bool shapeDirty = true;

    [NotCopied]
    private bool hasLastFrame;

    [NotCopied]
    private Vector2 lastRelPosition;

    [NotCopied]
    private float lastRelRotation;

    [NotCopied]
    private Vector2 lastScale;

    [NotCopied]
    private int appliedMaterialVersion = -1;

    [NotCopied]
    private int appliedLayer = -1;

    private const int ComponentsUnknown = int.MinValue;

    // Each receiver with the kinds it hears (one array, replaced whole when they change: a new
    // bullet's one receiver costs one small array, not two lists), and all the kinds together.
    [NotCopied]
    private (Behaviour Receiver, int Kinds)[]? receivers;

    [NotCopied]
    private int receiversVersion = -1;

    [NotCopied]
    private int listenedKinds;

    // The components versions of this object and of its body's object, added, when the receivers
    // were last found or confirmed (ComponentsUnknown after a change of body). Both versions only
    // grow, so while the sum stays neither moved, and so the receivers stay (a live collider's
    // objects lose components only through a removal, which moves the version).
    [NotCopied]
    private int receiversComponents = ComponentsUnknown;

    [NotCopied]
    private ulong syncedVersion;

    [NotCopied]
    private int id;

    /// <summary>A trigger area reports enter and leave instead of contacts and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set => SetShape(ref isTrigger, value);
    }

    /// <summary>Shared surface material; null uses <see cref="PhysicsMaterial.Default"/>'s values.</summary>
    public PhysicsMaterial? Material
    {
        get => material;
        set
        {
            if (!ReferenceEquals(material, value))
            {
                material = value;
                appliedMaterialVersion = -1;
                MarkWorldDirty();
            }
        }
    }

    /// <summary>The body this collider rides on; null when it is static or not in the world.</summary>
    public Body? AttachedBody
    {
        get
        {
            if (InWorld)
            {
                Physics.EnsureStructure();
            }

            return attachedBody;
        }
    }

    internal int Id => id;

    internal bool HasFixtures => fixtures.Count > 0;

    internal List<AFixture> Fixtures => fixtures;

    /// <summary>The library's distance proxy of each fixture, made once per build (making one allocates).</summary>
    internal List<DistanceProxy> Proxies => proxies;

    /// <summary>For a trigger: the colliders inside it as of the last step.</summary>
    internal List<Collider> Overlaps => overlaps ??= [];

    /// <summary>How many colliders <see cref="Overlaps"/> holds, asked without making the list.</summary>
    internal int OverlapCount => overlaps?.Count ?? 0;

    internal List<Collider> OverlapScratch => overlapScratch ??= [];

    /// <summary>Colliders this one ignores pairwise, so the pairs can be dropped when it is destroyed.</summary>
    internal List<Collider> IgnoredWith => ignoredWith;

    /// <summary>The number of the group ignored all among itself that this collider is in (0: none; kept by the <see cref="CollisionFilter"/>).</summary>
    internal int IgnoreGroup
    {
        get => ignoreGroup;
        set => ignoreGroup = value;
    }

    internal void SwapOverlaps() => (overlaps, overlapScratch) = (OverlapScratch, Overlaps);

    internal Body? AttachedBodyRaw => attachedBody;

    /// <summary>Builds the library shapes in the host body's frame; invalid sizes add nothing.</summary>
    internal abstract void BuildShapes(in ShapeFrame frame, float density, List<Shape> output);

    /// <summary>Marks the shape for a rebuild before the next step or query (size or offset changed).</summary>
    protected void MarkShapeDirty()
    {
        shapeDirty = true;
        MarkWorldDirty();
    }

    /// <summary>Stores a shape value; a change rebuilds the shape before the next step or query.</summary>
    private protected void SetShape<T>(ref T field, T value) where T : struct
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            MarkShapeDirty();
        }
    }

    private void MarkWorldDirty()
    {
        if (InWorld)
        {
            Physics.MarkShapesDirty();
        }
    }

    // ---- lifecycle -------------------------------------------------------------------------

    /// <summary>The scene's physics world, kept after the first ask (a component never changes scene).</summary>
    private PhysicsWorld Physics => physics ??= Scene.Physics;

    protected internal override void OnEnterWorld() => Physics.AddCollider(this);

    protected internal override IPlacementObserver? PlacementObserver => Physics.WriteBack;

    protected internal override void OnLeaveWorld() => Physics.RemoveCollider(this);

    protected internal override void OnHierarchyChanged()
    {
        if (InWorld)
        {
            // A new parent may bring a closer body; a layer change lands here too.
            appliedLayer = -1;
            Physics.MarkStructureDirty();
            Physics.MarkShapesDirty();
        }
    }

    protected internal override void OnSubtreeComponentsChanged()
    {
        if (InWorld)
        {
            Physics.MarkStructureDirty();
        }
    }

    internal bool HasStaticHandle => staticHandle is not null;

    internal void AssignId(int newId) => id = newId;

    internal void OnRegistered()
    {
        shapeDirty = true;
        hasLastFrame = false;
        appliedLayer = -1;
        appliedMaterialVersion = -1;
        receiversVersion = -1;
    }

    // ---- attachment and shapes (called by the world) -------------------------------------

    /// <summary>Moves the collider to <paramref name="body"/> (null: static); its shapes are rebuilt at the next sync.</summary>
    internal void AttachTo(Body? body, PhysicsWorld world)
    {
        if (ReferenceEquals(body, attachedBody) && (body is not null || staticHandle is not null))
        {
            return;
        }

        world.NoteSleepChange();
        DropFixtures();
        attachedBody?.DetachCollider(this);
        attachedBody = body;
        if (body is null)
        {
            staticHandle ??= CreateStatic(world.World, this);
        }
        else
        {
            DropStaticHandle(world);
            body.AttachCollider(this);
        }

        shapeDirty = true;
        hasLastFrame = false;
        receiversVersion = -1;
        receiversComponents = ComponentsUnknown;
    }

    /// <summary>Leaves the world: shapes, static handle and body link go.</summary>
    internal void Release(PhysicsWorld world)
    {
        DropFixtures();
        attachedBody?.DetachCollider(this);
        attachedBody = null;
        receiversComponents = ComponentsUnknown;
        DropStaticHandle(world);
    }

    private void DropStaticHandle(PhysicsWorld world)
    {
        if (staticHandle?.World is not null)
        {
            world.NoteSleepChange();
            world.World.Remove(staticHandle);
        }

        staticHandle = null;
    }

    /// <summary>The body's library handle is going away (the body leaves the world): its shapes come off it for reuse.</summary>
    internal void ForgetFixtures()
    {
        DropFixtures();
        hasLastFrame = false;
    }

    internal void DropFixtures()
    {
        if (fixtureHost is not null)
        {
            // A shape taken away may leave what rested on it unheld, and its contacts go.
            physics?.NoteSleepChange();
            physics?.Dormant.Stir(fixtureHost);
            for (int i = 0; i < fixtures.Count; i++)
            {
                if (physics is null)
                {
                    fixtureHost.Remove(fixtures[i]);
                }
                else
                {
                    physics.TakeOffFixture(fixtureHost, fixtures[i], proxies[i]);
                }
            }
        }

        fixtures.Clear();
        proxies.Clear();
        fixtureHost = null;
        shapeDirty = true;
    }

    /// <summary>
    /// Brings the library shapes in line with the object: rebuilt when the shape, trigger flag,
    /// world scale or placement relative to the body changed; a static collider's handle follows
    /// its object. Layer and material are re-applied when they changed.
    /// </summary>
    internal void Sync(PhysicsWorld world)
    {
        var host = attachedBody?.Handle ?? staticHandle;
        if (host is null)
        {
            return;
        }

        if (!shapeDirty && hasLastFrame && InLineWithObject() && Object.Layer == appliedLayer
            && appliedMaterialVersion == SurfaceMaterial.Version)
        {
            return;
        }

        var cw = Object.WorldPlacement;
        Vector2 hostPos;
        float hostRot;
        if (attachedBody is not null)
        {
            var bw = attachedBody.Object.WorldPlacement;
            hostPos = new Vector2(bw.Position.X, bw.Position.Y);
            hostRot = bw.Rotation;
        }
        else
        {
            hostPos = new Vector2(cw.Position.X, cw.Position.Y);
            hostRot = cw.Rotation;
            if (AetherMath.IsFinite(hostPos) && float.IsFinite(hostRot))
            {
                var hp = hostPos.ToAether();
                float rad = hostRot * Placement.Deg2Rad;
                if (host.Position != hp || host.Rotation != rad)
                {
                    world.NoteSleepChange();
                    host.SetTransform(hp, rad);
                    world.Dormant.StirAround(host);
                }
            }
        }

        var relPos = AetherMath.Rotate(new Vector2(cw.Position.X, cw.Position.Y) - hostPos, -hostRot * Placement.Deg2Rad);
        float relRot = cw.Rotation - hostRot;
        var scale = new Vector2(cw.Scale.X, cw.Scale.Y);
        bool same = hasLastFrame && !shapeDirty
            && Vector2.DistanceSquared(relPos, lastRelPosition) < 1e-10f
            && MathF.Abs(relRot - lastRelRotation) < 1e-4f
            && Vector2.DistanceSquared(scale, lastScale) < 1e-12f;
        if (!same)
        {
            lastRelPosition = relPos;
            lastRelRotation = relRot;
            lastScale = scale;
            hasLastFrame = true;
            Rebuild(world, host, new ShapeFrame(cw, hostPos, hostRot * Placement.Deg2Rad));
        }

        int layer = Object.Layer;
        if (layer != appliedLayer)
        {
            ApplyFilter(world);
        }

        if (appliedMaterialVersion != SurfaceMaterial.Version)
        {
            ApplyMaterial(world);
        }

        syncedVersion = Object.PlacementVersion;
    }

    /// <summary>
    /// Whether the object has not moved since this collider was last placed: by its own sync, or by
    /// the write-back of the body it rides on, which moves the objects of that body's colliders and
    /// no others after them (a collider that joined the body since is dirty until its own sync).
    /// </summary>
    private bool InLineWithObject()
    {
        ulong version = Object.PlacementVersion;
        return version == syncedVersion || (attachedBody is { } body && version <= body.CollidersInLineAt);
    }

    private void Rebuild(PhysicsWorld world, ABody host, ShapeFrame frame)
    {
        var shapes = world.ShapeScratch;
        world.NoteSleepChange();
        DropFixtures();
        shapeDirty = false;
        shapes.Clear();
        try
        {
            BuildShapes(frame, isTrigger ? 0f : 1f, shapes);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or IndexOutOfRangeException or ArithmeticException)
        {
            // Degenerate input (a collapsed polygon): the collider simply has no shape.
            shapes.Clear();
        }

        fixtureHost = host;
        for (int i = 0; i < shapes.Count; i++)
        {
            AFixture f;
            if (shapes[i] is CircleShape circle && world.TryTakeSpareCircle(host, circle, out f, out var spareProxy))
            {
                f.Tag = this;
                f.IsSensor = isTrigger;
                fixtures.Add(f);
                proxies.Add(spareProxy);
                continue;
            }

            try
            {
                f = host.CreateFixture(shapes[i]);
            }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or IndexOutOfRangeException or ArithmeticException)
            {
                continue;
            }

            f.Tag = this;
            f.IsSensor = isTrigger;
            fixtures.Add(f);
            proxies.Add(new DistanceProxy(f.Shape, 0));
        }

        shapes.Clear();
        appliedLayer = -1;
        appliedMaterialVersion = -1;
        attachedBody?.MarkMassDirty();
        if (host.BodyType == ABodyType.Static)
        {
            world.Dormant.StirAround(host);
        }
    }

    internal void ApplyFilter(PhysicsWorld world)
    {
        int layer = Object.Layer;
        appliedLayer = layer;
        var category = (ACategory)(1 << layer);
        var mask = (ACategory)world.LayerMask(layer);
        world.NoteSleepChange();
        if (fixtures.Count > 0)
        {
            world.Dormant.Stir(fixtures[0].Body);
        }
        for (int i = 0; i < fixtures.Count; i++)
        {
            var f = fixtures[i];
            if (f.CollisionCategories != category)
            {
                f.CollisionCategories = category;
            }

            if (f.CollidesWith != mask)
            {
                f.CollidesWith = mask;
            }
        }
    }

    /// <summary>The friction the library's shapes carry now (NaN without shapes; diagnostics).</summary>
    internal float AppliedFriction => fixtures.Count > 0 ? fixtures[0].Friction : float.NaN;

    /// <summary>The material whose values the shapes take: its own, or the default.</summary>
    private PhysicsMaterial SurfaceMaterial => material ?? PhysicsMaterial.Default;

    private void ApplyMaterial(PhysicsWorld world)
    {
        var m = SurfaceMaterial;
        appliedMaterialVersion = m.Version;
        world.NoteSleepChange();
        world.WatchMaterial(m);
        for (int i = 0; i < fixtures.Count; i++)
        {
            fixtures[i].Friction = m.Friction;
            fixtures[i].Restitution = m.Bounciness;
        }
    }

    /// <summary>Makes the library re-check this collider's pairs (after an ignore or joint change) and look for new ones.</summary>
    internal void Refilter()
    {
        // The library pairs the shapes again, and a new contact wakes its bodies.
        physics?.NoteSleepChange();
        StirIsland();

        for (int i = 0; i < fixtures.Count; i++)
        {
            var f = fixtures[i];
            short group = f.CollisionGroup;

            // Any change of the group flags the fixture's contacts for filtering and re-pairs its proxies.
            f.CollisionGroup = (short)(group == 0 ? 1 : 0);
            f.CollisionGroup = group;
        }
    }

    /// <summary>Brings this collider's body back into the step when its island rests outside it.</summary>
    internal void StirIsland()
    {
        if (fixtures.Count > 0)
        {
            physics?.Dormant.Stir(fixtures[0].Body);
        }
    }

    /// <summary>The collider has shapes in the library, and they sit on a static body (the ground, a wall).</summary>
    internal bool HasShapes => fixtures.Count > 0;

    internal bool OnStaticBody => fixtures.Count > 0 && fixtures[0].Body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Static;

    /// <summary>
    /// Behaviours that hear this collider's contacts: those on its own object, then on its body's
    /// object, each with the kinds it hears (a mask of <see cref="ContactHooks.Bit"/>s). The array
    /// is replaced, never changed, when the receivers change.
    /// </summary>
    internal (Behaviour Receiver, int Kinds)[] Receivers(int version)
    {
        Refresh(version);
        return receivers!;
    }

    /// <summary>The kinds any receiver of this collider hears (a mask of <see cref="ContactHooks.Bit"/>s).</summary>
    internal int ListenedKinds(int version)
    {
        Refresh(version);
        return listenedKinds;
    }

    private void Refresh(int version)
    {
        if (receivers is not null && receiversVersion == version)
        {
            return;
        }

        // The version moves whenever anything in the world comes or goes; mostly this collider's
        // receivers are the same as before, and then the lists stay (no garbage at every copy).
        var body = attachedBody;
        var bodyObject = body is not null && !ReferenceEquals(body.Object, Object) ? body.Object : null;
        int components = Object.ComponentsVersion + (bodyObject?.ComponentsVersion ?? 0);
        if (receivers is not null)
        {
            if (components == receiversComponents)
            {
                receiversVersion = version;
                return;
            }

            int n = 0;
            if (StillReceives(Object, ref n) && (bodyObject is null || StillReceives(bodyObject, ref n)) && n == receivers.Length)
            {
                receiversVersion = version;
                receiversComponents = components;
                return;
            }
        }

        // Sized to fit: the array is replaced, not grown, so room for more is never used.
        int count = CountReceivers(Object) + (bodyObject is null ? 0 : CountReceivers(bodyObject));
        var found = count == 0 ? [] : new (Behaviour Receiver, int Kinds)[count];
        int at = Collect(Object, found, 0);
        if (bodyObject is not null)
        {
            Collect(bodyObject, found, at);
        }

        int all = 0;
        foreach (var (_, k) in found)
        {
            all |= k;
        }

        receivers = found;
        listenedKinds = all;
        receiversVersion = version;
        receiversComponents = components;
    }

    /// <summary>Whether the receivers on <paramref name="o"/> are, in order, the kept ones from index <paramref name="n"/> on (which it moves past them).</summary>
    private bool StillReceives(SceneObject o, ref int n)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && !b.IsDestroyed && ContactHooks.Kinds(b) is var k && k != 0)
            {
                if (n >= receivers!.Length || !ReferenceEquals(receivers[n].Receiver, b) || receivers[n].Kinds != k)
                {
                    return false;
                }

                n++;
            }
        }

        return true;
    }

    private static int CountReceivers(SceneObject o)
    {
        int n = 0;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && !b.IsDestroyed && ContactHooks.Kinds(b) != 0)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Writes the receivers on <paramref name="o"/> into <paramref name="into"/> from <paramref name="at"/> on; returns the index after them.</summary>
    private static int Collect(SceneObject o, (Behaviour Receiver, int Kinds)[] into, int at)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && !b.IsDestroyed && ContactHooks.Kinds(b) is var k && k != 0)
            {
                into[at++] = (b, k);
            }
        }

        return at;
    }

    // ---- queries ---------------------------------------------------------------------------

    /// <summary>True when the world point lies inside this collider (false when it is not in the world).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (!InWorld || !AetherMath.IsFinite(point))
        {
            return false;
        }

        Physics.EnsureSynced();
        var p = point.ToAether();
        for (int i = 0; i < fixtures.Count; i++)
        {
            if (fixtures[i].TestPoint(ref p))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The point of this collider nearest to a world point: the point itself when it lies inside
    /// (or when the collider has no shape in the world).
    /// </summary>
    public Vector2 ClosestPoint(Vector2 point)
    {
        if (!AetherMath.IsFinite(point) || !InWorld)
        {
            return point;
        }

        Physics.EnsureSynced();
        var host = fixtureHost;
        if (host is null || fixtures.Count == 0)
        {
            return point;
        }

        var p = point.ToAether();
        var xf = host.GetTransform();
        float best = float.MaxValue;
        var bestPoint = point;
        for (int i = 0; i < fixtures.Count; i++)
        {
            var f = fixtures[i];
            if (f.TestPoint(ref p))
            {
                return point;
            }

            Vector2 candidate;
            if (f.Shape is CircleShape circle)
            {
                var c = host.GetWorldPoint(circle.Position).ToNumerics();
                var d = point - c;
                float len = d.Length();
                candidate = len > 1e-9f ? c + d * (circle.Radius / len) : c;
            }
            else
            {
                var input = new DistanceInput
                {
                    ProxyA = PointProxy,
                    ProxyB = proxies[i],
                    TransformA = new ATransform(p, 0f),
                    TransformB = xf,
                    UseRadii = false,
                };
                Distance.ComputeDistance(out var output, out _, input);
                candidate = output.PointB.ToNumerics();
            }

            float dist = Vector2.DistanceSquared(candidate, point);
            if (dist < best)
            {
                best = dist;
                bestPoint = candidate;
            }
        }

        return bestPoint;
    }

    /// <summary>World bounds of the collider's shapes; false when it has none in the world.</summary>
    public bool TryGetBounds(out Vector2 min, out Vector2 max)
    {
        min = max = Vector2.Zero;
        if (!InWorld)
        {
            return false;
        }

        Physics.EnsureSynced();
        bool any = false;
        for (int i = 0; i < fixtures.Count; i++)
        {
            var f = fixtures[i];
            for (int child = 0; child < f.Shape.ChildCount; child++)
            {
                var xf = f.Body.GetTransform();
                f.Shape.ComputeAABB(out AABB box, ref xf, child);
                var lo = box.LowerBound.ToNumerics();
                var hi = box.UpperBound.ToNumerics();
                min = any ? Vector2.Min(min, lo) : lo;
                max = any ? Vector2.Max(max, hi) : hi;
                any = true;
            }
        }

        return any;
    }

    internal static ABody CreateStatic(nkast.Aether.Physics2D.Dynamics.World world, Collider owner)
    {
        var b = world.CreateBody(AVector2.Zero, 0f, ABodyType.Static);
        b.Tag = owner;
        b.IgnoreCCD = true;
        return b;
    }
}
