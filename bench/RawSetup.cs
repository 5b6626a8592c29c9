using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AVertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Knockabout.Bench;

/// <summary>
/// The raw side's copy of the engine's physics settings, so both sides solve the same problem:
/// 0.02 s steps, 8/3 solver iterations, gravity 9.81, friction 0.4, no bounce, angular damping
/// 0.05, sleeping allowed, continuous collision off for everything that is not a bullet.
/// </summary>
internal static class RawSetup
{
    public const float Step = 0.02f;
    public const float Friction = 0.4f;
    public const float AngularDamping = 0.05f;

    public static readonly SolverIterations Iterations = new()
    {
        VelocityIterations = 8,
        PositionIterations = 3,
        TOIVelocityIterations = 8,
        TOIPositionIterations = 20,
        AutoClearForces = true,
    };

    public static World NewWorld() => new(new AVector2(0f, -9.81f));

    /// <summary>The engine's static anchor for world joints: no shape, but it is part of the world.</summary>
    public static Body WorldAnchor(World world)
    {
        var b = world.CreateBody(AVector2.Zero, 0f, BodyType.Static);
        b.IgnoreCCD = true;
        return b;
    }

    public static Body StaticBox(World world, float x, float y, float width, float height)
    {
        var b = world.CreateBody(new AVector2(x, y), 0f, BodyType.Static);
        b.IgnoreCCD = true;
        AddBox(b, width, height, AVector2.Zero);
        return b;
    }

    public static Body Dynamic(World world, float x, float y)
    {
        var b = world.CreateBody(new AVector2(x, y), 0f, BodyType.Dynamic);
        b.IgnoreCCD = true;
        b.AngularDamping = AngularDamping;
        return b;
    }

    /// <summary>A box as the engine's box collider builds it: corners in the same order, density 1.</summary>
    public static Fixture AddBox(Body body, float width, float height, AVector2 center)
    {
        float hx = width * 0.5f, hy = height * 0.5f;
        var v = new AVertices(4)
        {
            center + new AVector2(-hx, -hy),
            center + new AVector2(hx, -hy),
            center + new AVector2(hx, hy),
            center + new AVector2(-hx, hy),
        };
        var f = body.CreateFixture(new PolygonShape(v, 1f));
        f.Friction = Friction;
        f.Restitution = 0f;
        return f;
    }

    public static Fixture AddCircle(Body body, float radius)
    {
        var f = body.CreateFixture(new CircleShape(radius, 1f));
        f.Friction = Friction;
        f.Restitution = 0f;
        return f;
    }
}
