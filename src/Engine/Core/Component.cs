using System.Diagnostics.CodeAnalysis;

namespace Knockabout.Engine.Core;

/// <summary>
/// Anything attached to a <see cref="SceneObject"/>: behaviours, bodies, colliders, joints,
/// renderers, widgets, sound sources, animators.
/// Lifecycle: created by <see cref="SceneObject.AddComponent{T}"/> or by copying; it is "in the
/// world" (<see cref="InWorld"/>) while its object is live (not a template), active in the
/// hierarchy, not destroyed, and the component is enabled; <see cref="OnEnterWorld"/> and
/// <see cref="OnLeaveWorld"/> mark those transitions. Destruction is deferred to the end of the
/// frame; afterwards <see cref="Exists"/> answers false.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    /// <summary>The object this component is attached to; set before any hook runs.</summary>
    [NotCopied]
    private SceneObject? owner;

    public SceneObject Object => owner ?? throw new InvalidOperationException("Component is not attached.");

    public Scene Scene => Object.Scene;

    /// <summary>The object, or null before attachment.</summary>
    internal SceneObject? Owner => owner;

    /// <summary>True once the end-of-frame destruction has removed this component.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// Destroy was asked for this component or its object (or an ancestor, as the tree stands now);
    /// it still works until the end of the frame.
    /// </summary>
    public bool IsDestroyPending => IsDestroyed || DestroyRequested || (owner is not null && owner.IsDestroyPending);

    internal bool DestroyRequested { get; set; }

    /// <summary>True while the component takes part in the live scene (see the type's summary).</summary>
    public bool InWorld { get; private set; }

    /// <summary>Behaviours in the per-frame lists keep their place there until compaction.</summary>
    internal bool InFrameLists { get; set; }

    /// <summary>This component's place in the scene's per-frame turn list it is in (behaviours' or engine components'; never both) while listed there; -1 otherwise.</summary>
    internal int TurnSlot { get; set; } = -1;

    /// <summary>How often the component has left the world; a routine it owns ends at the first exit.</summary>
    internal int WorldExits { get; private set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            RefreshWorldState();
        }
    }

    /// <summary>Null-safe existence test: false for null and for destroyed components.</summary>
    public static bool Exists([NotNullWhen(true)] Component? component) => component is not null && !component.IsDestroyed;

    internal void Attach(SceneObject target) => owner = target;

    /// <summary>Recomputes <see cref="InWorld"/> and runs the enter or leave hook on a change.</summary>
    internal void RefreshWorldState()
    {
        bool should = owner is not null && !IsDestroyed && enabled && owner.IsLive && owner.ActiveInHierarchy;
        if (should == InWorld)
        {
            return;
        }

        InWorld = should;
        owner?.NoteRestBreak();
        if (should)
        {
            owner!.Scene.OnComponentEnteredWorld(this);
            OnEnterWorld();
        }
        else
        {
            WorldExits++;
            owner!.Scene.RequestCompaction();
            OnLeaveWorld();
        }
    }

    /// <summary>Called once, after the component is attached and (for copies) its fields are copied.</summary>
    protected internal virtual void OnAttach()
    {
    }

    /// <summary>The component became part of the live, active scene.</summary>
    protected internal virtual void OnEnterWorld()
    {
    }

    /// <summary>The component left the live, active scene (deactivated, disabled or destroyed).</summary>
    protected internal virtual void OnLeaveWorld()
    {
    }

    /// <summary>The object or one of its ancestors changed parent.</summary>
    protected internal virtual void OnHierarchyChanged()
    {
    }

    /// <summary>
    /// The observer that should hear this component's object move, or null (the default) for none.
    /// Asked as the component is attached (its object is set; fields of a copy are not yet) and as it
    /// is removed, and must give the same answer both times; the object keeps the observer while any
    /// of its components names it.
    /// </summary>
    protected internal virtual IPlacementObserver? PlacementObserver => null;

    /// <summary>
    /// A component was added to or removed from this object or one below it (one whose
    /// <see cref="ConcernsSubtreeListeners"/> is true; the others arrive and leave unannounced).
    /// </summary>
    protected internal virtual void OnSubtreeComponentsChanged()
    {
    }

    /// <summary>
    /// Whether this kind's arrival or removal may change what the components of its object and of its
    /// ancestors derive from their subtree in <see cref="OnSubtreeComponentsChanged"/> (which body a
    /// collider or joint follows, which behaviours hear contacts). True unless a kind that none of them
    /// looks at says otherwise; the answer is fixed per kind. A false kind comes and goes without the
    /// walk over every component of every ancestor, which a ragdoll's creation step, adding two sound
    /// sources to each limb, otherwise took once per source.
    /// </summary>
    protected internal virtual bool ConcernsSubtreeListeners => true;

    /// <summary>Final removal at the end of the frame, after <see cref="OnLeaveWorld"/>.</summary>
    protected internal virtual void OnDetach()
    {
    }

    /// <summary>
    /// Takes over the source's fields with references into the copied subtree remapped. The
    /// default copies every field not marked <see cref="NotCopiedAttribute"/>.
    /// </summary>
    protected internal virtual void CopyFrom(Component source, CopyMap map) => FieldCopier.Copy(source, this, map);

    /// <summary>Engine components that advance once per frame (animators, particles) answer true.</summary>
    protected internal virtual bool HasEngineFrame => false;

    /// <summary>Per-frame engine work, after the behaviours' per-frame calls.</summary>
    protected internal virtual void EngineFrame()
    {
    }

    /// <summary>
    /// <see cref="EngineFrame"/> is skipped from now on, without the component being looked at,
    /// until <see cref="WakeEngineFrames"/> or until the structure of its own tree changes (as
    /// <see cref="Behaviour.RestFrames"/> for behaviours): for an engine component whose frame work
    /// it has just found would do nothing until one of its own settings changes.
    /// </summary>
    protected void RestEngineFrames() => Owner?.Scene.RestEngineFrames(this);

    /// <summary>Ends a rest begun by <see cref="RestEngineFrames"/>; harmless when not resting.</summary>
    protected void WakeEngineFrames()
    {
        if (TurnSlot >= 0)
        {
            Owner?.Scene.WakeEngineFrames(this);
        }
    }
}
