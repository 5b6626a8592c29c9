using System.Numerics;
using Knockabout.Engine.Core;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Knockabout.Engine.Physics;

/// <summary>
/// What one world hands the library around each step besides the bodies themselves: the bodies
/// that scaled gravity or a frozen turn make it look at before every step, the forces and turns
/// queued for the next step (each body once, in the order it first asked), and how many equal
/// sub-steps the step needs so that no body travels more than the library's 2 m in one.
/// <para>A queued body's force, moment and turn are kept here, one entry per body with its library
/// body, rather than on the body (which only knows its entry, <see cref="Body.PendingSlot"/>): a
/// standing crowd queues a force and a turn on every awake limb every frame, and the step's start
/// then reads one dense run and the library bodies instead of every facade body again. An entry
/// lives from the body's first ask until the write-back after the next step ends it (or the body
/// leaves the world); a queued body keeps its library body meanwhile (it changes only as the body
/// joins or leaves the world).</para>
/// <para>Owned by its world; lives as long as it. Allocates nothing once the queue has grown.</para>
/// </summary>
internal sealed class StepForces
{
    private const int MaxSubSteps = 8;

    // The library caps a step's travel at 2 m; stay a little under it.
    private const float MaxTravelPerStep = 1.9f;

    private readonly PhysicsWorld world;
    private readonly List<Body> preStepBodies = [];

    // The queue, in the order the bodies first asked; an entry whose body left or was ended is empty.
    private Queued[] queued = new Queued[16];
    private int count;

    // Entries whose body is still queued.
    private int live;

    // The largest squared speed of a moving body since the last write-back (m^2/s^2).
    private float maxSpeedSq;

    internal StepForces(PhysicsWorld world) => this.world = world;

    /// <summary>Adds a force (N, world) and its moment about the world origin (N m) to <paramref name="body"/>'s for the next step. The body has its library body.</summary>
    internal void AddForce(Body body, Vector2 force, float momentAboutOrigin)
    {
        ref var q = ref EntryOf(body);
        q.Force += force;
        q.Moment += momentAboutOrigin;
        q.HasForce = true;
    }

    /// <summary>Asks <paramref name="body"/> to turn to <paramref name="degrees"/> during the next step (the last ask counts), landing exactly on it when <paramref name="lands"/>. The body has its library body.</summary>
    internal void QueueTurn(Body body, float degrees, bool lands)
    {
        ref var q = ref EntryOf(body);
        q.TurnTarget = degrees;
        q.TurnLands = lands;
        q.HasTurn = true;
    }

    /// <summary>Whether <paramref name="body"/> has a turn queued for the next step.</summary>
    internal bool HasTurn(Body body) => body.PendingSlot >= 0 && queued[body.PendingSlot].HasTurn;

    private ref Queued EntryOf(Body body)
    {
        if (body.PendingSlot < 0)
        {
            if (count == queued.Length)
            {
                MakeRoom();
            }

            queued[count] = new Queued { Body = body, Handle = body.Handle! };
            body.PendingSlot = count++;
            live++;
        }

        return ref queued[body.PendingSlot];
    }

    /// <summary>
    /// Room for one more entry: when at least half are dropped ones they go, the rest kept in order
    /// (bodies leaving and joining again while no step runs, as in a pause, would otherwise grow the
    /// queue for good); else the queue grows.
    /// </summary>
    private void MakeRoom()
    {
        if (live <= count / 2)
        {
            int kept = 0;
            for (int i = 0; i < count; i++)
            {
                if (queued[i].Body is { } b)
                {
                    queued[kept] = queued[i];
                    b.PendingSlot = kept++;
                }
            }

            Array.Clear(queued, kept, count - kept);
            count = kept;
            return;
        }

        Array.Resize(ref queued, count * 2);
    }

    /// <summary>A body leaving the world drops what it queued.</summary>
    internal void Forget(Body body)
    {
        if (body.PendingSlot >= 0)
        {
            queued[body.PendingSlot] = default;
            body.PendingSlot = -1;
            live--;
        }
    }

    /// <summary>A body's velocity was set between steps: the next step's sub-step test must know.</summary>
    internal void NoteSpeed(float speedSquared)
    {
        if (speedSquared > maxSpeedSq)
        {
            maxSpeedSq = speedSquared;
        }
    }

    /// <summary>Finds again, among <paramref name="bodies"/>, those that need a look before each step.</summary>
    internal void RebuildPreStepList(List<Body> bodies)
    {
        preStepBodies.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].NeedsPreStep)
            {
                preStepBodies.Add(bodies[i]);
            }
        }
    }

    /// <summary>Before the step of <paramref name="dt"/> seconds: scaled gravity, frozen turns and queued forces go in; returns the sub-step count (1..8).</summary>
    internal int Begin(AVector2 gravity, float dt)
    {
        for (int i = 0; i < preStepBodies.Count; i++)
        {
            preStepBodies[i].BeforeStep(gravity);
        }

        var all = queued.AsSpan(0, count);
        for (int i = 0; i < all.Length; i++)
        {
            ref var q = ref all[i];
            if (q.Body is null)
            {
                continue;
            }

            // A force, a torque or a turn wakes the body.
            world.NoteSleepChange();
            if (q.HasForce)
            {
                Push(in q);
            }

            if (q.HasTurn)
            {
                BeginTurn(ref q, dt);
            }
        }

        float travel = MathF.Sqrt(maxSpeedSq) * dt;
        return travel > MaxTravelPerStep && float.IsFinite(travel)
            ? Math.Min(MaxSubSteps, (int)MathF.Ceiling(travel / MaxTravelPerStep))
            : 1;
    }

    /// <summary>Before a second or later sub-step: the library clears forces after each, so they go in again.</summary>
    internal void Reapply(AVector2 gravity)
    {
        for (int i = 0; i < preStepBodies.Count; i++)
        {
            preStepBodies[i].ApplyScaledGravity(gravity);
        }

        var all = queued.AsSpan(0, count);
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i].Body is not null && all[i].HasForce)
            {
                Push(in all[i]);
            }
        }
    }

    /// <summary>
    /// After the library step, as the write-back writes <paramref name="body"/>, which is queued: its
    /// force is spent and its turn ends (a landing turn is put exactly on its angle, which contacts
    /// may have held back a little; the spin stops).
    /// </summary>
    internal void EndPending(Body body)
    {
        ref var q = ref queued[body.PendingSlot];
        body.PendingSlot = -1;
        live--;
        var h = q.Handle;
        if (q.HasTurn && h.BodyType != ABodyType.Static)
        {
            world.NoteSleepChange();
            float target = q.TurnLanding;
            if (q.TurnLands && h.Rotation != target)
            {
                h.SetTransform(h.Position, target);
            }

            h.AngularVelocity = 0f;
        }

        q = default;
    }

    /// <summary>
    /// After the write-back, which ended the force and turn of the queued bodies it wrote: the queue
    /// empties and the fastest speed (m^2/s^2) is the write-back's.
    /// </summary>
    internal void End(float fastestSpeedSq)
    {
        maxSpeedSq = fastestSpeedSq;

        // A body the write-back left out (resting in a dormant island) ends what it queued here;
        // mostly the write-back has ended every one, and the queue is not walked again.
        for (int i = 0; live > 0 && i < count; i++)
        {
            if (queued[i].Body is { } b)
            {
                EndPending(b);
            }
        }

        count = 0;
        live = 0;
    }

    /// <summary>The gathered force and torque handed to the library, at the centre of mass.</summary>
    private static void Push(in Queued q)
    {
        var h = q.Handle;
        if (h.BodyType != ABodyType.Dynamic)
        {
            return;
        }

        var c = h.WorldCenter;
        var f = q.Force;

        // The moment was gathered about the world origin; about the centre of mass it is M - c x F.
        float torque = q.Moment - (c.X * f.Y - c.Y * f.X);
        if (f != Vector2.Zero)
        {
            h.ApplyForce(f.ToAether(), c);
        }

        if (torque != 0f)
        {
            h.ApplyTorque(torque);
        }
    }

    /// <summary>The turn as a spin that gets there in the step of <paramref name="dt"/> seconds, the short way round.</summary>
    private static void BeginTurn(ref Queued q, float dt)
    {
        var h = q.Handle;
        if (h.BodyType == ABodyType.Static)
        {
            return;
        }

        q.TurnLanding = h.Rotation + ShortestTurn(q.TurnTarget * Placement.Deg2Rad - h.Rotation);
        h.AngularVelocity = (q.TurnLanding - h.Rotation) / dt;
        h.Awake = true;
    }

    /// <summary>The same turn in radians brought into (-π, π].</summary>
    private static float ShortestTurn(float radians)
    {
        const float Tau = MathF.PI * 2f;
        float r = radians - Tau * MathF.Floor((radians + MathF.PI) / Tau);
        return r == -MathF.PI ? MathF.PI : r;
    }

    /// <summary>One queued body's ask for the next step.</summary>
    private struct Queued
    {
        /// <summary>The body; null for an entry ended or dropped.</summary>
        public Body? Body;

        /// <summary>Its library body, as it was when it asked (it keeps it while queued).</summary>
        public ABody Handle;

        /// <summary>The gathered force, N (world).</summary>
        public Vector2 Force;

        /// <summary>The gathered moment about the world origin, N m.</summary>
        public float Moment;

        /// <summary>The asked angle, degrees.</summary>
        public float TurnTarget;

        /// <summary>The angle the turn lands on, radians: the target brought within half a turn of the body as the step began.</summary>
        public float TurnLanding;

        public bool HasForce;
        public bool HasTurn;

        /// <summary>False for a turn that the body's joints and contacts may hold back (TurnToward): no landing.</summary>
        public bool TurnLands;
    }
}
