using nkast.Aether.Physics2D.Collision;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Knockabout.Engine.Physics;

/// <summary>
/// The continuous collision of bullet bodies (<see cref="Body.IsBullet"/>), done by the world
/// instead of the library's time-of-impact pass (which allocates on every check), and free of the
/// library's travel cap of 2 m per step. Before each step it casts a ray from every bullet's centre
/// along this step's path. When the path meets a collider (by layer, ignoring and trigger rules;
/// the bullet's own body aside), the bullet is placed before the step with its rim just over that
/// collider's surface, so the library finds the contact at once and begins it in this very step,
/// as its own time-of-impact pass did: a contact found only after the step would begin a step
/// late, and a bullet passing through things would lose a step at every surface. For that step
/// it keeps only the part of its velocity that goes into the surface, so the hit knocks what it
/// strikes and a graze does not slide it unswept along the surface. A free path is flown, the
/// part of the way the cap would not allow jumped before the step (the ray has shown it free).
/// After the step the bullet's velocity is put back to what it was, unless a contact holds it;
/// a bullet held so gets it back before its next step once the contact is let go (its pair
/// ignored), unless a velocity was given meanwhile.
/// <para>A new bullet that starts inside something is not jumped in its first step, so the
/// overlap is reported before it moves on. Thin bodies are met as long as the ray from the centre
/// crosses them; a graze by the bullet's rim alone counts only if it touches where the bullet stops.</para>
/// <para>Lifecycle: one per <see cref="PhysicsWorld"/>; the list of bullets is rebuilt when bodies
/// come, go or change their bullet flag. Steady steps allocate nothing (the ray callback is cached).</para>
/// </summary>
internal sealed class BulletCarrier
{
    // The library's cap per step is 2 m; stay a little under it.
    private const float LibraryTravel = 1.9f;

    private const float Slop = nkast.Aether.Physics2D.Settings.LinearSlop;

    private readonly PhysicsWorld physics;
    private readonly List<Body> bullets = [];
    private readonly List<Collider> inside = [];
    private readonly nkast.Aether.Physics2D.Dynamics.RayCastReportFixtureDelegate rayQuery;
    private bool dirty = true;

    // Ray state, kept in fields so the cached callback needs no closure.
    private Body? rayBullet;
    private AFixture? rayOwnFixture;
    private float rayFraction;
    private AVector2 rayNormal;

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

    /// <summary>Before the library step of <paramref name="dt"/> seconds: sweeps each bullet's path and sets its travel for the step.</summary>
    internal void BeforeStep(float dt)
    {
        for (int i = 0; i < bullets.Count; i++)
        {
            Sweep(bullets[i], dt);
        }
    }

    /// <summary>After the library step: each swept bullet gets its own velocity back, unless a contact holds it.</summary>
    internal void AfterStep()
    {
        for (int i = 0; i < bullets.Count; i++)
        {
            var b = bullets[i];
            if (!b.Carried)
            {
                continue;
            }

            b.Carried = false;
            var h = b.Handle;
            if (h is null)
            {
                continue;
            }

            if (Touches(b, h))
            {
                b.CarryHeld = true;
                b.CarryLeft = h.LinearVelocity;
            }
            else
            {
                // Handing the velocity back wakes a bullet that the step (or the rest sleeper
                // after it) put to sleep, so the sleep watchers must look again.
                h.LinearVelocity = b.CarryVelocity;
                physics.NoteSleepChange();
            }
        }
    }

    private void Sweep(Body bullet, float dt)
    {
        bullet.Carried = false;
        var h = bullet.Handle;
        if (h is null || h.BodyType != ABodyType.Dynamic || !h.Awake || h.FixtureList.Count == 0)
        {
            bullet.CarryHeld = false;
            return;
        }

        // An awake bullet is placed and given its travel: the step is the library's own anyway.
        physics.NoteSleepChange();

        if (bullet.CarryHeld)
        {
            bullet.CarryHeld = false;

            // What held it has been let go (its pair ignored since) and nobody gave a velocity
            // meanwhile: it flies on at its own.
            if (h.LinearVelocity == bullet.CarryLeft && !Touches(bullet, h))
            {
                h.LinearVelocity = bullet.CarryVelocity;
            }
        }

        var v = h.LinearVelocity;
        float speed = v.Length();
        float path = speed * dt;
        if (!(path > 1e-6f) || !float.IsFinite(path))
        {
            return;
        }

        var dir = v / speed;
        float reach = Reach(h);
        var from = h.Position;
        rayBullet = bullet;
        rayOwnFixture = h.FixtureList[0];
        rayFraction = 1f;
        rayNormal = AVector2.Zero;
        float cast = path + reach;
        physics.World.RayCast(rayQuery, from, from + (dir * cast));
        rayBullet = null;
        rayOwnFixture = null;

        // Up to the first thing met, its rim just over the surface, so the library sees the
        // overlap at the entry point.
        float hitTravel = MathF.Max(0f, (rayFraction * cast) - reach + (3f * Slop));
        bool hits = rayFraction < 1f && hitTravel <= path;
        bullet.CarryVelocity = v;
        bullet.Carried = true;
        if (!bullet.CarrySeen)
        {
            bullet.CarrySeen = true;
            if (StartsInside(bullet, h))
            {
                // Not jumped out of what it starts in, so the library reports that overlap first.
                float travel = hits ? hitTravel : path;
                h.LinearVelocity = dir * (MathF.Min(travel, LibraryTravel) / dt);
                return;
            }
        }

        if (hits)
        {
            // Placing the body makes the library look for its new contacts now, so the one at the
            // entry point begins in this step.
            h.Position = from + (dir * hitTravel);
            float into = (v.X * rayNormal.X) + (v.Y * rayNormal.Y);
            h.LinearVelocity = into < 0f ? rayNormal * into : AVector2.Zero;
            return;
        }

        float jump = MathF.Max(0f, path - LibraryTravel);
        if (jump > 0f)
        {
            h.Position = from + (dir * jump);
        }

        h.LinearVelocity = dir * ((path - jump) / dt);
    }

    /// <summary>Whether the bullet's centre lies in a collider it meets (its own body's, ignored ones and other layers aside).</summary>
    private bool StartsInside(Body bullet, ABody h)
    {
        var p = h.Position;
        physics.OverlapPointAll(new System.Numerics.Vector2(p.X, p.Y), inside);
        var own = h.FixtureList[0];
        for (int i = 0; i < inside.Count; i++)
        {
            var c = inside[i];
            if (c.IsTrigger || ReferenceEquals(c.AttachedBody, bullet) || !c.HasFixtures)
            {
                continue;
            }

            var f = c.Fixtures[0];
            if ((own.CollidesWith & f.CollisionCategories) != 0 && (f.CollidesWith & own.CollisionCategories) != 0 && !Ignored(bullet, c))
            {
                inside.Clear();
                return true;
            }
        }

        inside.Clear();
        return false;
    }

    private bool Ignored(Body bullet, Collider other)
    {
        var mine = bullet.CollidersRaw;
        for (int i = 0; i < mine.Count; i++)
        {
            if (physics.IsIgnoringCollision(mine[i], other))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether the bullet touches anything it may still collide with (then the collision response stands).</summary>
    private bool Touches(Body bullet, ABody h)
    {
        for (var edge = h.ContactList; edge is not null; edge = edge.Next)
        {
            var c = edge.Contact;
            if (!c.IsTouching || !c.Enabled)
            {
                continue;
            }

            var far = ReferenceEquals(c.FixtureA.Body, h) ? c.FixtureB : c.FixtureA;
            if (far.Tag is not Collider other || !Ignored(bullet, other))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>How far the bullet's shapes reach out from its origin (their own bounds, not the library's widened ones), plus the library's slop.</summary>
    private static float Reach(ABody h)
    {
        float reach = 0f;
        var origin = h.Position;
        h.GetTransform(out var xf);
        for (int i = 0; i < h.FixtureList.Count; i++)
        {
            h.FixtureList[i].Shape.ComputeAABB(out AABB box, ref xf, 0);
            var lo = box.LowerBound - origin;
            var hi = box.UpperBound - origin;
            reach = MathF.Max(reach, MathF.Max(MathF.Max(-lo.X, -lo.Y), MathF.Max(hi.X, hi.Y)));
        }

        return reach + Slop;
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

        if (Ignored(rayBullet!, other))
        {
            return -1f;
        }

        if (fraction < rayFraction)
        {
            rayFraction = fraction;
            rayNormal = normal;
        }

        return fraction;
    }
}
