using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Knockabout.Engine.Physics;

/// <summary>
/// The questions asked of one physics world's colliders as they stand (after bringing moved bodies
/// to their placements): which contain a point, what a ray meets. Trigger areas count; a layer mask
/// (bit n = layer n) narrows the search. Unusable input (NaN, a zero direction) finds nothing.
/// Owned by its world, which offers these as public operations; lives as long as it.
/// </summary>
internal sealed class PhysicsQueries
{
    private const float UnlimitedRay = 100000f;

    /// <summary>The first stretch of a long ray, in metres (see <see cref="Raycast"/>).</summary>
    private const float FirstStretch = 4f;

    /// <summary>Metres by which a fan's cheap rejections err on the side of casting (see <see cref="FanRay"/>).</summary>
    private const float FanSlack = 1e-3f;

    private readonly PhysicsWorld world;
    private readonly nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate pointQuery;
    private readonly nkast.Aether.Physics2D.Dynamics.RayCastReportFixtureDelegate rayQuery;
    private readonly BroadPhaseQueryCallback fanQuery;

    // The shapes near the origin of the fan being cast, as the tree walks them (empty between
    // fans), then nearest first in the first fanCount entries of fanOrder (sorted by fanKeys).
    private readonly List<FanCandidate> fanCandidates = [];
    private float[] fanKeys = new float[64];
    private FanCandidate[] fanOrder = new FanCandidate[64];
    private int fanCount;

    private Vector2 fanOrigin;

    // Query state, kept in fields so the cached callbacks need no closures.
    private AVector2 queryPoint;
    private int queryMask;
    private List<Collider>? queryResults;
    private Collider? queryFirst;
    private Collider? rayCollider;
    private AVector2 rayPoint;
    private AVector2 rayNormal;
    private float rayFraction;
    private float rayLength;

    internal PhysicsQueries(PhysicsWorld world)
    {
        this.world = world;
        pointQuery = OnPointQuery;
        rayQuery = OnRayHit;
        fanQuery = OnFanQuery;
    }

    /// <summary>The first collider containing the world point (trigger areas count), or null.</summary>
    internal Collider? OverlapPoint(Vector2 point, int layerMask)
    {
        if (!AetherMath.IsFinite(point))
        {
            return null;
        }

        return QueryPoint(point, layerMask, null);
    }

    /// <summary>Every collider containing the world point, each once, in the library's order (a new list).</summary>
    internal List<Collider> OverlapPointAll(Vector2 point, int layerMask)
    {
        var list = new List<Collider>();
        OverlapPointAll(point, list, layerMask);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider containing the point; returns the count.</summary>
    internal int OverlapPointAll(Vector2 point, List<Collider> results, int layerMask)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!AetherMath.IsFinite(point))
        {
            return 0;
        }

        QueryPoint(point, layerMask, results);
        return results.Count;
    }

    /// <summary>The colliders at a finite point: into <paramref name="results"/> when given, else the first found is returned.</summary>
    private Collider? QueryPoint(Vector2 point, int layerMask, List<Collider>? results)
    {
        world.EnsureSynced();
        queryPoint = point.ToAether();
        queryMask = layerMask;
        queryResults = results;
        queryFirst = null;
        var box = new AABB(queryPoint - new AVector2(1e-4f), queryPoint + new AVector2(1e-4f));
        world.World.QueryAABB(pointQuery, ref box);
        var found = queryFirst;
        queryResults = null;
        queryFirst = null;
        return found;
    }

    private bool OnPointQuery(AFixture fixture)
    {
        if (fixture.Tag is not Collider c || ((1 << c.Object.Layer) & queryMask) == 0 || !fixture.TestPoint(ref queryPoint))
        {
            return true;
        }

        if (queryResults is null)
        {
            queryFirst = c;
            return false;
        }

        if (!queryResults.Contains(c))
        {
            queryResults.Add(c);
        }

        return true;
    }

    /// <summary>
    /// The first collider along a ray from <paramref name="origin"/> in <paramref name="direction"/>
    /// (any length; normalised here) up to <paramref name="distance"/> metres (infinity: unlimited),
    /// trigger areas included; null when nothing is hit or the input is unusable. A ray starting
    /// inside a collider hits it at distance 0.
    /// </summary>
    internal RaycastHit? Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        if (!AetherMath.IsFinite(origin))
        {
            return null;
        }

        return Raycast(origin, direction, distance, layerMask, OverlapPoint(origin, layerMask));
    }

    /// <summary>
    /// Rays from one origin, asking once whether it lies inside a collider (see
    /// <see cref="PhysicsWorld.RaycastFan"/>). Each ray answers exactly as <see cref="Raycast"/>
    /// would, but the first stretch of every ray is cast against one list of the shapes near the
    /// origin, nearest first, instead of walking the library's tree once per ray: a 360-ray
    /// explosion in a crowd spent nearly all its time in those walks. A ray that meets nothing in
    /// its first stretch is cast the ordinary way.
    /// </summary>
    internal void RaycastFan(Vector2 origin, ReadOnlySpan<Vector2> directions, Span<RaycastHit?> hits, float distance, int layerMask)
    {
        int n = Math.Min(directions.Length, hits.Length);
        if (!AetherMath.IsFinite(origin))
        {
            hits[..n].Clear();
            return;
        }

        var inside = OverlapPoint(origin, layerMask);
        float length = MathF.Min(distance, UnlimitedRay);
        if (inside is not null || float.IsNaN(distance) || distance < 0f || !(length > 0f))
        {
            for (int i = 0; i < n; i++)
            {
                hits[i] = Raycast(origin, directions[i], distance, layerMask, inside);
            }

            return;
        }

        world.EnsureSynced();
        float stretch = MathF.Min(length, FirstStretch);
        GatherFan(origin, stretch, layerMask);
        try
        {
            for (int i = 0; i < n; i++)
            {
                hits[i] = FanRay(origin, directions[i], stretch, length)
                    ?? Raycast(origin, directions[i], distance, layerMask, null, firstStretchMissed: true);
            }
        }
        finally
        {
            fanCandidates.Clear();
            fanOrder.AsSpan(0, fanCount).Clear();
            fanCount = 0;
        }
    }

    /// <summary>
    /// Lists every tree entry whose box meets the square of half-side <paramref name="stretch"/>
    /// around the origin (a superset of what any first stretch can meet), in the tree's walking
    /// order, then sorts the list nearest first. Entries the layer mask or a foreign tag exclude
    /// are left out: a ray skips them without being shortened.
    /// </summary>
    private void GatherFan(Vector2 origin, float stretch, int layerMask)
    {
        fanOrigin = origin;
        queryMask = layerMask;
        var o = origin.ToAether();
        var box = new AABB(o - new AVector2(stretch), o + new AVector2(stretch));
        world.World.ContactManager.BroadPhase.Query(fanQuery, ref box);
        int n = fanCandidates.Count;
        if (fanKeys.Length < n)
        {
            fanKeys = new float[Math.Max(n, fanKeys.Length * 2)];
            fanOrder = new FanCandidate[fanKeys.Length];
        }

        for (int i = 0; i < n; i++)
        {
            fanKeys[i] = fanCandidates[i].Distance;
            fanOrder[i] = fanCandidates[i];
        }

        // Equal distances may come out in any order: ties between hits are settled by walking order, not by this one.
        Array.Sort(fanKeys, fanOrder, 0, n);
        fanCount = n;
    }

    private bool OnFanQuery(int proxyId)
    {
        var broadPhase = world.World.ContactManager.BroadPhase;
        var proxy = broadPhase.GetProxy(proxyId);
        if (proxy.Fixture?.Tag is not Collider c || ((1 << c.Object.Layer) & queryMask) == 0)
        {
            return true;
        }

        broadPhase.GetFatAABB(proxyId, out var box);
        float dx = MathF.Max(MathF.Max(box.LowerBound.X - fanOrigin.X, fanOrigin.X - box.UpperBound.X), 0f);
        float dy = MathF.Max(MathF.Max(box.LowerBound.Y - fanOrigin.Y, fanOrigin.Y - box.UpperBound.Y), 0f);
        var center = box.Center;
        var extents = box.Extents;
        fanCandidates.Add(new FanCandidate(proxy.Fixture, proxy.ChildIndex, fanCandidates.Count, MathF.Sqrt((dx * dx) + (dy * dy)),
            center.X, center.Y, extents.X, extents.Y));
        return true;
    }

    /// <summary>
    /// The first stretch of one ray against the gathered list; null when it meets nothing there
    /// (or the direction is unusable, which the ordinary cast then reports as null too). The winner
    /// is the one a single ray's walk would keep: the smallest fraction; among equals the entry
    /// walked last, except at fraction 0, where the walk stops at the first.
    /// </summary>
    private RaycastHit? FanRay(Vector2 origin, Vector2 direction, float stretch, float length)
    {
        if (!AetherMath.IsFinite(direction))
        {
            return null;
        }

        float len = direction.Length();
        if (!(len > 1e-9f))
        {
            return null;
        }

        var dir = direction / len;
        var input = new RayCastInput
        {
            MaxFraction = 1f,
            Point1 = origin.ToAether(),
            Point2 = (origin + (dir * stretch)).ToAether(),
        };
        float ax = MathF.Abs(dir.X);
        float ay = MathF.Abs(dir.Y);
        int best = -1;
        float bestFraction = 1f;
        var bestNormal = default(AVector2);
        var candidates = fanOrder.AsSpan(0, fanCount);
        for (int k = 0; k < candidates.Length; k++)
        {
            ref readonly var c = ref candidates[k];
            if (best >= 0 && c.Distance > (bestFraction * stretch) + FanSlack)
            {
                // Sorted nearest first: nothing further on can be met sooner.
                break;
            }

            // Cheap rejections, kept loose by the slack: the ray's line misses the box, or the box lies behind.
            float rx = c.CenterX - origin.X;
            float ry = c.CenterY - origin.Y;
            if (MathF.Abs((dir.X * ry) - (dir.Y * rx)) > (ay * c.ExtentX) + (ax * c.ExtentY) + FanSlack
                || (dir.X * rx) + (dir.Y * ry) + (ax * c.ExtentX) + (ay * c.ExtentY) < -FanSlack)
            {
                continue;
            }

            if (!c.Fixture.RayCast(out var output, ref input, c.ChildIndex))
            {
                continue;
            }

            float f = output.Fraction;
            bool wins = best < 0 || f < bestFraction
                || (f == bestFraction && (f == 0f ? c.Order < candidates[best].Order : c.Order > candidates[best].Order));
            if (wins)
            {
                best = k;
                bestFraction = f;
                bestNormal = output.Normal;
            }
        }

        if (best < 0)
        {
            return null;
        }

        // The hit point and lengths as the library's own cast and Raycast work them out.
        var point = ((1f - bestFraction) * input.Point1) + (bestFraction * input.Point2);
        float travelled = bestFraction * stretch;
        return new RaycastHit((Collider)candidates[best].Fixture.Tag, point.ToNumerics(), bestNormal.ToNumerics(), travelled, travelled / length);
    }

    /// <summary>
    /// One ray whose origin is known to lie in <paramref name="inside"/> (null: in no collider);
    /// with <paramref name="firstStretchMissed"/> its first stretch is known to meet nothing and is
    /// not cast again.
    /// </summary>
    private RaycastHit? Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, Collider? inside, bool firstStretchMissed = false)
    {
        if (!AetherMath.IsFinite(direction) || float.IsNaN(distance) || distance < 0f)
        {
            return null;
        }

        float len = direction.Length();
        if (!(len > 1e-9f))
        {
            return null;
        }

        var dir = direction / len;
        if (inside is not null)
        {
            return new RaycastHit(inside, origin, -dir, 0f, 0f);
        }

        world.EnsureSynced();
        float length = MathF.Min(distance, UnlimitedRay);
        if (!(length > 0f))
        {
            return null;
        }

        // A long ray is cast over growing stretches. The library visits every box its segment
        // crosses before the nearest hits shorten it, so in a crowded world most of a long ray's
        // cost lies in boxes far behind the first hit. A hit within a stretch is the first along
        // the whole ray; only a ray that meets nothing there is cast again, four times as far.
        float stretch = MathF.Min(length, FirstStretch);
        if (firstStretchMissed)
        {
            if (!(length > stretch))
            {
                return null;
            }

            stretch = MathF.Min(length, stretch * 4f);
        }

        while (!CastSegment(origin, dir, stretch, layerMask))
        {
            if (!(length > stretch))
            {
                return null;
            }

            stretch = MathF.Min(length, stretch * 4f);
        }

        var hit = rayCollider!;
        rayCollider = null;
        float travelled = rayFraction * rayLength;
        return new RaycastHit(hit, rayPoint.ToNumerics(), rayNormal.ToNumerics(), travelled, travelled / length);
    }

    /// <summary>Casts the segment of <paramref name="length"/> metres; true when it hit (the hit is in the ray fields).</summary>
    private bool CastSegment(Vector2 origin, Vector2 dir, float length, int layerMask)
    {
        queryMask = layerMask;
        rayCollider = null;
        rayFraction = 1f;
        rayLength = length;
        world.World.RayCast(rayQuery, origin.ToAether(), (origin + (dir * length)).ToAether());
        return rayCollider is not null;
    }

    private float OnRayHit(AFixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (fixture.Tag is not Collider c || ((1 << c.Object.Layer) & queryMask) == 0)
        {
            return -1f;
        }

        if (fraction <= rayFraction)
        {
            rayCollider = c;
            rayPoint = point;
            rayNormal = normal;
            rayFraction = fraction;
        }

        return fraction;
    }
}
