using System.Globalization;
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Living;

/// <summary>
/// The life of one limb of a human ragdoll: its health and blood, the integrity of the whole human
/// (kept on the head limb), wounds and bleeding, death of the limb and everything below it,
/// cutting the limb off when its hinge joint is gone, the standing forces of a living human whose
/// feet touch the ground, the limb's rest angle, posing, and a hand's grabbing of weapons.
/// <para>Lifecycle: one per limb, set up by the human template. The creation step takes the
/// limb's body and mirrors its hinge limits when the limb is spawned mirrored. Every frame (also
/// while paused) it checks death and cutting off and bleeds; while alive and while time runs it
/// also stands, holds its rest angle and takes a pose, unless its body sleeps. Contacts that begin hurt it by the change
/// of its velocity.</para>
/// <para>Ranges and units: <see cref="health"/> 0..100 (0 is dead, for good), <see cref="integrity"/>
/// 0..1000 (read on the head limb only), <see cref="blood"/> from 100 down (0 or less is bled
/// out), angles in degrees, forces in newtons, velocities in m/s. The head limb must be child 0 of
/// the ragdoll root (the top object of the limb's hierarchy): every other limb finds it there.</para>
/// </summary>
public sealed class HumanController : Behaviour, IContactReceiver
{
    /// <summary>Life of this limb, 0..100; 0 means dead.</summary>
    public float health = 100f;

    /// <summary>On the head limb: how well the human holds together and stands, 0..1000.</summary>
    public float integrity = 1000f;

    /// <summary>Blood left in this limb; 0 or less is bled out.</summary>
    public float blood = 100f;

    /// <summary>Rest angle in degrees relative to <see cref="mainObj"/>'s body angle.</summary>
    public float restRotation;

    /// <summary>How fast the limb turns to its rest angle: the share of the remaining angle per second.</summary>
    public float force = 0.2f;

    /// <summary>First foot sensor of the human.</summary>
    public IsOnGround? grounded;

    /// <summary>Second foot sensor of the human.</summary>
    public IsOnGround? grounded2;

    /// <summary>The limb whose body angle the rest angle is measured from; none holds no rest angle.</summary>
    public SceneObject? mainObj;

    /// <summary>On the head limb: the limb above which the head is pushed sideways.</summary>
    public SceneObject? leg;

    /// <summary>Template of the short blood spray spawned at a wound.</summary>
    public SceneObject? BloodPuff;

    /// <summary>The limb takes its current angle as its rest angle while a touch holds it.</summary>
    public bool rememberPos;

    /// <summary>Marks the head limb.</summary>
    public bool head;

    /// <summary>Marks a hand that can grab a weapon.</summary>
    public bool hand;

    /// <summary>0 while the limb hangs in the human's tree; once cut off, its child index under the ragdoll root.</summary>
    public int rootIndex;

    /// <summary>Template of the bleeding effect attached to the limb at a wound.</summary>
    public SceneObject? bloodEffect;

    /// <summary>The weapon this hand holds.</summary>
    public SceneObject? takenObj;

    /// <summary>
    /// Joint friction of a dead limb, in newton metres per kilogram of the limb: its hinge resists
    /// turning with this much torque (a motor held at rest), too little to hold the limb against
    /// gravity but enough to stop it swaying once it hangs, so a dead pile comes to rest and sleeps
    /// instead of swinging its arms for half a minute.
    /// </summary>
    public float deadJointFriction = 1f;

    private FixedJoint? takenFix;

    private SliderJoint? takenSlider;

    private int woundCount;

    private Vector2 hitPower;

    // Whether the hinge has been given the dead limb's joint friction.
    private bool slack;

    private Body? rb;

    // Lookups that every frame would repeat, kept until what they point at goes or changes.
    [NotCopied]
    private SceneObject? parentSeen;

    [NotCopied]
    private HumanController? parentLife;

    [NotCopied]
    private SceneObject? mainSeen;

    [NotCopied]
    private Body? mainBody;

    // The answers to "is a holding joint here" and "is the hinge here" hold while the object's
    // components stay the same (a joint that breaks is asked to go, which counts as a change).
    [NotCopied]
    private int heldVersion = -1;

    [NotCopied]
    private bool held;

    [NotCopied]
    private int hingeVersion = -1;

    [NotCopied]
    private bool hasHinge;

    // The root, and its subtree epoch, when this limb last killed everything from itself down. While
    // both stay, no limb joined below and every limb there is still dead, so the kill would change
    // nothing (a limb whose health rises clears this on the limbs above it). Keyed on the limb's own
    // tree, not the whole scene's structure, as the bullets copied elsewhere at every shot of a
    // firefight would otherwise make each dead limb walk its subtree again every frame.
    [NotCopied]
    private SceneObject? killedUnder;

    [NotCopied]
    private long killedAtEpoch;

    // On the head: the other limbs of the human and their bodies, as the rest epoch found them, and
    // whether the head may watch them (see Watch).
    [NotCopied]
    private readonly List<HumanController> watched = [];

    [NotCopied]
    private readonly List<Body> watchedBodies = [];

    [NotCopied]
    private long watchedEpoch = -1;

    [NotCopied]
    private SceneObject? watchedRoot;

    [NotCopied]
    private bool watchHolds;

    [NotCopied]
    private bool watching;

    // On the head: the frame in whose look every body of the human slept, or -1.
    [NotCopied]
    private long quietFrame = -1;

    // On the head: its own body and those of the other limbs (as watchedBodies), the condition of
    // its rest while the whole human sleeps, and whether that rest was begun after its last look.
    [NotCopied]
    private readonly BodiesAsleep quietWatch = new();

    [NotCopied]
    private bool quietRest;

    // On the head: a limb of its human may have begun to rest since the head last woke them all.
    // Until one does, waking them finds none resting; an awake human's head wakes them every frame.
    [NotCopied]
    private bool limbsMayRest = true;

    /// <summary>Number of wounds: the blood lost per frame in physics steps.</summary>
    public int WoundCount => woundCount;

    /// <summary>True while the limb lives.</summary>
    public bool IsAlive => health > 0f;

    /// <summary>A human is dead when the limb at child 0 of its root has no health; a root without one is not.</summary>
    public static bool IsDeadHuman(SceneObject? root) =>
        SceneObject.Exists(root) && root.ChildCount > 0 && root.GetChild(0).GetComponent<HumanController>() is { } h && h.health == 0f;

    // ---- damage ------------------------------------------------------------------------------

    /// <summary>Damage without bleeding (explosions): no blood effect, no spray, no wound.</summary>
    public void Hit(Vector3 pos, float damage) => Wound(pos, damage, Quaternion.Identity, effects: false, puff: false);

    /// <summary>A bleeding wound (bullets, a limb torn off): blood effect, spray and a wound, oriented by <paramref name="ang"/>.</summary>
    public void Hit(Vector3 pos, float damage, Quaternion ang) => Wound(pos, damage, ang, effects: true, puff: true);

    /// <summary>A bleeding wound without the spray (blades), whatever <paramref name="bloodPuff"/> holds.</summary>
    public void Hit(Vector3 pos, float damage, Quaternion ang, bool bloodPuff) => Wound(pos, damage, ang, effects: true, puff: false);

    private void Wound(Vector3 pos, float damage, Quaternion ang, bool effects, bool puff)
    {
        if (float.IsNaN(damage))
        {
            damage = 0f;
        }

        WakeFrames();

        if (effects)
        {
            if (blood > 0f)
            {
                if (!IsFinite(pos))
                {
                    pos = Object.Position;
                }

                float degrees = ViewRotation.ToDegrees(ang);
                if (SceneObject.Exists(bloodEffect))
                {
                    var drip = Scene.Instantiate(bloodEffect, pos, degrees);
                    drip.SetParent(Object, keepWorld: true);
                }

                if (puff && SceneObject.Exists(BloodPuff))
                {
                    Scene.Instantiate(BloodPuff, pos, degrees);
                }
            }

            woundCount++;
        }

        float healthBefore = health;
        health = Math.Clamp(health - damage, 0f, 100f);
        if (health > healthBefore)
        {
            ForgetKillsAbove();
        }

        if (head)
        {
            integrity = health > 0f ? Math.Clamp(integrity - damage, 0f, 1000f) : 0f;
        }
        else if (HeadOf(Object.Root) is { } h)
        {
            h.integrity = Math.Clamp(h.integrity - (damage / 1.5f), 0f, 1000f);
            h.WakeFrames();
        }

        if (health == 0f)
        {
            KillSubtree();
        }
    }

    /// <summary>The hard-contact damage: by how much the velocity changed since the previous hard contact.</summary>
    private void Hit(Vector3 pos)
    {
        WakeFrames();
        if (Component.Exists(rb))
        {
            float impact = (rb.Velocity - hitPower).Length();
            if (impact > 0.5f)
            {
                health = Math.Clamp(health - (10f * impact), 0f, 100f);
                if (head)
                {
                    integrity = Math.Clamp(integrity - (5f * impact), 0f, 1000f);
                }
                else if (HeadOf(Object.Root) is { } h)
                {
                    h.integrity = Math.Clamp(h.integrity - (3f * impact), 0f, 1000f);
                    h.WakeFrames();
                }
            }
        }

        if (health == 0f)
        {
            KillSubtree();
        }
    }

    public void OnContactBegin(ContactReport contact)
    {
        if (contact.OtherCollider.Object.Tag == Tags.Ragdoll)
        {
            // Every point of one report shares its other collider: parts of humans never hurt.
            return;
        }

        if (contact.PointCount == 0)
        {
            return;
        }

        // Walking the points from the last, the first one taken is the last.
        var p = contact.GetPoint(contact.PointCount - 1);
        Hit(new Vector3(p, Object.Position.Z));
        if (Component.Exists(rb))
        {
            hitPower = rb.Velocity;
        }
    }

    // ---- life --------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        rb = Object.GetComponent<Body>();
        if (Object.LossyScale.X < 0f && !head && Object.GetComponent<HingeJoint>() is { } hinge)
        {
            // 0 - x rather than -x: a limit of 0 stays 0 instead of becoming -0 (logged as "-0").
            float lower = hinge.LowerAngle, upper = hinge.UpperAngle;
            hinge.LowerAngle = 0f - upper;
            hinge.UpperAngle = 0f - lower;
            Scene.Log.Write(hinge.UpperAngle.ToString(CultureInfo.InvariantCulture) + " " + hinge.LowerAngle.ToString(CultureInfo.InvariantCulture));
        }
    }

    protected override void OnFrame()
    {
        var time = Time;
        quietRest = false;
        CheckDeathAndCut();
        Bleed(time);
        if (health <= 0f && !slack)
        {
            GoSlack();
        }

        // Asleep, the human is at rest where it is: standing and the rest angle would only wake it
        // (and every body it touches) again. Whatever touches, holds or pushes it wakes it, and it
        // stands on from there.
        if (health > 0f && time.TimeScale > 0f && rb is not null && !rb.IsDestroyed && rb.IsAwake)
        {
            Stand(rb, time);
            HoldRestAngle(rb, time);
            TakePose(rb);
        }

        if (head)
        {
            Watch(time.FrameCount);
        }

        if (health <= 0f ? slack && NothingToDoWhileDead() : NothingToDoWhileAsleep(time.FrameCount))
        {
            if (head)
            {
                // A resting head watches no more: the limbs it let rest take their turns again.
                StopWatching();
            }
            else if (HeadOf(Object.Root) is { } h)
            {
                h.limbsMayRest = true;
            }

            RestFrames();
        }
        else if (head && quietFrame == time.FrameCount && NothingToDoWhileQuiet())
        {
            // Every later look would find the same until a body of the human wakes (which the
            // condition sees, in this turn's place) or a limb writes to the head (which wakes it).
            quietRest = true;
            RestFramesWhile(quietWatch);
        }
    }

    /// <summary>Death: the limb's hinge takes the dead limb's joint friction (kept when the hinge was taken over already).</summary>
    private void GoSlack()
    {
        slack = true;
        if (Object.GetComponent<HingeJoint>() is { } hinge && Component.Exists(rb) && !hinge.UseMotor && float.IsFinite(deadJointFriction))
        {
            WakeHuman();
            hinge.MotorSpeed = 0f;
            hinge.MaxMotorTorque = Math.Max(0f, deadJointFriction * rb.Mass);
            hinge.UseMotor = true;
        }
    }

    private void CheckDeathAndCut()
    {
        if (head)
        {
            if (integrity == 0f)
            {
                KillSubtree();
            }

            return;
        }

        if (!HasHinge())
        {
            CutOff();
        }
    }

    /// <summary>The limb's hinge is gone: everything from it down dies, and it hangs from the ragdoll root from now on (the first time with a wound at each end of the cut).</summary>
    private void CutOff()
    {
        var root = Object.Root;
        KillSubtree();
        if (rootIndex == 0)
        {
            WakeHuman();
            float r = Component.Exists(rb) ? rb.Rotation : Object.Rotation;
            Hit(Object.Position, 200f, ViewRotation.FromDegrees(r + 90f));
            var parent = Object.Parent;
            if (parent is not null && ParentLife() is { } p)
            {
                p.Hit(parent.Position, 200f, ViewRotation.FromDegrees(r - 90f));
            }
        }

        if (!ReferenceEquals(root, Object))
        {
            Object.SetParent(root, keepWorld: true);
        }

        if (rootIndex == 0)
        {
            rootIndex = root.ChildCount - 1;
        }
    }

    private void Bleed(GameTime time)
    {
        if (blood > 0f)
        {
            if (ParentLife() is { } p && p.blood < 0f)
            {
                blood = 0f;
            }

            blood -= time.FixedStep * woundCount;
            if (blood < 0f)
            {
                // The limbs hanging here react to a parent's blood below 0 in their own frame step.
                WakeChildLimbs();
            }
        }

        if (blood <= 0f)
        {
            BledOut();
        }
    }

    /// <summary>No blood left: the limb dies, the limb at its place under the ragdoll root (the head while it hangs in the human, itself once cut off) runs dry too, and the particles hanging on it go.</summary>
    private void BledOut()
    {
        health = 0f;
        var root = Object.Root;
        if ((uint)rootIndex < (uint)root.ChildCount && root.GetChild(rootIndex).GetComponent<HumanController>() is { } keeper)
        {
            if (keeper.blood != 0f)
            {
                keeper.WakeFrames();
            }

            keeper.blood = 0f;
        }

        var children = Object.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].Tag == Tags.Particle)
            {
                Scene.Destroy(children[i]);
            }
        }
    }

    private void Stand(Body body, GameTime time)
    {
        if (!IsGrounded(grounded) && !IsGrounded(grounded2))
        {
            return;
        }

        float dt = time.DeltaTime;
        var v = body.Velocity;

        // The sideways damping is a physics step's worth each frame. Frames' forces add up until the
        // next step, and in slow motion (or easing into a pause) many frames share one step: taken as
        // it is, the pile would throw the limb back harder than it moves and the human would blow up.
        // Scaled by the time scale it is exactly the step's worth at normal speed, and as much per
        // step as at normal speed at any other.
        var push = new Vector2(-400f * v.X * time.FixedStep * time.TimeScale, (4f - (400f * v.Y)) * dt);
        if (head && SceneObject.Exists(leg))
        {
            // Both act at the centre of mass for the same step, so they go on as one force.
            float x = Object.Position.X, xleg = leg.Position.X;
            push += new Vector2(-30000f * (x - xleg) * dt, 8f * integrity * dt);
        }

        body.AddForce(push);
    }

    /// <summary>
    /// The rest-angle turn: a kinematic rotation move each frame, which the limb's joints may hold
    /// back during the step instead of being put back exactly after it, so a swung human's limbs
    /// stay joined and the turn does the standing, not a lock.
    /// </summary>
    private void HoldRestAngle(Body body, GameTime time)
    {
        if (MainBody() is not { } main)
        {
            return;
        }

        float m = main.Rotation;
        float target = IsMirrored() ? m - restRotation : m + restRotation;
        body.TurnToward(LerpAngle(body.Rotation, target, Math.Clamp(force * time.DeltaTime, 0f, 1f)));
    }

    /// <summary>
    /// Posing: a held limb that remembers takes its present angle as its rest angle, and so do a
    /// remembering parent limb and the remembering limbs hanging below it. Those below take theirs
    /// too because the pose made is the whole arm or leg as it hangs: left at their old rest angles
    /// they would pull the posed limb out of its pose after the release.
    /// </summary>
    private void TakePose(Body body)
    {
        if (!rememberPos || !IsHeld())
        {
            return;
        }

        RememberAngle(body);
        if (ParentLife() is { rememberPos: true } p && Component.Exists(p.rb))
        {
            p.RememberAngle(p.rb);
        }

        RememberBelow(Object);
    }

    private static void RememberBelow(SceneObject limb)
    {
        var children = limb.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].GetComponent<HumanController>() is { rememberPos: true } life && Component.Exists(life.rb))
            {
                life.RememberAngle(life.rb);
                RememberBelow(children[i]);
            }
        }
    }

    /// <summary>
    /// Posing while paused: a limb that remembers poses takes the angle it was put at as its rest
    /// angle, so the pose holds when time runs again. Called by the touch controller for each limb
    /// its paused posing turned; a limb that does not remember, or has no body, keeps its rest angle.
    /// </summary>
    public void KeepPose()
    {
        if (rememberPos && Component.Exists(rb))
        {
            RememberAngle(rb);
        }
    }

    /// <summary>
    /// Stores <paramref name="body"/>'s angle as the rest angle in the frame the rest-angle turn
    /// reads it in: relative to <see cref="mainObj"/>'s body angle, counted the other way on a
    /// mirrored limb, so the pose made is the pose held after the release, for both facings.
    /// Without a main body the frame is the world's.
    /// </summary>
    private void RememberAngle(Body body)
    {
        float m = MainBody()?.Rotation ?? 0f;
        float a = body.Rotation;
        restRotation = IsMirrored() ? m - a : a - m;
    }

    /// <summary>Whether the limb is seen mirrored (the world placement, which each step dirties, is not needed).</summary>
    private bool IsMirrored() => Object.IsMirrored;

    // ---- grabbing ----------------------------------------------------------------------------

    /// <summary>The activation message: a hand grabs the nearest weapon, or lets go of the one it holds.</summary>
    public void Active()
    {
        if (!hand)
        {
            return;
        }

        if (takenObj is null)
        {
            Grab();
        }
        else
        {
            Release();
        }
    }

    private void Grab()
    {
        takenObj = GetClosesObj([.. Scene.FindAllWithTag(Tags.Weapon)]);
        if (takenObj is null)
        {
            return;
        }

        var weaponBody = takenObj.GetComponent<Body>();
        takenObj.Position = Object.Position;
        takenSlider = Object.AddComponent<SliderJoint>();
        takenSlider.ConnectedBody = weaponBody;
        takenFix = Object.AddComponent<FixedJoint>();
        takenFix.ConnectedBody = weaponBody;
        SetCollisions(takenObj, ignore: true);
    }

    private void Release()
    {
        if (SceneObject.Exists(takenObj))
        {
            SetCollisions(takenObj, ignore: false);
        }

        Scene.Destroy(takenFix);
        Scene.Destroy(takenSlider);
        takenFix = null;
        takenSlider = null;
        takenObj = null;
    }

    private void SetCollisions(SceneObject weapon, bool ignore)
    {
        var weaponColliders = weapon.GetComponents<Collider>();
        var own = Object.Root.GetComponentsInChildren<Collider>();
        foreach (var w in weaponColliders)
        {
            foreach (var c in own)
            {
                Scene.Physics.IgnoreCollision(w, c, ignore);
            }
        }
    }

    /// <summary>The nearest of <paramref name="objects"/> (3D distance from this limb) that has a body; ties keep the earlier one.</summary>
    private SceneObject? GetClosesObj(SceneObject[] objects)
    {
        float best = float.PositiveInfinity;
        SceneObject? result = null;
        var here = Object.Position;
        foreach (var o in objects)
        {
            float d = Vector3.Distance(here, o.Position);
            if (d < best && o.GetComponent<Body>() is not null)
            {
                best = d;
                result = o;
            }
        }

        return result;
    }

    // ---- helpers -----------------------------------------------------------------------------

    private static bool IsGrounded(IsOnGround? sensor) => Component.Exists(sensor) && sensor.isGrounded;

    /// <summary>Whether the limb still has a hinge joint that has not broken.</summary>
    private bool HasHinge()
    {
        int version = Object.ComponentsVersion;
        if (version != hingeVersion)
        {
            hingeVersion = version;
            hasHinge = Object.GetComponent<HingeJoint>() is { IsBroken: false };
        }

        return hasHinge;
    }

    /// <summary>Whether a touch holds the limb: it carries a target joint (the holding joint).</summary>
    private bool IsHeld()
    {
        int version = Object.ComponentsVersion;
        if (version != heldVersion)
        {
            heldVersion = version;
            held = Object.GetComponent<TargetJoint>() is not null;
        }

        return held;
    }

    private HumanController? ParentLife()
    {
        var parent = Object.Parent;
        if (!ReferenceEquals(parent, parentSeen) || (parentLife is not null && parentLife.IsDestroyed))
        {
            parentSeen = parent;
            parentLife = parent?.GetComponent<HumanController>();
        }

        return parentLife;
    }

    /// <summary>The body of <see cref="mainObj"/>, or null when it has none.</summary>
    private Body? MainBody()
    {
        if (!SceneObject.Exists(mainObj))
        {
            return null;
        }

        if (!ReferenceEquals(mainObj, mainSeen) || mainBody is null || mainBody.IsDestroyed)
        {
            mainSeen = mainObj;
            mainBody = mainObj.GetComponent<Body>();
        }

        return mainBody;
    }

    private static HumanController? HeadOf(SceneObject root) =>
        root.ChildCount > 0 ? root.GetChild(0).GetComponent<HumanController>() : null;

    /// <summary>The kill of this limb's subtree (each frame once dead, and at a hit that leaves it dead), skipped while it still holds.</summary>
    private void KillSubtree()
    {
        if (SubtreeKillHolds())
        {
            return;
        }

        KillFrom(Object);
        var root = Object.Root;
        killedUnder = root;
        killedAtEpoch = root.SubtreeEpoch;
    }

    /// <summary>Whether every limb from this one down is dead by its last kill, and none joined since.</summary>
    private bool SubtreeKillHolds() => killedUnder is { } root && ReferenceEquals(Object.Root, root) && root.SubtreeEpoch == killedAtEpoch;

    /// <summary>This limb lives again (a negative damage): the limbs above it must walk down to it at their next kill.</summary>
    private void ForgetKillsAbove()
    {
        for (var o = Object; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is HumanController h)
                {
                    h.killedUnder = null;
                }
            }
        }
    }

    /// <summary>Sets health 0 on every limb from <paramref name="o"/> down, without allocating.</summary>
    private static void KillFrom(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is HumanController h && !h.IsDestroyed)
            {
                if (h.health != 0f)
                {
                    h.WakeFrames();
                }

                h.health = 0f;
            }
        }

        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            KillFrom(children[i]);
        }
    }

    /// <summary>
    /// Whether the next frame steps of this dead limb (already gone slack) would change nothing while
    /// the scene's structure stays as it is: no wound bleeds it, its blood is not ended by its
    /// parent's, and its death check has nothing left to kill or move. Health never rises, so only a
    /// hit, a write by another limb (each wakes it) or a change of the structure (which ends any
    /// rest) can give it work again.
    /// </summary>
    private bool NothingToDoWhileDead()
    {
        if (woundCount != 0 || !(blood > 0f) || ParentLife() is { blood: < 0f })
        {
            return false;
        }

        if (head)
        {
            return integrity != 0f || SubtreeKillHolds();
        }

        if (HasHinge())
        {
            return true;
        }

        // Cut off already: the kill of its subtree is done until the structure grows, and it hangs
        // from the root (or is the root), so the move there changes nothing.
        var root = Object.Root;
        return rootIndex != 0 && SubtreeKillHolds()
            && (ReferenceEquals(root, Object) || ReferenceEquals(Object.Parent, root));
    }

    /// <summary>
    /// Whether the next frame steps of this living limb (not the head, which watches) would change
    /// nothing while its body sleeps: no wound bleeds it, its parent's blood does not end its own,
    /// its hinge holds, and the head found every body of the human asleep in this frame's look
    /// (see <see cref="Watch"/>), so the head's next look comes before this limb's next turn.
    /// </summary>
    private bool NothingToDoWhileAsleep(long frame)
    {
        if (head || woundCount != 0 || !(blood > 0f) || rb is null || rb.IsDestroyed || rb.IsAwake
            || ParentLife() is { blood: < 0f } || !HasHinge())
        {
            return false;
        }

        return HeadOf(Object.Root) is { } h && h.QuietIn(frame);
    }

    /// <summary>
    /// On the head: whether its look in <paramref name="frame"/> found every body of the human
    /// asleep, made or stood in for by its rest's condition (which held at the head's turn, before
    /// every limb's, or the rest would have ended there).
    /// </summary>
    private bool QuietIn(long frame) => quietFrame == frame || (quietRest && RestsFrames);

    /// <summary>
    /// Whether the next frame steps of this living head, whose look has just found every body of
    /// the human asleep, would change nothing but the frame of that look while they all sleep on:
    /// its death check has nothing to kill, no wound bleeds it, its parent's blood does not end
    /// its own. Only the limbs write these, and each write wakes it.
    /// </summary>
    private bool NothingToDoWhileQuiet() =>
        health > 0f && integrity != 0f && woundCount == 0 && blood > 0f && ParentLife() is not { blood: < 0f };

    /// <summary>
    /// The head's look over its human, after its own frame step: while every other limb of the
    /// human takes its frame turn right after the head's (nothing else runs between) and every
    /// body of the human sleeps, the living limbs may rest their frame steps; a body found awake
    /// wakes them all, before any of their turns in this frame. Only limbs' own frame steps run
    /// between the look and their turns, and none of those wakes a body without waking the human
    /// (see <see cref="WakeHuman"/>).
    /// </summary>
    private void Watch(long frame)
    {
        quietFrame = -1;
        if (!(health > 0f) || !WatchHolds())
        {
            StopWatching();
            return;
        }

        watching = true;
        bool asleep = rb is not null && !rb.IsDestroyed && !rb.IsAwake;
        for (int i = 0; asleep && i < watchedBodies.Count; i++)
        {
            asleep = !watchedBodies[i].IsAwake;
        }

        if (asleep)
        {
            quietFrame = frame;
        }
        else
        {
            WakeWatched();
        }
    }

    /// <summary>
    /// Whether this head may watch its human: it is child 0 of the root and the other limbs follow
    /// it in the frame turns. Kept while the human's structure stays as it is: changes elsewhere
    /// move other behaviours' turns all alike or add turns after every human's.
    /// </summary>
    private bool WatchHolds()
    {
        var root = Object.Root;
        long epoch = root.SubtreeEpoch;
        if (epoch == watchedEpoch && ReferenceEquals(root, watchedRoot))
        {
            return watchHolds;
        }

        watchedEpoch = epoch;
        watchedRoot = root;
        watched.Clear();
        watchedBodies.Clear();
        CollectLimbs(root, watched);
        quietWatch.Clear();
        if (rb is not null && !rb.IsDestroyed)
        {
            quietWatch.Add(rb);
        }

        foreach (var limb in watched)
        {
            if (limb.rb is { } b && !b.IsDestroyed)
            {
                watchedBodies.Add(b);
                quietWatch.Add(b);
            }
        }

        watchHolds = ReferenceEquals(HeadOf(root), this) && FrameTurnsFollowedBy(watched);
        return watchHolds;
    }

    private void CollectLimbs(SceneObject o, List<HumanController> into)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is HumanController h && !ReferenceEquals(h, this) && !h.IsDestroyed)
            {
                into.Add(h);
            }
        }

        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectLimbs(children[i], into);
        }
    }

    private void StopWatching()
    {
        quietFrame = -1;
        if (watching)
        {
            watching = false;
            WakeWatched();
        }
    }

    private void WakeWatched()
    {
        if (!limbsMayRest)
        {
            return;
        }

        limbsMayRest = false;
        for (int i = 0; i < watched.Count; i++)
        {
            watched[i].WakeFrames();
        }
    }

    /// <summary>
    /// This limb's frame step is about to wake bodies of the human (a hinge taking its motor, a
    /// limb cut off reading its body): every limb of the human takes its turn in this frame.
    /// </summary>
    private void WakeHuman()
    {
        if (HeadOf(Object.Root) is { } h)
        {
            h.WakeWatched();
        }
    }

    /// <summary>Wakes the limbs on the objects directly below this one.</summary>
    private void WakeChildLimbs()
    {
        var children = Object.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var components = children[i].Components;
            for (int c = 0; c < components.Count; c++)
            {
                if (components[c] is HumanController h)
                {
                    h.WakeFrames();
                }
            }
        }
    }

    /// <summary>From <paramref name="from"/> toward <paramref name="to"/> along the shorter arc by <paramref name="t"/> (0..1).</summary>
    internal static float LerpAngle(float from, float to, float t)
    {
        // The difference brought into [-180, 180]: the shorter way round (half a turn goes either way).
        float delta = to - from;
        delta -= 360f * MathF.Round(delta / 360f);
        return from + (delta * t);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
