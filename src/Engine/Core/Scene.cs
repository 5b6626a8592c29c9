using System.Numerics;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Input;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Core;

/// <summary>
/// The live scene and its frame loop. One frame, in this order:
/// poll input -> widget events -> pending creation steps -> the physics steps owed by scaled
/// time (each: pending creations, per-step behaviours, a step of each scene system, such as the
/// physics world's with its joint breaks and contact reports) -> per-frame behaviours -> engine per-frame components
/// (animators) -> each scene system's frame (the particles) -> routines whose wait is over -> late per-frame behaviours -> audio
/// mixing -> draw (by the host, between <see cref="Update"/> and <see cref="EndFrame"/>) ->
/// end-of-frame destruction.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];
    private readonly List<SceneObject> liveObjects = [];

    // How many listed live objects carry each name: a lookup of a name nobody has (a per-frame
    // search for something that is there only now and then) answers without walking the scene.
    private readonly Dictionary<string, int> liveNames = new(StringComparer.Ordinal);

    // How many listed live objects carry each tag, likewise: a per-frame count of the objects with
    // a tag that only a few ever carry answers without walking the scene.
    private readonly Dictionary<string, int> liveTags = new(StringComparer.Ordinal);

    // Removes a destroyed object from the live list, and its name from the count (made once).
    private readonly Predicate<SceneObject> unlistDestroyed;
    private readonly List<SceneObject> templates = [];
    private readonly List<Behaviour> pendingCreation = [];

    // The pair list of the copy running now, kept between copies (see RentPairs).
    private List<(Component Source, Component Copy)>? spareCopyPairs;

    // The source-to-copy map, kept between copies likewise (a copy inside another makes its own).
    private CopyMap? spareCopyMap;
    /// <summary>
    /// How many turns ahead a per-frame walk hints the memory of the behaviour it will call
    /// (<see cref="CacheHint"/>): far enough that the fetch is done when the turn comes (a limb's
    /// frame step takes about a fetch's time), near enough that the fetched lines are still there.
    /// </summary>
    private const int TurnsHintedAhead = 4;

    private readonly List<Behaviour> stepList = [];
    private readonly FrameTurns<Behaviour> frameList = new();
    private readonly List<Behaviour> lateList = [];
    private readonly FrameTurns<Component> engineFrameList = new();
    private List<SceneObject> destroyQueue = [];
    private List<Component> componentDestroyQueue = [];

    // The end-of-frame destruction works on these while new requests fill the queues (swapped,
    // so a busy frame makes no garbage), and lists a finalized object's parts in these stacks.
    private List<SceneObject> destroying = [];
    private List<Component> destroyingComponents = [];
    private readonly List<Component> finalizingComponents = [];
    private readonly List<SceneObject> finalizingChildren = [];
    private bool flushing;
    private ulong placementCounter;
    private readonly List<SceneSystem> systems = [];
    private bool listsNeedCompaction;

    public Scene(int seed = 1)
    {
        unlistDestroyed = o =>
        {
            if (!o.IsDestroyed)
            {
                return false;
            }

            o.Listed = false;
            CountName(o.Name, -1);
            Count(liveTags, o.Tag, -1);
            return true;
        };
        Faults = new BehaviourFaults(Log);
        Random = new GameRandom(seed);
        Routines = new Routines(Time, Faults);
        Input = new InputState();
        Ui = new UiSystem(this);
        Audio = new Mixer();
    }

    public GameTime Time { get; } = new();

    public GameRandom Random { get; }

    public Log Log { get; } = new();

    /// <summary>Exceptions thrown by behaviours and components, caught at the callback that threw.</summary>
    public BehaviourFaults Faults { get; }

    public Routines Routines { get; }

    public InputState Input { get; }

    public UiSystem Ui { get; }

    public Mixer Audio { get; }

    /// <summary>Where the last frame's real time and memory went (diagnostics for a performance readout).</summary>
    public FrameTimings Timings { get; } = new();

    /// <summary>Screenshots the scene asks the drawing host for.</summary>
    public ScreenshotDesk Screenshots { get; } = new();

    /// <summary>The camera that shows the scene; the first camera to enter the world takes it if unset.</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>Where this frame's input comes from; none gives an empty touch list.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Screen size in pixels, kept by the host (the window) or set by tests.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Every live object (active or not), in creation order.</summary>
    public IReadOnlyList<SceneObject> LiveObjects => liveObjects;

    internal ulong NextPlacementVersion() => ++placementCounter;

    /// <summary>
    /// Moves whenever an object's placement changes anywhere in the scene (unlike the placement
    /// versions, a placement batch's start does not move it): while it stays, nothing moved.
    /// </summary>
    internal ulong PlacementChanges { get; private set; }

    internal void NotePlacementChange() => PlacementChanges++;

    /// <summary>Moves whenever an object's local scale changes anywhere in the scene (see <see cref="SceneObject.IsMirrored"/>).</summary>
    internal ulong ScaleChanges { get; private set; }

    internal void NoteScaleChange() => ScaleChanges++;

    /// <summary>The last placement version handed out: every move marked so far has a version at most this.</summary>
    internal ulong LastPlacementVersion => placementCounter;

    /// <summary>
    /// Changes whenever an object gains a child or a component anywhere in the scene (removals do
    /// not count). While it keeps its value, no subtree has gained members: an answer worked out
    /// over a subtree's components still holds unless those components changed their own state.
    /// </summary>
    public long StructureVersion { get; private set; }

    internal void NoteStructureGrew(SceneObject where)
    {
        StructureVersion++;
        where.NoteRestBreak();
    }

    // Moves whenever a resting behaviour's frame step may have found work again (see
    // Behaviour.RestFrames): a rest begun at another epoch is over.
    private long restEpoch;

    /// <summary>
    /// Moves at every change of structure anywhere in the scene (see
    /// <see cref="SceneObject.SubtreeEpoch"/>); the order of the per-frame turns changes only with it.
    /// </summary>
    public long RestEpoch => restEpoch;

    internal bool TurnsFollow<T>(Behaviour first, IReadOnlyList<T> next) where T : Behaviour
    {
        int slot = first.TurnSlot;
        if (!frameList.HoldsAt(first, slot))
        {
            return false;
        }

        // Distinct behaviours hold distinct places: n of them inside the n places after the first fill them.
        for (int i = 0; i < next.Count; i++)
        {
            var b = next[i];
            int at = b.TurnSlot;
            if (at <= slot || at > slot + next.Count || !frameList.HoldsAt(b, at))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A new value for a root's <see cref="SceneObject.SubtreeEpoch"/>: any change of structure anywhere moves <see cref="RestEpoch"/>.</summary>
    internal long NextRestEpoch() => ++restEpoch;

    internal void RestEngineFrames(Component c)
    {
        if (FrameRestsAllowed)
        {
            engineFrameList.Rest(c);
        }
    }

    internal void WakeEngineFrames(Component c) => engineFrameList.Wake(c);

    /// <summary>
    /// Whether frame steps may rest (on by default). Off, every rest asked for afterwards is
    /// refused and each behaviour and engine component takes every turn: for checks that the
    /// rests change nothing. Set it before the first frame.
    /// </summary>
    public bool FrameRestsAllowed { get; set; } = true;

    internal void RestFrames(Behaviour b, IRestCondition? condition = null)
    {
        if (FrameRestsAllowed)
        {
            frameList.Rest(b, condition);
        }
    }

    /// <summary>Whether <paramref name="b"/> rests its frame steps now (a conditional rest as its condition was at its last turn).</summary>
    internal bool FramesRest(Behaviour b) => frameList.HoldsAt(b, b.TurnSlot) && frameList.RestLasts(b.TurnSlot);

    internal void WakeFrames(Behaviour b) => frameList.Wake(b);

    /// <summary>
    /// This scene's system of kind <typeparamref name="T"/>, made by <paramref name="create"/> on the
    /// first ask (see <see cref="SceneSystem"/>). <paramref name="create"/> must return a new system of this scene.
    /// </summary>
    public T GetSystem<T>(Func<Scene, T> create) where T : SceneSystem
    {
        // A scene has one or two systems: a short walk beats a lookup.
        for (int i = 0; i < systems.Count; i++)
        {
            if (systems[i] is T found)
            {
                return found;
            }
        }

        ArgumentNullException.ThrowIfNull(create);
        var made = create(this);
        if (made is null || made.Scene != this)
        {
            throw new InvalidOperationException($"A {typeof(T).Name} must be made for the scene that asks for it.");
        }

        systems.Add(made);
        return made;
    }

    /// <summary>The placement version when the running placement batch began; the largest value outside one.</summary>
    internal ulong PlacementBatchStart { get; private set; } = ulong.MaxValue;

    /// <summary>The observer that runs the placement batch and is not told of the batch's moves; none outside a batch.</summary>
    internal IPlacementObserver? PlacementBatchOwner { get; private set; }

    /// <summary>
    /// Begins a pass that places many objects parents first (the physics write-back): until
    /// <see cref="EndPlacementBatch"/>, a move marks an object's subtree only down to the objects
    /// that place themselves in the pass (<see cref="SceneObject.JoinBatchPlacement"/>), and only
    /// once per object. <paramref name="owner"/>, the observer running the pass, knows what it
    /// moves and hears none of those moves. Batches do not nest.
    /// </summary>
    internal void BeginPlacementBatch(IPlacementObserver? owner = null)
    {
        PlacementBatchStart = NextPlacementVersion();
        PlacementBatchOwner = owner;
    }

    internal void EndPlacementBatch()
    {
        PlacementBatchStart = ulong.MaxValue;
        PlacementBatchOwner = null;
    }

    // Who holds placements pending with their sources now (see IPoseSource); none when none is.
    private IPoseSettler? pendingPoses;

    /// <summary>
    /// <paramref name="settler"/> now holds placements pending with their sources: they stay so
    /// until the next change of any placement, which takes them all in first (see <see cref="SettlePendingPoses"/>).
    /// </summary>
    internal void NotePendingPoses(IPoseSettler settler)
    {
        if (pendingPoses is not null && !ReferenceEquals(pendingPoses, settler))
        {
            SettlePendingPoses();
        }

        pendingPoses = settler;
    }

    /// <summary>
    /// Every placement pending with its source is taken in by its object. Called before any
    /// placement or structure changes: a pending placement is worked out against its parent's
    /// placement when taken in, which is the one it was written under only while nothing changed.
    /// </summary>
    internal void SettlePendingPoses()
    {
        var settler = pendingPoses;
        if (settler is not null)
        {
            pendingPoses = null;
            settler.SettlePoses();
        }
    }

    // ---- creation ----------------------------------------------------------------------------

    private void List(SceneObject o)
    {
        liveObjects.Add(o);
        o.Listed = true;
        CountName(o.Name, 1);
        Count(liveTags, o.Tag, 1);
    }

    /// <summary>A listed live object changes its tag from <paramref name="before"/> to <paramref name="after"/>.</summary>
    internal void RetagListed(string before, string after)
    {
        Count(liveTags, before, -1);
        Count(liveTags, after, 1);
    }

    /// <summary>
    /// How many live objects carry <paramref name="tag"/>, active or not, destroyed in this frame or
    /// not: never fewer than <see cref="FindAllWithTag"/> finds, so below some number it rules a walk out.
    /// </summary>
    public int CountListedWithTag(string tag) => tag is null ? 0 : liveTags.GetValueOrDefault(tag);

    /// <summary>A listed live object changes its name from <paramref name="before"/> to <paramref name="after"/>.</summary>
    internal void RenameListed(string before, string after)
    {
        CountName(before, -1);
        CountName(after, 1);
    }

    private void CountName(string name, int change) => Count(liveNames, name, change);

    private static void Count(Dictionary<string, int> counts, string? key, int change)
    {
        if (key is null)
        {
            return;
        }

        int n = counts.GetValueOrDefault(key) + change;
        if (n > 0)
        {
            counts[key] = n;
        }
        else
        {
            counts.Remove(key);
        }
    }

    /// <summary>A new, empty, live object at the origin.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name, live: true);
        List(o);
        roots.Add(o);
        if (parent is not null)
        {
            o.SetParent(parent, keepWorld: false);
        }

        return o;
    }

    /// <summary>
    /// A template: a stored object (with children) that is never simulated, drawn or found, only
    /// copied with <see cref="Instantiate(SceneObject, SceneObject?)"/>.
    /// </summary>
    public SceneObject CreateTemplate(string name, SceneObject? parentTemplate = null)
    {
        var o = new SceneObject(this, name, live: false);
        if (parentTemplate is null)
        {
            templates.Add(o);
        }
        else
        {
            parentTemplate.AttachChildOnCopy(o);
        }

        return o;
    }

    /// <summary>
    /// Copies <paramref name="source"/> (a template or a live object) with its whole subtree; the
    /// copy's root is named after the source with "(Clone)" appended and keeps the source's local
    /// placement under <paramref name="parent"/> (null: at the roots).
    /// </summary>
    public SceneObject Instantiate(SceneObject source, SceneObject? parent = null) => Copy(source, parent, null);

    /// <summary>Copies <paramref name="source"/> and places the copy's root at a world position and rotation (degrees).</summary>
    public SceneObject Instantiate(SceneObject source, Vector3 position, float rotation, SceneObject? parent = null) =>
        Copy(source, parent, (position, rotation));

    private SceneObject Copy(SceneObject source, SceneObject? parent, (Vector3 Position, float Rotation)? pose)
    {
        var map = spareCopyMap ?? new CopyMap();
        spareCopyMap = null;
        var copy = CloneTree(source, map);
        copy.Name = source.CloneName;

        var pairs = RentPairs();
        PairComponents(source, copy, pairs);
        for (int i = 0; i < pairs.Count; i++)
        {
            pairs[i].Copy.CopyFrom(pairs[i].Source, map);
        }

        for (int i = 0; i < pairs.Count; i++)
        {
            pairs[i].Copy.OnAttach();
        }

        ReturnPairs(pairs);
        map.Clear();
        spareCopyMap = map;
        roots.Add(copy);
        if (parent is not null && !parent.IsDestroyed)
        {
            copy.SetParent(parent, keepWorld: false);
        }

        if (pose is { } p)
        {
            copy.SetWorldPose(p.Position, p.Rotation);
        }

        copy.RefreshSubtreeWorldState();
        copy.NotifyComponentsChanged();
        return copy;
    }

    private SceneObject CloneTree(SceneObject source, CopyMap map)
    {
        var copy = new SceneObject(this, source.Name, live: true)
        {
            Tag = source.Tag,
            Layer = source.Layer,
            LocalPlacement = source.LocalPlacement,
        };
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }

        map.Add(source, copy);
        List(copy);
        // Index loops: walking the read-only views with foreach boxes an enumerator at every copy.
        var sourceComponents = source.Components;
        for (int i = 0; i < sourceComponents.Count; i++)
        {
            var c = sourceComponents[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            var cc = ComponentFactory.Create(c.GetType());
            copy.AddComponentInstance(cc);
            if (!c.Enabled)
            {
                // The enabled flag lives below the copied fields; a disabled part stays disabled.
                cc.Enabled = false;
            }

            map.Add(c, cc);
        }

        var sourceChildren = source.Children;
        for (int i = 0; i < sourceChildren.Count; i++)
        {
            var child = sourceChildren[i];
            if (!child.IsDestroyed)
            {
                copy.AttachChildOnCopy(CloneTree(child, map));
            }
        }

        return copy;
    }

    /// <summary>Fills <paramref name="pairs"/> with each live component of the source subtree and its copy, depth first.</summary>
    private static void PairComponents(SceneObject source, SceneObject copy, List<(Component Source, Component Copy)> pairs)
    {
        var components = source.Components;
        for (int i = 0, n = 0; i < components.Count; i++)
        {
            if (!components[i].IsDestroyed)
            {
                pairs.Add((components[i], copy.Components[n++]));
            }
        }

        var children = source.Children;
        for (int i = 0, n = 0; i < children.Count; i++)
        {
            if (!children[i].IsDestroyed)
            {
                PairComponents(children[i], copy.Children[n++], pairs);
            }
        }
    }

    /// <summary>A cleared pair list for one copy: the kept one, or a new one when a copy runs inside another (a component's attach hook copying).</summary>
    private List<(Component Source, Component Copy)> RentPairs()
    {
        var list = spareCopyPairs ?? [];
        spareCopyPairs = null;
        return list;
    }

    private void ReturnPairs(List<(Component Source, Component Copy)> pairs)
    {
        pairs.Clear();
        spareCopyPairs = pairs;
    }

    // ---- roots -------------------------------------------------------------------------------

    internal void AddRoot(SceneObject o)
    {
        if (o.IsLive)
        {
            roots.Add(o);
        }
    }

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        o.NoteRestBreak();
        if (roots.Remove(o))
        {
            roots.Insert(Math.Clamp(index, 0, roots.Count), o);
        }
    }

    // ---- lookups (active live objects only) ----------------------------------------------------

    public SceneObject? Find(string name)
    {
        if (!liveNames.ContainsKey(name))
        {
            return null;
        }

        foreach (var o in liveObjects)
        {
            if (o.Name == name && !o.IsDestroyed && o.ActiveInHierarchy)
            {
                return o;
            }
        }

        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        if (tag is not null && CountListedWithTag(tag) == 0)
        {
            return null;
        }

        foreach (var o in liveObjects)
        {
            if (o.Tag == tag && !o.IsDestroyed && o.ActiveInHierarchy)
            {
                return o;
            }
        }

        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        if (tag is not null && CountListedWithTag(tag) == 0)
        {
            return list;
        }

        foreach (var o in liveObjects)
        {
            if (o.Tag == tag && !o.IsDestroyed && o.ActiveInHierarchy)
            {
                list.Add(o);
            }
        }

        return list;
    }

    /// <summary>The first component of kind T in the world (active, enabled), in creation order.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var o in liveObjects)
        {
            if (o.IsDestroyed)
            {
                continue;
            }

            foreach (var c in o.Components)
            {
                if (c is T t && c.InWorld)
                {
                    return t;
                }
            }
        }

        return null;
    }

    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var o in liveObjects)
        {
            if (o.IsDestroyed)
            {
                continue;
            }

            // By index: a foreach over the read-only view boxes an enumerator for every object.
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is T t && components[i].InWorld)
                {
                    list.Add(t);
                }
            }
        }

        return list;
    }

    // ---- destruction ---------------------------------------------------------------------------

    /// <summary>
    /// Destroys the object at the end of the frame, with the children it has then. Null and repeats
    /// are ignored. A child moved out of a doomed object before the end of the frame stays (the paste
    /// step frees the contents of a container it has already asked to destroy); a child moved under
    /// one goes with it. An object asked for by itself goes wherever it has been moved.
    /// </summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.DestroyRequested)
        {
            return;
        }

        obj.DestroyRequested = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed || component.DestroyRequested)
        {
            return;
        }

        component.DestroyRequested = true;
        component.Owner?.NoteComponentLeaving();
        componentDestroyQueue.Add(component);
    }

    /// <summary>Runs the end-of-frame destruction now (the frame loop does this; tests may too).</summary>
    public void FlushDestruction()
    {
        if (destroyQueue.Count == 0 && componentDestroyQueue.Count == 0)
        {
            // Nothing went: the live list holds nothing destroyed and the per-frame lists need no sweep.
            return;
        }

        if (flushing)
        {
            // Asked from a destruction hook: the running pass takes what was queued meanwhile.
            return;
        }

        flushing = true;
        try
        {
            FlushQueues();
        }
        finally
        {
            flushing = false;
        }

        liveObjects.RemoveAll(unlistDestroyed);
        listsNeedCompaction = true;
    }

    private void FlushQueues()
    {

        for (int guard = 0; guard < 16 && (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0); guard++)
        {
            (destroyingComponents, componentDestroyQueue) = (componentDestroyQueue, destroyingComponents);
            var components = destroyingComponents;
            foreach (var c in components)
            {
                if (!c.IsDestroyed)
                {
                    var owner = c.Object;
                    owner.NoteRestBreak();
                    FinalizeComponent(c);
                    owner.RemoveComponentInstance(c);
                    if (c.ConcernsSubtreeListeners)
                    {
                        owner.NotifyComponentsChanged();
                    }
                }
            }

            components.Clear();
            (destroying, destroyQueue) = (destroyQueue, destroying);
            var objects = destroying;
            foreach (var o in objects)
            {
                if (o.IsDestroyed)
                {
                    continue;
                }

                var parent = o.Parent;
                o.NoteRestBreak();
                FinalizeObject(o);
                if (parent is null)
                {
                    roots.Remove(o);
                }
                else
                {
                    parent.DetachDestroyedChild(o);
                    if (!parent.IsDestroyed)
                    {
                        parent.NotifyComponentsChanged();
                    }
                }
            }

            objects.Clear();
        }
    }

    private void FinalizeObject(SceneObject o)
    {
        // Listed first, as destruction hooks may change the object's parts; the nested calls
        // stack theirs above and take them off again.
        int first = finalizingComponents.Count;
        var parts = o.Components;
        for (int i = 0; i < parts.Count; i++)
        {
            finalizingComponents.Add(parts[i]);
        }

        int end = finalizingComponents.Count;
        for (int i = first; i < end; i++)
        {
            FinalizeComponent(finalizingComponents[i]);
        }

        finalizingComponents.RemoveRange(first, end - first);

        first = finalizingChildren.Count;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            finalizingChildren.Add(children[i]);
        }

        end = finalizingChildren.Count;
        for (int i = first; i < end; i++)
        {
            FinalizeObject(finalizingChildren[i]);
        }

        finalizingChildren.RemoveRange(first, end - first);

        o.IsDestroyed = true;
        o.IsLive = false;
    }

    private void FinalizeComponent(Component c)
    {
        c.IsDestroyed = true;
        c.RefreshWorldState();
        if (c is Behaviour b && b.Created)
        {
            try
            {
                b.OnDestroyed();
            }
            catch (Exception e)
            {
                Faults.Report(b, nameof(Behaviour.OnDestroyed), e);
            }
        }

        c.OnDetach();
    }

    // ---- lists -----------------------------------------------------------------------------

    internal void OnComponentEnteredWorld(Component c)
    {
        if (c is Behaviour b)
        {
            if (!b.Created && !b.CreationQueued)
            {
                b.CreationQueued = true;
                pendingCreation.Add(b);
            }

            if (!b.InFrameLists)
            {
                b.InFrameLists = true;
                var hooks = BehaviourHooks.Of(b.GetType());
                if (hooks.Step && !b.StepsStopped)
                {
                    stepList.Add(b);
                }

                if (hooks.Frame)
                {
                    frameList.Add(b);
                }

                if (hooks.Late)
                {
                    lateList.Add(b);
                }
            }
        }
        else if (c.HasEngineFrame && !c.InFrameLists)
        {
            c.InFrameLists = true;
            engineFrameList.Add(c);
        }

        if (c is Camera cam && MainCamera is null)
        {
            MainCamera = cam;
        }
    }

    /// <summary>Runs every creation step that is due, including those queued by creation steps.</summary>
    public void RunPendingCreations()
    {
        for (int i = 0; i < pendingCreation.Count; i++)
        {
            var b = pendingCreation[i];
            b.CreationQueued = false;
            if (!b.Created && b.InWorld)
            {
                try
                {
                    b.RunCreate();
                }
                catch (Exception e)
                {
                    Faults.Report(b, nameof(Behaviour.OnCreate), e);
                }
            }
        }

        pendingCreation.Clear();
    }

    private void CompactLists()
    {
        if (!listsNeedCompaction)
        {
            return;
        }

        listsNeedCompaction = false;
        // A behaviour that stopped its steps leaves the step list only; the others keep it.
        stepList.RemoveAll(static b => b.StepsStopped && b.InWorld);
        Compact(stepList);
        frameList.Compact();
        Compact(lateList);
        engineFrameList.Compact();
        for (int i = 0; i < systems.Count; i++)
        {
            systems[i].CompactLists();
        }

        if (MainCamera is not null && !MainCamera.InWorld && MainCamera.IsDestroyed)
        {
            MainCamera = null;
        }
    }

    private static void Compact(List<Behaviour> list) => list.RemoveAll(static b =>
    {
        if (b.InWorld)
        {
            return false;
        }

        b.InFrameLists = false;
        return true;
    });

    internal void RequestCompaction() => listsNeedCompaction = true;

    // ---- the frame ---------------------------------------------------------------------------

    /// <summary>One whole frame without drawing: <see cref="Update"/> then <see cref="EndFrame"/>.</summary>
    public void Frame(float realDelta)
    {
        Update(realDelta);
        EndFrame();
    }

    /// <summary>Everything of a frame up to drawing.</summary>
    public void Update(float realDelta)
    {
        Timings.BeginUpdate();
        Time.BeginFrame(realDelta);
        Input.Poll(InputSource, this);
        Ui.ProcessEvents();
        RunPendingCreations();

        while (Time.TryConsumeStep())
        {
            RunPendingCreations();
            Time.InStep = true;
            for (int i = 0; i < stepList.Count; i++)
            {
                var b = stepList[i];
                if (b.InWorld && b.Created && !b.StepsStopped)
                {
                    try
                    {
                        b.OnStep();
                    }
                    catch (Exception e)
                    {
                        Faults.Report(b, nameof(Behaviour.OnStep), e);
                    }
                }
            }

            long stepsStarted = Timings.BeginSteps();
            for (int i = 0; i < systems.Count; i++)
            {
                systems[i].FixedStep(Time.FixedStep);
            }

            Timings.EndSteps(stepsStarted);
            Time.InStep = false;
        }

        RunPendingCreations();
        RunFrameTurns();

        int engineCount = engineFrameList.Count;
        for (int i = 0; i < engineCount; i++)
        {
            if (engineFrameList.Rests(i))
            {
                continue;
            }

            var c = engineFrameList[i];
            if (c.InWorld)
            {
                try
                {
                    c.EngineFrame();
                }
                catch (Exception e)
                {
                    Faults.Report(c, nameof(Component.EngineFrame), e);
                }
            }
        }

        for (int i = 0; i < systems.Count; i++)
        {
            systems[i].EngineFrame();
        }

        Routines.RunDue();

        int lateCount = lateList.Count;
        for (int i = 0; i < lateCount; i++)
        {
            var b = lateList[i];
            if (b.InWorld && b.Created)
            {
                try
                {
                    b.OnLateFrame();
                }
                catch (Exception e)
                {
                    Faults.Report(b, nameof(Behaviour.OnLateFrame), e);
                }
            }
        }

        Audio.Advance(Time.UnscaledDeltaTime);
        Timings.EndUpdate();
    }

    /// <summary>
    /// The frame steps, in list order, of every behaviour that does not rest. While no rest began or
    /// ended since the last frame, only the entries that took their turn then are looked at; once
    /// one begins or ends during the turns, every entry after the last one taken is looked at again,
    /// so a behaviour woken by an earlier one's step still takes its turn in this frame.
    /// Each turn first hints the memory of the turn <see cref="TurnsHintedAhead"/> places later.
    /// </summary>
    private void RunFrameTurns()
    {
        int frameCount = frameList.Count;
        int changes = frameList.Changes;
        long epoch = restEpoch;
        int from = 0;
        if (frameList.KnownTurns(epoch) is { } known)
        {
            int k = 0;
            while (k < known.Count && frameList.Changes == changes && restEpoch == epoch)
            {
                if (k + TurnsHintedAhead < known.Count)
                {
                    frameList.HintTurn(known[k + TurnsHintedAhead]);
                }

                int i = known[k];
                if (i < 0)
                {
                    // Resting on a condition: asked here, in its turn; one that no longer holds
                    // ends the rest (a change, so the walk below takes over after this turn).
                    i = ~i;
                    if (frameList.RestsOnKnownCondition(i))
                    {
                        k++;
                        continue;
                    }
                }

                RunFrameTurn(frameList[i]);
                k++;
            }

            from = frameList.Changes == changes && restEpoch == epoch ? frameCount : k == 0 ? 0 : (known[k - 1] < 0 ? ~known[k - 1] : known[k - 1]) + 1;
        }
        else
        {
            frameList.StartListing();
        }

        for (int i = from; i < frameCount; i++)
        {
            frameList.HintTurn(i + TurnsHintedAhead);
            if (frameList.Rests(i))
            {
                if (frameList.RestsOnCondition(i))
                {
                    frameList.Listed(~i);
                }

                continue;
            }

            frameList.Listed(i);
            RunFrameTurn(frameList[i]);
        }

        frameList.EndListing(changes, epoch, restEpoch);
    }

    private void RunFrameTurn(Behaviour b)
    {
        if (b.InWorld && b.Created)
        {
            try
            {
                b.OnFrame();
            }
            catch (Exception e)
            {
                Faults.Report(b, nameof(Behaviour.OnFrame), e);
            }
        }
    }

    /// <summary>The end-of-frame destruction and list upkeep; the host calls it after drawing.</summary>
    public void EndFrame()
    {
        FlushDestruction();
        CompactLists();
    }
}
