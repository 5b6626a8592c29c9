using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Knockabout.Engine.Core;

/// <summary>
/// An entity of the scene: name, tag, layer (0..30), active flag, parent, ordered children,
/// a local <see cref="Placement"/> and attached components.
/// Lifecycle: made by <see cref="Scene.CreateObject"/> (live), <see cref="Scene.CreateTemplate"/>
/// (a template: never simulated, drawn or found; only copied) or <see cref="Scene.Instantiate(SceneObject, SceneObject?)"/>.
/// <see cref="Scene.Destroy(SceneObject)"/> takes effect at the end of the frame, with the children.
/// </summary>
public sealed class SceneObject
{
    public const string DefaultTag = "Untagged";

    private readonly List<SceneObject> children = [];

    // How many children do not place themselves in placement batches (BatchPlacers 0): the only
    // ones a move in a batch marks, so with none the batch's write of this object leaves its
    // children unread.
    private int freeChildren;
    private readonly List<Component> components = [];

    // The observers of this object's placement, in the order they came, exact-size (walked on
    // every move, replaced, never changed, as components come and go; null until one comes), and
    // how many of its components name each. A lone observer (the usual case: the physics world's)
    // is held in an array shared by every object it observes, with its count in a field, so a
    // new body or collider object (a bullet) makes no arrays for it.
    private IPlacementObserver[]? placementObservers;
    private int[]? placementObserverUses;
    private int loneObserverUses;

    private static readonly ConditionalWeakTable<IPlacementObserver, IPlacementObserver[]> LoneObservers = new();
    private Placement local = Placement.Identity;
    private Placement world = Placement.Identity;

    // The one part that places this object in batches, which may hold its placement pending
    // (see IPoseSource); null with none or more than one.
    private IPoseSource? poseSource;
    private bool worldDirty = true;
    private ulong placementVersion;

    // FollowsLazily as of the last change of observers or children (kept: reading the list of
    // children would be one more memory line), and whether a move in a placement batch may have a
    // child to mark (set when one may, cleared by a move that found none). Two flags fill the
    // object's spare bytes: a counter would make every object, a bullet's too, larger.
    private bool lazy = true;
    private bool mayMarkChildrenInBatch;
    private string name;
    private string? cloneName;
    private string tag = DefaultTag;
    private bool activeSelf = true;
    // Kept in a byte (0..30) and the count of batch placers in two, so the pose source's
    // reference makes no object larger.
    private byte layer;
    private ushort batchPlacers;

    internal SceneObject(Scene scene, string name, bool live)
    {
        Scene = scene;
        this.name = name ?? string.Empty;
        IsLive = live;
        placementVersion = scene.NextPlacementVersion();
    }

    public Scene Scene { get; }

    public string Name
    {
        get => name;
        set
        {
            value ??= string.Empty;
            if (Listed && !string.Equals(name, value, StringComparison.Ordinal))
            {
                Scene.RenameListed(name, value);
            }

            if (!string.Equals(name, value, StringComparison.Ordinal))
            {
                cloneName = null;
            }

            name = value;
        }
    }

    /// <summary>This object's name with "(Clone)" after it: the name its copies take, made once per name (a gun's bullets are copied many times a second).</summary>
    internal string CloneName => cloneName ??= name + "(Clone)";

    /// <summary>In the scene's list of live objects (from creation until the flush that removes it).</summary>
    internal bool Listed { get; set; }

    public string Tag
    {
        get => tag;
        set
        {
            if (tag != value)
            {
                if (Listed)
                {
                    Scene.RetagListed(tag, value);
                }

                tag = value;
                NoteRestBreak();
            }
        }
    }

    /// <summary>Collision and query layer, 0..30; out-of-range values are clamped.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            int clamped = Math.Clamp(value, 0, 30);
            if (clamped == layer)
            {
                return;
            }

            layer = (byte)clamped;
            foreach (var c in components)
            {
                c.OnHierarchyChanged();
            }
        }
    }

    /// <summary>Part of the live scene (false for templates and after destruction).</summary>
    public bool IsLive { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// Destroy was asked for this object or one of its current ancestors: it goes at the end of
    /// the frame unless it is moved out from under a doomed ancestor first.
    /// </summary>
    public bool IsDestroyPending
    {
        get
        {
            for (var o = this; o is not null; o = o.Parent)
            {
                if (o.DestroyRequested || o.IsDestroyed)
                {
                    return true;
                }
            }

            return false;
        }
    }

    internal bool DestroyRequested { get; set; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children;

    public int ChildCount => children.Count;

    public IReadOnlyList<Component> Components => components;

    /// <summary>Changes whenever this object's world placement may have changed (its own or an ancestor's move).</summary>
    public ulong PlacementVersion
    {
        get
        {
            TakePendingPose();
            CatchUp();
            return placementVersion;
        }
    }

    /// <summary>
    /// On a root object: moves at every change of structure anywhere in its subtree (an object
    /// there gains or loses a child or a component, is re-parented, re-ordered, re-tagged,
    /// activated or deactivated, a component there is enabled or disabled, or anything there is
    /// destroyed), and only then. The frame rests of the behaviours below it last while it keeps
    /// its value (see <see cref="Behaviour.RestFrames"/>). Means nothing on other objects.
    /// </summary>
    public long SubtreeEpoch { get; private set; }

    /// <summary>A change of structure here: the root's <see cref="SubtreeEpoch"/> moves.</summary>
    internal void NoteRestBreak() => Root.SubtreeEpoch = Scene.NextRestEpoch();

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.Parent is not null)
            {
                o = o.Parent;
            }

            return o;
        }
    }

    /// <summary>Null-safe existence test: false for null and for objects already destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active only while this object and all its ancestors are.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o is not null; o = o.Parent)
            {
                if (!o.activeSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        NoteRestBreak();
        RefreshSubtreeWorldState();
    }

    public SceneObject GetChild(int index) => children[index];

    /// <summary>Position among the parent's children (or among the scene's roots).</summary>
    public int SiblingIndex
    {
        get => Parent is null ? Scene.RootIndexOf(this) : Parent.children.IndexOf(this);
        set
        {
            if (Parent is null)
            {
                Scene.MoveRoot(this, value);
                return;
            }

            Parent.children.Remove(this);
            Parent.children.Insert(Math.Clamp(value, 0, Parent.children.Count), this);
            NoteRestBreak();
        }
    }

    // ---- placement -------------------------------------------------------------------------

    public Placement LocalPlacement
    {
        get
        {
            TakePendingPose();
            return local;
        }

        set
        {
            if (value.Scale != local.Scale)
            {
                Scene.NoteScaleChange();
            }

            PlaceKeepingScale(value);
        }
    }

    public Vector3 LocalPosition
    {
        get => LocalPlacement.Position;
        set => PlaceKeepingScale(LocalPlacement with { Position = value });
    }

    /// <summary>Local rotation in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => LocalPlacement.Rotation;
        set => PlaceKeepingScale(LocalPlacement with { Rotation = value });
    }

    /// <summary>A new local placement whose scale is the one there already.</summary>
    private void PlaceKeepingScale(Placement value)
    {
        Scene.SettlePendingPoses();
        local = value;
        MarkPlacementChanged();
    }

    // Whether the object is mirrored in the world, and the scene's marks when that was found.
    private bool mirrored;
    private ulong mirroredAtScales = ulong.MaxValue;
    private long mirroredAtStructure = -1;

    /// <summary>
    /// Whether the object is seen mirrored: the product of the local x scales up the chain (scales
    /// compose without turning) is not positive. Kept until a local scale or the structure changes
    /// anywhere in the scene, so it is cheap to ask every frame and needs no world placement.
    /// </summary>
    public bool IsMirrored
    {
        get
        {
            var scene = Scene;
            if (mirroredAtScales != scene.ScaleChanges || mirroredAtStructure != scene.RestEpoch)
            {
                float scaleX = 1f;
                for (var x = this; x is not null; x = x.Parent)
                {
                    scaleX *= x.local.Scale.X;
                }

                mirrored = !(scaleX > 0f);
                mirroredAtScales = scene.ScaleChanges;
                mirroredAtStructure = scene.RestEpoch;
            }

            return mirrored;
        }
    }

    public Vector3 LocalScale
    {
        get => local.Scale;
        set => LocalPlacement = LocalPlacement with { Scale = value };
    }

    public Placement WorldPlacement
    {
        get
        {
            TakePendingPose();
            CatchUp();
            if (worldDirty)
            {
                world = Parent is null ? local : Parent.WorldPlacement.Compose(local);
                worldDirty = false;
            }

            return world;
        }
    }

    public Vector3 Position
    {
        get => WorldPlacement.Position;
        set => LocalPosition = Parent is null ? value : Parent.WorldPlacement.InverseTransformPoint(value);
    }

    /// <summary>World rotation in degrees: the sum of the local rotations up the chain (a mirrored ancestor turns those below it the other way).</summary>
    public float Rotation
    {
        get => WorldPlacement.Rotation;
        set => LocalRotation = Parent is null ? value : Parent.WorldPlacement.LocalRotationOf(value);
    }

    /// <summary>World scale: the product of the local scales up the chain; negative x is mirrored.</summary>
    public Vector3 LossyScale => WorldPlacement.Scale;

    /// <summary>Sets world position and rotation at once (one change notification).</summary>
    public void SetWorldPose(Vector3 position, float rotation)
    {
        if (Parent is null)
        {
            PlaceKeepingScale(LocalPlacement with { Position = position, Rotation = rotation });
            return;
        }

        var p = Parent.WorldPlacement;
        PlaceKeepingScale(LocalPlacement with { Position = p.InverseTransformPoint(position), Rotation = p.LocalRotationOf(rotation) });
    }

    public Vector3 TransformPoint(Vector3 localPoint) => WorldPlacement.TransformPoint(localPoint);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => WorldPlacement.InverseTransformPoint(worldPoint);

    public Vector2 TransformVector(Vector2 localVector) => WorldPlacement.TransformVector(localVector);

    internal void MarkPlacementChanged()
    {
        worldDirty = true;
        var scene = Scene;
        placementVersion = scene.NextPlacementVersion();
        scene.NotePlacementChange();
        var observers = placementObservers;
        if (observers is not null)
        {
            // The batch's owner placed this object itself: telling it would only repeat what it did.
            var owner = scene.PlacementBatchOwner;
            for (int i = 0; i < observers.Length; i++)
            {
                if (!ReferenceEquals(observers[i], owner))
                {
                    observers[i].OnPlacementChanged(this);
                }
            }
        }

        ulong batch = scene.PlacementBatchStart;
        bool inBatch = batch != ulong.MaxValue;
        // In the write-back every limb of a bleeding crowd moves, and each carries its drips
        // (children that do not place themselves, but follow lazily): once a move in a batch has
        // found no child to mark, the next ones do not look at them.
        if (inBatch ? freeChildren == 0 || !mayMarkChildrenInBatch : children.Count == 0)
        {
            return;
        }

        bool marking = false;
        for (int i = 0; i < children.Count; i++)
        {
            // During a placement batch a child marked since it began is still dirty, and so is
            // everything below it (reading any of them would have cleaned it): no second pass. A
            // child that places itself in the batch is left to that, which comes later in the same
            // pass (parents first) and sees that this one moved.
            var child = children[i];
            if (child.lazy || (inBatch && child.BatchPlacers > 0))
            {
                continue;
            }

            marking = true;
            if (!child.worldDirty || child.placementVersion <= batch)
            {
                child.MarkPlacementChanged();
            }
        }

        if (inBatch && !marking)
        {
            mayMarkChildrenInBatch = false;
        }
    }

    /// <summary>
    /// How many of this object's parts place it themselves in placement batches (see
    /// <see cref="Scene.BeginPlacementBatch"/>); while any does, an ancestor's move in a batch does not mark it.
    /// </summary>
    internal int BatchPlacers => batchPlacers;

    /// <summary>
    /// A part of this object (a simulated body, say) starts placing it in batches. A lone such
    /// part given as <paramref name="source"/> may hold the object's placement pending with itself
    /// while <see cref="IPoseSource.DefersPose"/> says so; a second part ends that for both.
    /// </summary>
    internal void JoinBatchPlacement(IPoseSource? source = null)
    {
        Scene.SettlePendingPoses();

        // About to stop following lazily: take in what it is owed first.
        CatchUp();
        if (batchPlacers++ == 0)
        {
            poseSource = source;
            if (Parent is { } parent)
            {
                parent.freeChildren--;
                parent.RefreshPoseDeferral();
            }
        }
        else
        {
            DropPoseSource();
        }

        NoteKind();
        RefreshPoseDeferral();
    }

    /// <summary>A part that placed this object in batches stops; unmatched calls are ignored.</summary>
    internal void LeaveBatchPlacement()
    {
        Scene.SettlePendingPoses();
        if (batchPlacers > 0 && --batchPlacers == 0)
        {
            DropPoseSource();
            if (Parent is { } parent)
            {
                parent.freeChildren++;
                parent.RefreshPoseDeferral();
            }
        }

        NoteKind();
        RefreshPoseDeferral();
    }

    /// <summary>Takes in this object's placement pending with its source, if any: the one pass that reads it where the pass left it.</summary>
    internal void SettlePose() => TakePendingPose();

    private void DropPoseSource()
    {
        if (poseSource is { } source)
        {
            source.DefersPose = false;
            poseSource = null;
        }
    }

    /// <summary>
    /// Tells the source whether a placement may stay pending with it: only when a write would
    /// tell no observer but the batch's owner (the lone observer of an object its lone batch
    /// placer places) and mark no child (none follows this object in a batch).
    /// </summary>
    private void RefreshPoseDeferral()
    {
        if (poseSource is { } source)
        {
            source.DefersPose = BatchPlacers == 1 && placementObservers is { Length: 1 } && freeChildren == 0;
        }
    }

    /// <summary>
    /// A placement pending with the source is taken in as the write would have made it: under
    /// the parent's placement of now, which is the one of the write (every change of a placement
    /// takes pending ones in first), with the version the write was given.
    /// </summary>
    private void TakePendingPose()
    {
        if (poseSource is { } source && source.TakePendingPose(out float x, out float y, out float rotation, out ulong version))
        {
            if (Parent is null)
            {
                local = PlanePose(x, y, rotation);
                worldDirty = true;
            }
            else
            {
                var p = Parent.WorldPlacement;
                local = PlanePoseUnder(p, x, y, rotation);
                world = WorldPoseUnder(p, x, y, rotation);
                worldDirty = false;
            }

            placementVersion = version;
        }
    }

    /// <summary>The local placement of a root object at world <paramref name="x"/>, <paramref name="y"/> and <paramref name="rotation"/> (degrees), keeping its depth and scale.</summary>
    private Placement PlanePose(float x, float y, float rotation) =>
        local with { Position = new Vector3(x, y, local.Position.Z), Rotation = rotation };

    /// <summary>The local placement under a parent placed at <paramref name="p"/> that puts this object at world <paramref name="x"/>, <paramref name="y"/> and <paramref name="rotation"/>, keeping its depth and scale.</summary>
    private Placement PlanePoseUnder(in Placement p, float x, float y, float rotation)
    {
        var q = p.InverseTransformPoint(new Vector3(x, y, p.Position.Z));
        return local with { Position = new Vector3(q.X, q.Y, local.Position.Z), Rotation = p.LocalRotationOf(rotation) };
    }

    /// <summary>The world placement of this object at <paramref name="x"/>, <paramref name="y"/> and <paramref name="rotation"/> under a parent placed at <paramref name="p"/>.</summary>
    private Placement WorldPoseUnder(in Placement p, float x, float y, float rotation) =>
        new(new Vector3(x, y, p.Position.Z + (local.Position.Z * p.Scale.Z)), rotation, p.Scale * local.Scale);

    /// <summary>
    /// A child without children and without placement observers that does not place itself (a
    /// drip riding a limb, a sprite on a gun): nothing below it and nobody listening needs to hear
    /// at once that it moved with its parent, so its parent's moves do not mark it; reading its
    /// world placement or its version first takes in any move of its parent since its state last
    /// did (<see cref="CatchUp"/>).
    /// </summary>
    private bool FollowsLazily => placementObservers is null && children.Count == 0 && BatchPlacers == 0;

    /// <summary>
    /// A follower whose parent moved since its own state last changed is marked now, as the move
    /// would have marked it: a mark gives an object a version above its parent's, and a later
    /// move of the parent gives the parent one above it.
    /// </summary>
    private void CatchUp()
    {
        if (lazy && Parent is not null && Parent.placementVersion > placementVersion)
        {
            worldDirty = true;
            placementVersion = Scene.NextPlacementVersion();
        }
    }

    /// <summary>This object's observers, children or batch placers changed: its kept kind follows, and its parent learns that a move in a batch may have it to mark.</summary>
    private void NoteKind()
    {
        lazy = FollowsLazily;
        if (!lazy && BatchPlacers == 0 && Parent is not null)
        {
            Parent.mayMarkChildrenInBatch = true;
        }
    }

    /// <summary>Takes <paramref name="child"/> in as the last child.</summary>
    private void AddChildEntry(SceneObject child)
    {
        Scene.SettlePendingPoses();

        // About to stop following lazily: take in what it is owed first.
        CatchUp();
        children.Add(child);
        if (child.BatchPlacers == 0)
        {
            freeChildren++;
        }

        child.NoteKind();
        NoteKind();
        RefreshPoseDeferral();
    }

    /// <summary>Lets <paramref name="child"/> go.</summary>
    private void RemoveChildEntry(SceneObject child)
    {
        Scene.SettlePendingPoses();
        if (children.Remove(child))
        {
            if (child.BatchPlacers == 0)
            {
                freeChildren--;
            }

            NoteKind();
            RefreshPoseDeferral();
        }
    }

    /// <summary>
    /// Sets the world x, y and rotation (degrees) keeping the local depth, for a pass that places
    /// objects in the plane only (depth is left as it is, so the world placement need not be read first).
    /// </summary>
    internal void SetWorldPoseKeepingDepth(float x, float y, float rotation)
    {
        Scene.SettlePendingPoses();
        if (Parent is null)
        {
            PlaceKeepingScale(PlanePose(x, y, rotation));
            return;
        }

        var p = Parent.WorldPlacement;
        PlaceKeepingScale(PlanePoseUnder(p, x, y, rotation));

        // The world pose is the one just given: keep it, so the objects below read it without
        // composing it again (the children stay dirty).
        world = WorldPoseUnder(p, x, y, rotation);
        worldDirty = false;
    }

    // ---- hierarchy -------------------------------------------------------------------------

    /// <summary>
    /// Moves this object under <paramref name="newParent"/> (null: to the roots), as the last child.
    /// With <paramref name="keepWorld"/> the world placement stays as it was; otherwise the local one does.
    /// A parent inside this object's own subtree, or of another scene, is refused quietly.
    /// </summary>
    public void SetParent(SceneObject? newParent, bool keepWorld = true)
    {
        if (newParent == Parent || (newParent is not null && (newParent.Scene != Scene || newParent.IsInSubtreeOf(this))))
        {
            return;
        }

        Scene.SettlePendingPoses();
        var worldBefore = WorldPlacement;
        NoteRestBreak();
        if (Parent is null)
        {
            Scene.RemoveRoot(this);
        }
        else
        {
            Parent.RemoveChildEntry(this);
        }

        Parent = newParent;
        if (newParent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            newParent.AddChildEntry(this);
        }

        Scene.NoteStructureGrew(this);

        if (keepWorld)
        {
            var kept = newParent is null ? worldBefore : newParent.WorldPlacement.Relative(worldBefore);
            if (kept.Scale != local.Scale)
            {
                Scene.NoteScaleChange();
            }

            local = kept;
        }

        MarkPlacementChanged();
        NotifyHierarchyChanged();
        RefreshSubtreeWorldState();
    }

    internal void DetachDestroyedChild(SceneObject child) => RemoveChildEntry(child);

    internal void AttachChildOnCopy(SceneObject child)
    {
        child.Parent = this;
        AddChildEntry(child);
        Scene.NoteStructureGrew(this);
    }

    public bool IsInSubtreeOf(SceneObject ancestor)
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            if (o == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private void NotifyHierarchyChanged()
    {
        foreach (var c in components)
        {
            c.OnHierarchyChanged();
        }

        foreach (var child in children)
        {
            child.NotifyHierarchyChanged();
        }
    }

    internal void RefreshSubtreeWorldState()
    {
        for (int i = 0; i < components.Count; i++)
        {
            components[i].RefreshWorldState();
        }

        for (int i = 0; i < children.Count; i++)
        {
            children[i].RefreshSubtreeWorldState();
        }
    }

    // ---- components ------------------------------------------------------------------------

    /// <summary>Adds a new component; on a live, active object it enters the world at once.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponentInstance(c);
        c.OnAttach();
        c.RefreshWorldState();
        if (c.ConcernsSubtreeListeners)
        {
            NotifyComponentsChanged();
        }

        return c;
    }

    internal void AddComponentInstance(Component c)
    {
        c.Attach(this);
        components.Add(c);
        ComponentsVersion++;
        Scene.NoteStructureGrew(this);
        if (c.PlacementObserver is { } observer)
        {
            AddPlacementObserver(observer);
        }
    }

    private void AddPlacementObserver(IPlacementObserver observer)
    {
        Scene.SettlePendingPoses();
        AddPlacementObserverEntry(observer);
        RefreshPoseDeferral();
    }

    private void AddPlacementObserverEntry(IPlacementObserver observer)
    {
        if (placementObservers is null)
        {
            // About to stop following lazily: take in what it is owed first.
            CatchUp();
            placementObservers = LoneObservers.GetValue(observer, static o => [o]);
            loneObserverUses = 1;
            NoteKind();
            return;
        }

        int i = Array.IndexOf(placementObservers, observer);
        if (i >= 0)
        {
            if (placementObserverUses is null)
            {
                loneObserverUses++;
            }
            else
            {
                placementObserverUses[i]++;
            }

            return;
        }

        placementObserverUses = placementObserverUses is null ? [loneObserverUses, 1] : [.. placementObserverUses, 1];
        placementObservers = [.. placementObservers, observer];
    }

    private void RemovePlacementObserver(IPlacementObserver observer)
    {
        Scene.SettlePendingPoses();
        RemovePlacementObserverEntry(observer);
        RefreshPoseDeferral();
    }

    private void RemovePlacementObserverEntry(IPlacementObserver observer)
    {
        int i = placementObservers is null ? -1 : Array.IndexOf(placementObservers, observer);
        if (i < 0)
        {
            return;
        }

        if (placementObserverUses is null)
        {
            if (--loneObserverUses == 0)
            {
                placementObservers = null;
                NoteKind();
            }

            return;
        }

        if (--placementObserverUses[i] > 0)
        {
            return;
        }

        if (placementObservers!.Length == 2)
        {
            var left = placementObservers[1 - i];
            loneObserverUses = placementObserverUses[1 - i];
            placementObservers = LoneObservers.GetValue(left, static o => [o]);
            placementObserverUses = null;
            return;
        }

        placementObservers = [.. placementObservers[..i], .. placementObservers[(i + 1)..]];
        placementObserverUses = [.. placementObserverUses[..i], .. placementObserverUses[(i + 1)..]];
    }

    internal void RemoveComponentInstance(Component c)
    {
        components.Remove(c);
        if (c.PlacementObserver is { } observer)
        {
            RemovePlacementObserver(observer);
        }
        ComponentsVersion++;
        NoteRestBreak();
    }

    /// <summary>
    /// Changes whenever a component is added here, removed, or asked to go: while it keeps its
    /// value, an answer worked out from this object's components still holds (behaviours that
    /// ask every frame keep theirs by it).
    /// </summary>
    public int ComponentsVersion { get; private set; }

    internal void NoteComponentLeaving()
    {
        ComponentsVersion++;
        NoteRestBreak();
    }

    internal void NotifyComponentsChanged()
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            foreach (var c in o.components)
            {
                c.OnSubtreeComponentsChanged();
            }
        }
    }

    /// <summary>The first component of kind T not yet destroyed, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        return list;
    }

    /// <summary>Depth-first from this object; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in children)
        {
            if (!includeInactive && !child.activeSelf)
            {
                continue;
            }

            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every component of kind T on this object and below, depth-first; inactive objects are skipped unless asked for.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (includeInactive || ActiveInHierarchy)
        {
            // Below this object only the children's own flags matter; an inactive ancestor hides it all.
            CollectInChildren(list, includeInactive);
        }

        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf)
        {
            return;
        }

        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        foreach (var child in children)
        {
            child.CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>This object's component of kind T, or the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Sends a named message: every behaviour here with a public method of that name (no
    /// parameters) is called. With <paramref name="requireReceiver"/> a send that nobody answers
    /// is written to the log as an error.
    /// </summary>
    public void SendMessage(string method, bool requireReceiver = true) => Messages.Send(this, method, requireReceiver);

    public override string ToString() => Name;
}
