using System.Numerics;
using Knockabout.Engine.Core;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Knockabout.Engine.Physics;

/// <summary>
/// Base of the joint kinds. A joint sits on an object that carries a <see cref="Physics.Body"/> (its
/// own body) and ties it to <see cref="ConnectedBody"/>, or to the world when that is null.
/// Units: metres, degrees, newtons.
/// Lifecycle: the library joint is built before the next step or query once the joint, its own body
/// and the connected body are all in the world, and removed as soon as either end leaves (it comes
/// back when they return). Property changes apply to the live joint. After a step, a joint whose
/// reaction force exceeds <see cref="BreakForce"/> is removed from the simulation and destroyed
/// (<see cref="Scene.Destroy(Component)"/>, so it stops existing at the end of the frame). A joint
/// connected to its own body has no effect and is not built.
/// Anchors: <see cref="Anchor"/> is a point in the own object's local space; <see cref="ConnectedAnchor"/>
/// one in the connected body's object space, or a world point when connected to the world. While
/// <see cref="AutoConfigureConnectedAnchor"/> is on (the default) the connected anchor is taken,
/// when the joint is first built, as the point under the own anchor; setting
/// <see cref="ConnectedAnchor"/> turns that off. The same rule holds for the kinds' other automatic
/// values (a distance, an axis angle, a target): setting the value turns its automatic flag off.
/// Angles a joint keeps relative (hinge limits, weld angle) are measured from the relative angle the
/// bodies had when the joint was first built.
/// </summary>
public abstract class Joint : Component
{
    private Body? connectedBody;
    private Vector2 anchor;
    private Vector2 connectedAnchor;
    private bool autoConfigureConnectedAnchor = true;
    private bool connectedAnchorConfigured;
    private bool enableCollision;
    private float breakForce = float.PositiveInfinity;
    private float referenceAngle;
    private bool referenceConfigured;

    [NotCopied]
    private AJoint? handle;

    [NotCopied]
    private Body? builtOwn;

    [NotCopied]
    private Body? builtConnected;

    [NotCopied]
    private bool builtCollision;

    [NotCopied]
    private bool dirty = true;

    [NotCopied]
    private bool broken;

    /// <summary>The body on the joint's own object (null when it has none in the world).</summary>
    public Body? Body => FindOwnBody();

    /// <summary>The body at the far end; null ties the joint to the world.</summary>
    public Body? ConnectedBody
    {
        get => connectedBody;
        set
        {
            if (!ReferenceEquals(connectedBody, value))
            {
                connectedBody = value;
                if (autoConfigureConnectedAnchor)
                {
                    connectedAnchorConfigured = false;
                }

                referenceConfigured = false;
                MarkDirty();
            }
        }
    }

    /// <summary>Anchor in the own object's local space (metres, scaled with the object).</summary>
    public Vector2 Anchor
    {
        get => anchor;
        set
        {
            if (AetherMath.IsFinite(value) && anchor != value)
            {
                anchor = value;
                if (autoConfigureConnectedAnchor)
                {
                    connectedAnchorConfigured = false;
                }

                MarkDirty();
            }
        }
    }

    /// <summary>Anchor in the connected body's object space, or a world point when connected to the world. Setting it turns auto-configuration off.</summary>
    public Vector2 ConnectedAnchor
    {
        get => connectedAnchor;
        set
        {
            if (!AetherMath.IsFinite(value))
            {
                return;
            }

            connectedAnchor = value;
            autoConfigureConnectedAnchor = false;
            connectedAnchorConfigured = true;
            MarkDirty();
        }
    }

    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigureConnectedAnchor;
        set
        {
            if (autoConfigureConnectedAnchor != value)
            {
                autoConfigureConnectedAnchor = value;
                if (value)
                {
                    connectedAnchorConfigured = false;
                    MarkDirty();
                }
            }
        }
    }

    /// <summary>Whether the two joined bodies still collide with each other (default false).</summary>
    public bool EnableCollision
    {
        get => enableCollision;
        set
        {
            if (enableCollision != value)
            {
                enableCollision = value;
                MarkDirty();
            }
        }
    }

    /// <summary>Reaction force in newtons above which the joint breaks (default +infinity: never). NaN is refused.</summary>
    public float BreakForce
    {
        get => breakForce;
        set
        {
            if (!float.IsNaN(value))
            {
                breakForce = MathF.Max(0f, value);
                if (InWorld)
                {
                    Scene.Physics.NoteJointEdit();
                }
            }
        }
    }

    /// <summary>The force (N) the joint applied in the last physics step; 0 when it is not simulated.</summary>
    public float ReactionForce => handle is null ? 0f : Finite(handle.GetReactionForce(Scene.Physics.InverseStep).Length());

    /// <summary>The torque (N m) the joint applied in the last physics step; 0 when it is not simulated.</summary>
    public float ReactionTorque => handle is null ? 0f : Finite(handle.GetReactionTorque(Scene.Physics.InverseStep));

    /// <summary>True while the joint is simulated (both ends in the world, not broken).</summary>
    public bool IsSimulated
    {
        get
        {
            if (InWorld)
            {
                Scene.Physics.EnsureSynced();
            }

            return handle is not null;
        }
    }

    /// <summary>True once the joint broke (it is destroyed at the end of that frame).</summary>
    public bool IsBroken => broken;

    /// <summary>The own body's angle minus the connected one's when first built, radians (library convention).</summary>
    private protected float ReferenceAngleRadians => referenceAngle;

    private protected AJoint? Handle => handle;

    /// <summary>The library joint while the joint is built, else null (for the world's break check).</summary>
    internal AJoint? LibraryJoint => handle;

    /// <summary>Kinds that ignore the far end (a target joint) answer false.</summary>
    private protected virtual bool UsesConnectedBody => true;

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    /// <summary>Schedules a rebuild of the library joint before the next step or query.</summary>
    private protected void MarkDirty()
    {
        dirty = true;
        if (InWorld)
        {
            Scene.Physics.MarkJointsDirty();
        }
    }

    /// <summary>
    /// Creates the library joint between <paramref name="a"/> (the connected body or the world's
    /// anchor) and <paramref name="b"/> (the own body), with anchors in their local frames.
    /// </summary>
    private protected abstract AJoint CreateLibraryJoint(ABody a, ABody b, AVector2 localA, AVector2 localB, Body own);

    /// <summary>Pushes the kind's live-editable values onto the library joint.</summary>
    private protected virtual void ApplyLive()
    {
    }

    /// <summary>
    /// Stores a finite <paramref name="value"/> (raised to <paramref name="min"/>) and pushes it onto
    /// the simulated joint; NaN and infinities are refused and leave the field as it was.
    /// </summary>
    private protected void SetLive(ref float field, float value, float min = float.NegativeInfinity)
    {
        if (float.IsFinite(value))
        {
            field = MathF.Max(min, value);
            RefreshLive();
        }
    }

    /// <summary>Calls <see cref="ApplyLive"/> when the joint is simulated.</summary>
    private protected void RefreshLive()
    {
        if (handle is not null)
        {
            // The library wakes a joint's bodies when its motor, limits or target change.
            Scene.Physics.NoteSleepChange();
            ApplyLive();
        }
    }

    // ---- lifecycle -----------------------------------------------------------------------

    protected internal override void OnEnterWorld() => Scene.Physics.AddJoint(this);

    protected internal override void OnLeaveWorld() => Scene.Physics.RemoveJoint(this);

    // A changed set of components may change the own body, which the next sync finds and follows; the
    // library joint is not rebuilt for anything else (a rebuild wakes both bodies and drops the
    // solver's warm start, and a ragdoll gains its sound sources in its creation step).
    protected internal override void OnSubtreeComponentsChanged()
    {
        if (InWorld)
        {
            Scene.Physics.MarkJointsDirty();
        }
    }

    private Body? FindOwnBody()
    {
        if (IsDestroyed)
        {
            return null;
        }

        var components = Object.Components;
        Body? any = null;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Body b && !b.IsDestroyed)
            {
                if (b.InWorld)
                {
                    return b;
                }

                any ??= b;
            }
        }

        return any;
    }

    internal bool IsBuiltWith(Body body) => handle is not null && (ReferenceEquals(builtOwn, body) || ReferenceEquals(builtConnected, body));

    /// <summary>Builds, rebuilds or removes the library joint to match the component.</summary>
    internal void Sync(PhysicsWorld world)
    {
        var own = FindOwnBody();
        var other = UsesConnectedBody ? connectedBody : null;
        bool otherOk = other is null || (other.InWorld && other.Handle is not null);
        bool can = InWorld && !broken && own?.Handle is not null && otherOk && !ReferenceEquals(own, other);
        if (handle is not null && (!can || dirty || !ReferenceEquals(own, builtOwn) || !ReferenceEquals(other, builtConnected)))
        {
            Unbuild(world);
        }

        dirty = false;
        if (handle is null && can)
        {
            Build(world, own!, other);
        }
    }

    private void Build(PhysicsWorld world, Body own, Body? other)
    {
        var a = other?.Handle ?? world.Ground;
        var b = own.Handle!;
        var ownWorld3 = Object.TransformPoint(new Vector3(anchor, 0f));
        var ownWorld = new Vector2(ownWorld3.X, ownWorld3.Y);
        if (autoConfigureConnectedAnchor && !connectedAnchorConfigured)
        {
            if (other is null)
            {
                connectedAnchor = ownWorld;
            }
            else
            {
                var p = other.Object.InverseTransformPoint(ownWorld3);
                connectedAnchor = new Vector2(p.X, p.Y);
            }

            connectedAnchorConfigured = true;
        }

        Vector2 otherWorld;
        if (other is null)
        {
            otherWorld = connectedAnchor;
        }
        else
        {
            var p = other.Object.TransformPoint(new Vector3(connectedAnchor, 0f));
            otherWorld = new Vector2(p.X, p.Y);
        }

        if (!referenceConfigured)
        {
            referenceAngle = b.Rotation - a.Rotation;
            referenceConfigured = true;
        }

        var localA = a.GetLocalPoint(otherWorld.ToAether());
        var localB = b.GetLocalPoint(ownWorld.ToAether());
        if (!AetherMath.IsFinite(localA) || !AetherMath.IsFinite(localB) || !float.IsFinite(referenceAngle))
        {
            return;
        }

        AJoint j;
        try
        {
            j = CreateLibraryJoint(a, b, localA, localB, own);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or ArithmeticException)
        {
            return;
        }

        j.CollideConnected = enableCollision;
        j.Tag = this;
        world.NoteSleepChange();
        world.World.Add(j);
        handle = j;
        builtOwn = own;
        builtConnected = other;
        own.BuiltJoints++;
        if (other is not null)
        {
            other.BuiltJoints++;
        }

        builtCollision = enableCollision;
        ApplyLive();
        b.Awake = true;
        if (other is not null && a.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static)
        {
            a.Awake = true;
        }
    }

    /// <summary>Takes the library joint out of the simulation (the component stays).</summary>
    internal void Unbuild(PhysicsWorld world)
    {
        if (handle is null)
        {
            return;
        }

        // Removing a joint wakes the bodies it held.
        world.NoteSleepChange();
        if (handle.World is not null)
        {
            handle.World.Remove(handle);
        }

        handle = null;
        var own = builtOwn;
        var other = builtConnected;
        builtOwn = builtConnected = null;
        if (own is not null)
        {
            own.BuiltJoints--;
        }

        if (other is not null)
        {
            other.BuiltJoints--;
        }

        if (!builtCollision)
        {
            // The joint kept its bodies apart; let the library pair them again where they overlap.
            RefilterBody(own);
            RefilterBody(other);
        }
    }

    private static void RefilterBody(Body? body)
    {
        if (body is null)
        {
            return;
        }

        var list = body.CollidersRaw;
        for (int i = 0; i < list.Count; i++)
        {
            list[i].Refilter();
        }
    }

    /// <summary>After a step: breaks the joint when its reaction force is above the limit or the library disabled it.</summary>
    /// <summary>
    /// Both ends rest in dormant islands (or the far end is the world): the library has not solved
    /// the joint since they fell asleep, so the reaction it last had, which did not break it, stands.
    /// </summary>
    internal bool RestsWithItsBodies => handle is not null && builtOwn is { DormantIsland: > 0 } && (builtConnected is null || builtConnected.DormantIsland > 0);

    internal bool CheckBreak(PhysicsWorld world, float invDt)
    {
        if (handle is null || broken)
        {
            return false;
        }

        bool over = false;
        if (!handle.Enabled)
        {
            over = true;
        }
        else if (breakForce < float.PositiveInfinity)
        {
            float f = handle.GetReactionForce(invDt).Length();
            over = f > breakForce || float.IsNaN(f);
        }

        if (!over)
        {
            return false;
        }

        BreakNow(world);
        return true;
    }

    /// <summary>Breaks the joint now, as its break force would: it leaves the library and its component is destroyed.</summary>
    internal void BreakNow(PhysicsWorld world)
    {
        if (broken)
        {
            return;
        }

        broken = true;
        Unbuild(world);
        Scene.Destroy(this);
    }
}
