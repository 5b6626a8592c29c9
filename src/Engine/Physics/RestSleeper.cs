using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Knockabout.Engine.Physics;

/// <summary>
/// Puts resting islands to sleep where the library does not. The library sleeps an island only
/// when its position solver has converged in that step; with the few position iterations a crowd
/// can afford, a ragdoll's limbs lying against their hinge limits, or a pile of them, never
/// converge that far, and limbs squeezed in a pile keep trembling in place faster than the
/// library's speed tolerances, so a pile at rest was simulated forever. After every step this
/// keeps, per awake body, how long it has stayed within <see cref="DistanceTolerance"/> m and
/// <see cref="AngleTolerance"/> rad of where that rest began (trembling in place counts as rest,
/// moving on does not); every
/// <see cref="ScanSteps"/> steps, when some body has rested <see cref="TimeToSleep"/> s, it walks
/// the islands of such bodies (bodies joined by enabled joints or by touching, enabled, solid
/// contacts, as the library builds them) and puts an island to sleep when every awake body in it
/// has rested that long, but for a share still settling slowly (a sixteenth, a quarter in a pile of
/// <see cref="PileSize"/> or more) and a few still moving (a sixty-fourth) in a large one: a deep pile keeps creeping into place for half a minute. Waking stays the library's: a contact with an awake body, a joint, a
/// force, an impulse or a set velocity wakes the island. Bodies that may not sleep never do.
/// Lifecycle: one per world, called by the world after each step; it holds the rests of the
/// bodies of the world's step list while that list stands (<see cref="Load"/>, <see cref="Unload"/>).
/// Allocates nothing once its lists have grown to the largest island and the step list.
/// </summary>
internal sealed class RestSleeper
{
    /// <summary>How far a resting body may wander from where its rest began, metres.</summary>
    public const float DistanceTolerance = 0.03f;

    /// <summary>How far a resting body may turn from the angle its rest began at, radians (about 6 degrees).</summary>
    public const float AngleTolerance = 0.1f;

    /// <summary>Seconds a whole island must rest before it sleeps (the library's).</summary>
    public const float TimeToSleep = 0.5f;

    /// <summary>
    /// Share of a large island's bodies that may still be settling (slower than
    /// <see cref="SettlingSpeed"/>) when it sleeps: in a pile of hundreds some limb is always
    /// creeping into place, and waiting for all of them at once would keep the pile awake for good.
    /// </summary>
    public const int SettlingShareDivisor = 4;

    /// <summary>Bodies from which an island counts as a pile and sleeps with a quarter still settling.</summary>
    public const int PileSize = 64;

    /// <summary>Share of a smaller island that may still be settling (a sixteenth: none in a lone ragdoll).</summary>
    public const int SmallSettlingShareDivisor = 16;

    /// <summary>
    /// Share of a large island's bodies that may still move faster than that when it sleeps (none
    /// in an island of fewer than this many bodies): the light limbs that tremble on top of a pile.
    /// </summary>
    public const int MovingShareDivisor = 64;

    /// <summary>Speed above which a body counts as moving rather than settling, m/s.</summary>
    public const float SettlingSpeed = 0.25f;

    /// <summary>Turning speed above which a body counts as moving rather than settling, rad/s (about 30 degrees a second).</summary>
    public const float SettlingTurn = 0.5f;

    /// <summary>Steps between island walks: resting is counted every step, islands looked at this often.</summary>
    public const int ScanSteps = 5;

    private readonly List<ABody> stack = [];
    private readonly List<ABody> island = [];
    private int stamp;
    private int stepsSinceScan;
    private int settling;
    private int movingCount;

    // The rest of each body of the world's step list, index for index, with its library body and
    // whether it lies in a dormant island (see Load): the count after every step reads these and
    // the library bodies, not one facade body after another. Valid for the list last loaded.
    private Rest[] rests = [];
    private int loaded;

    /// <summary>
    /// Takes over the rest of every body of <paramref name="bodies"/>, the world's step list just
    /// found again (its bodies' own fields hold their rests until now), with each one's library body
    /// and whether it lies in a dormant island: both stay so while the list stands, since the world
    /// finds it again whenever a body takes or gives back its library body (joining or leaving the
    /// world) and whenever an island goes out or comes back.
    /// </summary>
    public void Load(List<Body> bodies)
    {
        if (rests.Length < bodies.Count)
        {
            Array.Resize(ref rests, Math.Max(bodies.Count, rests.Length * 2));
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.RestSlot = i;
            rests[i] = new Rest
            {
                Handle = b.Handle,
                Position = b.RestPosition,
                Rotation = b.RestRotation,
                Seconds = b.RestSeconds,
                Dormant = b.DormantIsland != 0,
            };
        }

        loaded = bodies.Count;
    }

    /// <summary>Gives the rests back to the bodies of <paramref name="bodies"/>, the list last loaded, before the world finds its step list again.</summary>
    public void Unload(List<Body> bodies)
    {
        for (int i = 0; i < loaded; i++)
        {
            var b = bodies[i];
            ref var r = ref rests[i];
            b.RestPosition = r.Position;
            b.RestRotation = r.Rotation;
            b.RestSeconds = r.Seconds;
            b.RestSlot = -1;
            r.Handle = null;
        }

        loaded = 0;
    }

    /// <summary>
    /// Counts rest over the step of <paramref name="dt"/> seconds just taken and sleeps the islands
    /// that have rested long enough. <paramref name="bodies"/> is the world's step list, as last loaded.
    /// </summary>
    public void AfterStep(List<Body> bodies, float dt)
    {
        const float DistanceSq = DistanceTolerance * DistanceTolerance;
        bool anyRested = false;
        var all = rests.AsSpan(0, loaded);
        for (int i = 0; i < all.Length; i++)
        {
            ref var r = ref all[i];

            // A dormant body sleeps, its rest count cleared as it fell asleep: its library body is not even looked at.
            if (r.Dormant)
            {
                continue;
            }

            var h = r.Handle;
            if (h is null || h.BodyType == ABodyType.Static || !h.Awake)
            {
                r.Seconds = 0f;
                continue;
            }

            var at = h.Position;
            if (!h.SleepingAllowed || r.Seconds == 0f || (at - r.Position).LengthSquared() > DistanceSq
                || MathF.Abs(h.Rotation - r.Rotation) > AngleTolerance)
            {
                // A rest (re)starts here.
                r.Position = at;
                r.Rotation = h.Rotation;
                r.Seconds = h.SleepingAllowed ? dt * 0.5f : 0f;
                continue;
            }

            r.Seconds += dt;
            anyRested |= r.Seconds >= TimeToSleep;
        }

        if (!anyRested || ++stepsSinceScan < ScanSteps)
        {
            return;
        }

        stepsSinceScan = 0;
        stamp++;
        for (int i = 0; i < loaded; i++)
        {
            if (rests[i].Seconds >= TimeToSleep && bodies[i].SleepStamp != stamp && rests[i].Handle is { Awake: true } h)
            {
                SleepIslandIfResting(h);
            }
        }
    }

    /// <summary>The rest seconds of <paramref name="body"/>, wherever they are kept now.</summary>
    private float RestSecondsOf(Body body) => body.RestSlot >= 0 ? rests[body.RestSlot].Seconds : body.RestSeconds;

    private void ClearRest(Body body)
    {
        if (body.RestSlot >= 0)
        {
            rests[body.RestSlot].Seconds = 0f;
        }
        else
        {
            body.RestSeconds = 0f;
        }
    }

    private void SleepIslandIfResting(ABody seed)
    {
        island.Clear();
        stack.Clear();
        settling = 0;
        movingCount = 0;
        ((Body)seed.Tag).SleepStamp = stamp;
        stack.Add(seed);

        // The whole island is walked even once it is known to stay awake, so none of its bodies seeds another walk this scan.
        while (stack.Count > 0)
        {
            var x = stack[^1];
            stack.RemoveAt(stack.Count - 1);
            island.Add(x);
            for (var ce = x.ContactList; ce is not null; ce = ce.Next)
            {
                var c = ce.Contact;
                if (c.IsTouching && c.Enabled && !c.FixtureA.IsSensor && !c.FixtureB.IsSensor)
                {
                    Visit(ce.Other);
                }
            }

            for (var je = x.JointList; je is not null; je = je.Next)
            {
                if (je.Joint.Enabled)
                {
                    Visit(je.Other);
                }
            }
        }

        int settlingAllowed = island.Count >= PileSize ? island.Count / SettlingShareDivisor : island.Count / SmallSettlingShareDivisor;
        if (movingCount > island.Count / MovingShareDivisor || settling > settlingAllowed)
        {
            return;
        }

        for (int i = 0; i < island.Count; i++)
        {
            island[i].Awake = false;
            ClearRest((Body)island[i].Tag);
        }
    }

    /// <summary>Adds a body to the walk, counting it when it moves or is still settling.</summary>
    private void Visit(ABody? other)
    {
        // A joint to a fixed point (the target joint) has no body at its other end.
        if (other is null)
        {
            return;
        }

        // Static bodies (the ground, the world's anchor) carry nothing between bodies, as in the library's islands.
        if (other.BodyType == ABodyType.Static || other.Tag is not Body body || body.SleepStamp == stamp)
        {
            return;
        }

        body.SleepStamp = stamp;
        stack.Add(other);
        if (!other.Awake || RestSecondsOf(body) >= TimeToSleep)
        {
            return;
        }

        if (!other.SleepingAllowed || other.LinearVelocity.LengthSquared() > SettlingSpeed * SettlingSpeed
            || MathF.Abs(other.AngularVelocity) > SettlingTurn)
        {
            movingCount++;
        }
        else
        {
            settling++;
        }
    }

    /// <summary>One listed body's rest: where it began (library position, radians), for how long (s), and what the count reads.</summary>
    private struct Rest
    {
        public ABody? Handle;
        public AVector2 Position;
        public float Rotation;
        public float Seconds;
        public bool Dormant;
    }
}
