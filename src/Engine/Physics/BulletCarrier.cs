using nkast.Aether.Physics2D.Collision;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Knockabout.Engine.Physics;

/// <summary>
/// Takes bullet bodies (<see cref="Body.IsBullet"/>) past the physics library's fixed travel cap
/// of 2 m per step without splitting the whole world's step. Before each step it notes where every
/// bullet starts and how fast it flies; after the step, a bullet that the cap held back and that
/// touches nothing is carried the rest of its way along a ray, stopping short of the first collider
/// it would meet (by layer, ignoring and trigger rules), so the next step's continuous collision
/// takes it into that collider and the contact reports come from the library as for any body. Its
/// velocity is put back to what it was before the cap cut it.
/// <para>Lifecycle: one per <see cref="PhysicsWorld"/>; the list of bullets is rebuilt when bodies
/// come, go or change their bullet flag. Steady steps allocate nothing (the ray callback is cached).</para>
/// </summary>
internal sealed class BulletCarrier
{
    // The library's cap per step, as its solver applies it.
    private const float LibraryCap = 2f;

    private readonly PhysicsWorld physics;
    private readonly List<Body> bullets = [];
    private readonly nkast.Aether.Physics2D.Dynamics.RayCastReportFixtureDelegate rayQuery;
    private bool dirty = true;

    // Ray state, kept in fields so the cached callback needs no closure.
    private Body? rayBullet;
    private AFixture? rayOwnFixture;
    private float rayFraction;

    internal BulletCarrier(PhysicsWorld physics)
    {
        this.physics = physics;
        rayQuery = OnRayHit;
    }

    /// <summary>Bodies came or went, or a bullet flag changed.</summary>
    internal void MarkDirty() => dirty = true;

    /// <summary>Whether there is any bullet to carry (the step skips the carrier otherwise).</summary>
    internal bool HasBullets(List<Body> bodies)
    {
        if (dirty)
        {
            dirty = false;
            bullets.Clear();
            for (int i = 0; i < bodies.Count; i++)
            {
                if (bodies[i].IsBullet)
                {
                    bullets.Add(bodies[i]);
                }
            }
        }

        return bullets.Count > 0;
    }

    /// <summary>Before the library step: each bullet's start and its velocity before the cap.</summary>
    internal void BeforeStep()
    {
        for (int i = 0; i < bullets.Count; i++)
        {
            var h = bullets[i].Handle;
            if (h is not null)
            {
                bullets[i].CarryStart = h.Position;
                bullets[i].CarryVelocity = h.LinearVelocity;
            }
        }
    }

    /// <summary>After the library step of <paramref name="dt"/> seconds: carries the bullets the cap held back.</summary>
    internal void AfterStep(float dt)
    {
        for (int i = 0; i < bullets.Count; i++)
        {
            Carry(bullets[i], dt);
        }
    }

    private void Carry(Body bullet, float dt)
    {
        var h = bullet.Handle;
        if (h is null || h.BodyType != ABodyType.Dynamic || !h.Awake || h.FixtureList.Count == 0)
        {
            return;
        }

        var v = bullet.CarryVelocity;
        float speed = v.Length();
        float wanted = speed * dt;
        if (!(wanted > LibraryCap) || !float.IsFinite(wanted) || Touches(h))
        {
            return;
        }

        float travelled = (h.Position - bullet.CarryStart).Length();
        float rest = wanted - travelled;
        var dir = v / speed;

        // Something turned it during the step: the library has the say.
        if (!(rest > 0f) || (h.LinearVelocity.X * dir.X) + (h.LinearVelocity.Y * dir.Y) <= 0f)
        {
            return;
        }

        float skin = Skin(h);
        var from = h.Position;
        rayBullet = bullet;
        rayOwnFixture = h.FixtureList[0];
        rayFraction = 1f;
        physics.World.RayCast(rayQuery, from, from + dir * (rest + skin));
        rayBullet = null;
        rayOwnFixture = null;

        float advance = MathF.Max(0f, MathF.Min(rest, (rayFraction * (rest + skin)) - skin));
        if (advance > 0f)
        {
            h.Position = from + dir * advance;
        }

        h.LinearVelocity = v;
    }

    /// <summary>Whether the body touches anything now (then the collision response stands).</summary>
    private static bool Touches(ABody h)
    {
        for (var edge = h.ContactList; edge is not null; edge = edge.Next)
        {
            var c = edge.Contact;
            if (c.IsTouching && c.Enabled)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>How far the bullet's shapes reach out from its origin, plus the library's slop.</summary>
    private static float Skin(ABody h)
    {
        float reach = 0f;
        var origin = h.Position;
        for (int i = 0; i < h.FixtureList.Count; i++)
        {
            h.FixtureList[i].GetAABB(out AABB box, 0);
            var lo = box.LowerBound - origin;
            var hi = box.UpperBound - origin;
            reach = MathF.Max(reach, MathF.Max(MathF.Max(-lo.X, -lo.Y), MathF.Max(hi.X, hi.Y)));
        }

        return reach + nkast.Aether.Physics2D.Settings.LinearSlop;
    }

    private float OnRayHit(AFixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        var own = rayOwnFixture!;
        if (fixture.IsSensor || ReferenceEquals(fixture.Body, own.Body) || fixture.Tag is not Collider other)
        {
            return -1f;
        }

        if ((own.CollidesWith & fixture.CollisionCategories) == 0 || (fixture.CollidesWith & own.CollisionCategories) == 0)
        {
            return -1f;
        }

        var mine = rayBullet!.CollidersRaw;
        for (int i = 0; i < mine.Count; i++)
        {
            if (physics.IsIgnoringCollision(mine[i], other))
            {
                return -1f;
            }
        }

        if (fraction < rayFraction)
        {
            rayFraction = fraction;
        }

        return fraction;
    }
}
