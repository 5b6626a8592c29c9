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

    private readonly PhysicsWorld world;
    private readonly nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate pointQuery;
    private readonly nkast.Aether.Physics2D.Dynamics.RayCastReportFixtureDelegate rayQuery;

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

    /// <summary>Rays from one origin, asking once whether it lies inside a collider (see <see cref="PhysicsWorld.RaycastFan"/>).</summary>
    internal void RaycastFan(Vector2 origin, ReadOnlySpan<Vector2> directions, Span<RaycastHit?> hits, float distance, int layerMask)
    {
        int n = Math.Min(directions.Length, hits.Length);
        var inside = AetherMath.IsFinite(origin) ? OverlapPoint(origin, layerMask) : null;
        for (int i = 0; i < n; i++)
        {
            hits[i] = AetherMath.IsFinite(origin) ? Raycast(origin, directions[i], distance, layerMask, inside) : null;
        }
    }

    /// <summary>One ray whose origin is known to lie in <paramref name="inside"/> (null: in no collider).</summary>
    private RaycastHit? Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, Collider? inside)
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
