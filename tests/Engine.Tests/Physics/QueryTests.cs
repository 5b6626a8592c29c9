/*
 * Checks what the physics world answers to point, ray, ray fan and closest point queries, against
 * layouts small enough to work out by hand. Each test builds its own scene, mostly through
 * PhysicsFixture, so no state passes between tests. Most query straight after creating or moving
 * objects, without running a step, so the world has to bring its shapes up to date when it is
 * asked. The fan test takes its expected values from the single Raycast, which the other ray tests
 * pin to known distances, so a change to Raycast shifts what the fan is held to.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Tests.Core.Support;
using Knockabout.Engine.Tests.Physics.Support;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>Point queries, ray casts and nearest points, with trigger areas, layer masks and unstepped moves.</summary>
public class QueryTests
{
    /// <summary>
    /// Builds a box about the origin, which answers to layer bit 0, inside a 6 x 6 trigger on layer
    /// 5 that has no body. The trigger covers -3 to 3 on both axes, so (2, 2) is in the trigger
    /// alone and the origin is in both.
    /// </summary>
    private static (Scene Scene, BoxCollider Solid, BoxCollider Area) SolidInsideArea()
    {
        var scene = new Scene(1);
        var solid = PhysicsFixture.Box(scene, new Vector2(0f, 0f)).Object.GetComponent<BoxCollider>()!;
        var areaObj = scene.CreateObject("Area");
        areaObj.Layer = 5;
        var area = areaObj.AddComponent<BoxCollider>();
        area.Size = new Vector2(6f, 6f);
        area.IsTrigger = true;
        return (scene, solid, area);
    }

    [Fact]
    public void PointQueriesSeeTriggerAreas()
    {
        var (scene, solid, area) = SolidInsideArea();
        // (2, 2) is within the trigger's half size of 3 but outside the solid box; (4, 0) is past
        // both.
        Assert.Same(area, scene.Physics.OverlapPoint(new Vector2(2f, 2f)));
        Assert.Null(scene.Physics.OverlapPoint(new Vector2(4f, 0f)));

        // Both shapes cover the origin. The order of the results is left open, so only count and
        // membership are checked.
        var all = scene.Physics.OverlapPointAll(Vector2.Zero);
        Assert.Equal(2, all.Count);
        Assert.Contains(solid, all);
        Assert.Contains(area, all);
        Assert.True(area.OverlapPoint(new Vector2(2.9f, -2.9f)));
    }

    [Fact]
    public void ALayerMaskNarrowsTheQueries()
    {
        var (scene, solid, area) = SolidInsideArea();
        // The list starts with the trigger in it, which the mask rules out: a query that appended
        // instead of clearing the list first would leave two entries, and Single would throw.
        var list = new List<Collider> { area };
        Assert.Equal(1, scene.Physics.OverlapPointAll(Vector2.Zero, list, 1 << 0));
        Assert.Same(solid, list.Single());
        Assert.Same(area, scene.Physics.OverlapPoint(Vector2.Zero, 1 << 5));
        // Everything but layer 5 is asked for, and the solid box does not reach (2, 2), so nothing
        // is left to find.
        Assert.Null(scene.Physics.OverlapPoint(new Vector2(2f, 2f), ~(1 << 5)));
        // Unmasked, this ray would enter the trigger at x = -3 before reaching the solid box; the
        // mask makes it pass through.
        Assert.Same(solid, scene.Physics.Raycast(new Vector2(-10f, 0f), Vector2.UnitX, 20f, 1 << 0)!.Value.Collider);
    }

    [Theory]
    // distance of the near face, ray length (infinity: unlimited)
    [InlineData(3f, float.PositiveInfinity)]
    [InlineData(4f, float.PositiveInfinity)]
    [InlineData(15.5f, float.PositiveInfinity)]
    [InlineData(300f, float.PositiveInfinity)]
    [InlineData(15.5f, 17f)]
    public void A_long_ray_finds_the_same_first_hit_at_any_distance(float face, float length)
    {
        // A long box whose near face may lie anywhere, even across the end of a short stretch, and
        // a farther one behind it that must never be reported instead.
        var scene = new Scene(1);
        // The box is 6 wide, so a centre at face + 3 puts its near face exactly at face. The one
        // behind starts at face + 29.5.
        var near = PhysicsFixture.Box(scene, new Vector2(face + 3f, 0f), new Vector2(6f, 1f), name: "Near").Object.GetComponent<BoxCollider>()!;
        PhysicsFixture.Box(scene, new Vector2(face + 30f, 0f), new Vector2(1f, 8f), name: "Behind");

        // In the limited case the ray ends at 17, inside the near box that spans 15.5 to 21.5, so
        // the hit lies close to the ray's end.
        var hit = scene.Physics.Raycast(Vector2.Zero, Vector2.UnitX, length);

        Assert.Same(near, hit!.Value.Collider);
        // The tolerance is 0.02 up to a face at 10 and then grows in proportion: 0.031 at 15.5 and
        // 0.6 at 300.
        Approx.Equal(face, hit.Value.Distance, 0.02f * MathF.Max(1f, face / 10f));
        // An unlimited ray reports its fraction of a length of 100000, so a face at 300 gives
        // 0.003; with a length of 17, a face at 15.5 gives about 0.912.
        float full = float.IsInfinity(length) ? 100000f : length;
        Approx.Equal(face / full, hit.Value.Fraction, 1e-4f);
    }

    /// <summary>
    /// Layouts a fan must answer exactly as single rays do: shapes spiralling out past the first
    /// stretch of a ray, a grid whose gaps let some rays through to far walls, a near box on a
    /// masked-out layer in front of a far one, balls turned at odd angles, and shapes touching or
    /// around the origin.
    /// </summary>
    public static TheoryData<string> FanLayouts => new() { "spiral", "grid with gaps", "masked layer in front", "balls and turned boxes", "touching the origin" };

    [Theory]
    [MemberData(nameof(FanLayouts))]
    public void A_fan_of_rays_answers_as_the_rays_one_at_a_time(string layout)
    {
        var scene = new Scene(1);
        int mask = PhysicsWorld.AllLayers;
        // Each name in FanLayouts needs its case here: with none, the scene stays empty and both
        // ways of casting would agree on no hit.
        switch (layout)
        {
            case "spiral":
                // Box i sits 2 + i from the origin, so the distances run from 2 to 13. The first
                // is centred on (2, 0), which is also one of the ray origins below.
                for (int i = 0; i < 12; i++)
                {
                    float a = i * 0.5f;
                    PhysicsFixture.Box(scene, new Vector2(MathF.Cos(a), MathF.Sin(a)) * (2f + i), new Vector2(0.8f, 0.8f), name: $"Box {i}");
                }

                break;
            case "grid with gaps":
                // Boxes of 0.5 at a spacing of 0.9 leave gaps of 0.4. The middle cell stays empty
                // so that rays from the origin start in the open, while (2, 0) falls inside the
                // box centred at x = 1.8. The ground at -30 is out of reach of the limited rays.
                for (int y = -4; y <= 4; y++)
                {
                    for (int x = -4; x <= 4; x++)
                    {
                        if (x != 0 || y != 0)
                        {
                            PhysicsFixture.Box(scene, new Vector2(x, y) * 0.9f, new Vector2(0.5f, 0.5f));
                        }
                    }
                }

                PhysicsFixture.Ground(scene, top: -30f);
                break;
            case "masked layer in front":
                // To the right of the origin the masked box has its face at 1.25 and the wall
                // behind it at 2.75, so a fan that applied the mask only after picking the nearest
                // hit would lose the wall.
                PhysicsFixture.Box(scene, new Vector2(1.5f, 0f), new Vector2(0.5f, 3f)).Object.Layer = 3;
                PhysicsFixture.Box(scene, new Vector2(3f, 0f), new Vector2(0.5f, 4f));
                PhysicsFixture.Box(scene, new Vector2(-6f, 0f), new Vector2(0.5f, 20f));
                mask = PhysicsWorld.AllLayers & ~(1 << 3);
                break;
            case "balls and turned boxes":
                for (int i = 0; i < 10; i++)
                {
                    float a = i * 0.7f;
                    // Distances grow from 1.2 to 6.6, with balls of radius 0.3 to 0.7 at even i
                    // and boxes turned by 17 to 153 degrees at odd i.
                    var at = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (1.2f + (0.6f * i));
                    if (i % 2 == 0)
                    {
                        PhysicsFixture.Ball(scene, at, 0.3f + (0.05f * i));
                    }
                    else
                    {
                        PhysicsFixture.Box(scene, at, new Vector2(0.6f, 0.3f)).Object.Rotation = 17f * i;
                    }
                }

                break;
            case "touching the origin":
                // This box spans x from 0 to 1, so its left edge runs through the origin, and the
                // ray origin (0.45, 0.2) lies inside it.
                PhysicsFixture.Box(scene, new Vector2(0.5f, 0f), new Vector2(1f, 1f));
                PhysicsFixture.Box(scene, new Vector2(-0.7f, 0.7f), new Vector2(0.4f, 0.4f));
                PhysicsFixture.Ball(scene, new Vector2(0f, -2f), 0.5f);
                break;
        }

        // 97 is not divisible by 2 or 4, so only the first ray runs along an axis. The lengths
        // cycle through 1, 2 and 3, so both ways of casting must treat directions that are not
        // unit length alike.
        var directions = new Vector2[97];
        for (int i = 0; i < directions.Length; i++)
        {
            float a = i * (360f / directions.Length) * Placement.Deg2Rad;
            directions[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (1f + (i % 3));
        }

        foreach (var origin in new[] { Vector2.Zero, new Vector2(0.45f, 0.2f), new Vector2(2f, 0f) })
        {
            foreach (float distance in new[] { float.PositiveInfinity, 2.5f, 9f })
            {
                // A new array for each fan, so a slot the fan fails to write stays null instead of
                // keeping an earlier answer.
                var hits = new RaycastHit?[directions.Length];
                scene.Physics.RaycastFan(origin, directions, hits, distance, mask);
                for (int i = 0; i < directions.Length; i++)
                {
                    // Slot i belongs to direction i, and hits are compared whole and without
                    // tolerance: the fan may not differ even by rounding.
                    Assert.Equal(scene.Physics.Raycast(origin, directions[i], distance, mask), hits[i]);
                }
            }
        }
    }

    [Fact]
    public void ARayReportsItsFirstHit()
    {
        var scene = new Scene(1);
        // The farther box is created first, so returning the first one made would not pass for
        // returning the nearest.
        var far = PhysicsFixture.Box(scene, new Vector2(10f, 0f), name: "Far").Object.GetComponent<BoxCollider>()!;
        var near = PhysicsFixture.Box(scene, new Vector2(5f, 0f), new Vector2(1f, 2f), name: "Near").Object.GetComponent<BoxCollider>()!;

        // The direction has length 3, yet distances are in world units: the near face is at 5 -
        // 0.5 = 4.5, not 1.5, and the fraction is 4.5 / 20 = 0.225.
        var hit = scene.Physics.Raycast(new Vector2(0f, 0.5f), new Vector2(3f, 0f), 20f);
        Assert.NotNull(hit);
        Assert.Same(near, hit.Value.Collider);
        Assert.Same(near.AttachedBody, hit.Value.Body);
        Approx.Equal(new Vector2(4.5f, 0.5f), hit.Value.Point, 0.02f);
        Approx.Equal(new Vector2(-1f, 0f), hit.Value.Normal, 1e-3f);
        Approx.Equal(4.5f, hit.Value.Distance, 0.02f);
        Approx.Equal(4.5f / 20f, hit.Value.Fraction, 1e-3f);

        // A ray of length 4 stops short of the face at 4.5.
        Assert.Null(scene.Physics.Raycast(new Vector2(0f, 0.5f), Vector2.UnitX, 4f));
        Assert.Same(far, scene.Physics.Raycast(new Vector2(20f, 0f), -Vector2.UnitX)!.Value.Collider); // unlimited length
        Assert.Null(scene.Physics.Raycast(new Vector2(0f, 5f), Vector2.UnitX));
        // A ray that starts inside a shape hits that shape at distance zero.
        var inside = scene.Physics.Raycast(new Vector2(5f, 0f), Vector2.UnitY, 10f);
        Assert.Same(near, inside!.Value.Collider);
        Assert.Equal(0f, inside.Value.Distance);
    }

    /// <summary>
    /// Expected points for a 2 x 1 box at the origin and a circle of radius 1 at (10, 0). For the
    /// query (13, 4) the offset from the centre is (3, 4) with length 5, so the surface point is
    /// (10 + 3/5, 4/5) = (10.6, 0.8).
    /// </summary>
    public static TheoryData<string, Vector2, Vector2> ClosestPointCases => new()
    {
        { "box, outside to the right", new Vector2(5f, 0f), new Vector2(1f, 0f) },
        { "box, outside at a corner", new Vector2(3f, 4f), new Vector2(1f, 0.5f) },
        { "box, inside", new Vector2(0.2f, -0.1f), new Vector2(0.2f, -0.1f) },
        { "circle, outside", new Vector2(13f, 4f), new Vector2(10.6f, 0.8f) },
        { "circle, inside", new Vector2(10.1f, 0.2f), new Vector2(10.1f, 0.2f) },
    };

    [Theory]
    [MemberData(nameof(ClosestPointCases))]
    public void ClosestPointIsOnTheSurfaceOrThePointItselfInside(string name, Vector2 query, Vector2 expected)
    {
        var scene = new Scene(1);
        var boxObj = scene.CreateObject("Box");
        var box = boxObj.AddComponent<BoxCollider>();
        box.Size = new Vector2(2f, 1f);
        var circleObj = scene.CreateObject("Circle");
        circleObj.Position = new Vector3(10f, 0f, 0f);
        var circle = circleObj.AddComponent<CircleCollider>();
        circle.Radius = 1f;
        // The case name picks the collider: names starting with "box" use the box, others the
        // circle.
        Collider target = name.StartsWith("box", StringComparison.Ordinal) ? box : circle;

        Approx.Equal(expected, target.ClosestPoint(query), 0.01f);
    }

    [Fact]
    public void QueriesSeeAMoveBeforeAnyStep()
    {
        var scene = new Scene(1);
        // With time standing still, the runs below bring the box into the world without moving it
        // on, and the move after them is followed by queries only.
        scene.Time.TimeScale = 0f;
        var box = PhysicsFixture.Box(scene, Vector2.Zero);
        PhysicsFixture.Run(scene, 2);
        box.Object.Position = new Vector3(7f, 3f, 0f);

        Assert.Null(scene.Physics.OverlapPoint(Vector2.Zero));
        Assert.Same(box, scene.Physics.OverlapPoint(new Vector2(7f, 3f))!.AttachedBody);
        Approx.Equal(new Vector2(7f, 3f), box.Position);
        // The box is 1 wide, so its right face at the new place is at 7 + 0.5.
        Approx.Equal(new Vector2(7.5f, 3f), box.Object.GetComponent<BoxCollider>()!.ClosestPoint(new Vector2(9f, 3f)), 0.01f);
    }

    [Fact]
    public void ShapesFollowScaleMirroringAndChildPlacement()
    {
        var scene = new Scene(1);
        var root = scene.CreateObject("Root");
        // The mirroring scale carries a child point (x, y) to (-2 - 2x, y), so the triangle's
        // corners land on (-2, 0), (-4, 0) and (-2, 1).
        root.LocalScale = new Vector3(-2f, 1f, 1f);
        root.AddComponent<Body>().IsFullyFrozen = true;
        var part = scene.CreateObject("Part", root);
        part.LocalPosition = new Vector3(1f, 0f, 0f);
        var poly = part.AddComponent<PolygonCollider>();
        poly.SetPoints([new(0f, 0f), new(1f, 0f), new(0f, 1f)]); // mirrored: the triangle points left

        Assert.Same(poly, scene.Physics.OverlapPoint(new Vector2(-2.5f, 0.2f)));
        // An unmirrored triangle would spread right from x = -2 and cover this point.
        Assert.Null(scene.Physics.OverlapPoint(new Vector2(-1.5f, 0.2f)));
        Assert.True(poly.TryGetBounds(out var min, out var max));
        Approx.Equal(new Vector2(-4f, 0f), min, 0.02f);
        Approx.Equal(new Vector2(-2f, 1f), max, 0.02f);

        // Halving the part moves the far corner from -4 to -3, so (-3.5, 0.1), covered until now,
        // falls outside, while (-2.5, 0.1) stays in.
        part.LocalScale = new Vector3(0.5f, 0.5f, 1f); // a shape change is seen by the next query
        Assert.Null(scene.Physics.OverlapPoint(new Vector2(-3.5f, 0.1f)));
        Assert.Same(poly, scene.Physics.OverlapPoint(new Vector2(-2.5f, 0.1f)));
    }

    [Fact]
    public void CapsuleAndConcavePolygonCoverTheirOutlines()
    {
        var scene = new Scene(1);
        var capsule = scene.CreateObject("Capsule").AddComponent<CapsuleCollider>();
        // Width 1 gives ends of radius 0.5 centred at y = 1 and y = -1. The point (0.45, 1.45) is
        // inside the 1 x 3 rectangle but about 0.64 from the upper centre, so it is outside the
        // capsule.
        capsule.Size = new Vector2(1f, 3f);
        var lObj = scene.CreateObject("L");
        lObj.Position = new Vector3(10f, 0f, 0f);
        var l = lObj.AddComponent<PolygonCollider>();
        l.SetPoints([new(0f, 0f), new(3f, 0f), new(3f, 1f), new(1f, 1f), new(1f, 3f), new(0f, 3f)]);

        Assert.Same(capsule, scene.Physics.OverlapPoint(new Vector2(0f, 1.4f)));
        Assert.Null(scene.Physics.OverlapPoint(new Vector2(0.45f, 1.45f)));  // outside the rounded end
        Assert.Same(capsule, scene.Physics.OverlapPoint(new Vector2(0.45f, 0f)));
        Assert.Same(l, scene.Physics.OverlapPoint(new Vector2(12.5f, 0.5f)));
        Assert.Same(l, scene.Physics.OverlapPoint(new Vector2(10.5f, 2.5f)));
        Assert.Null(scene.Physics.OverlapPoint(new Vector2(12f, 2f)));        // the notch
        // The point is in the corner where the two arms of the L meet; the collider must be listed
        // once, however many pieces its outline is cut into.
        Assert.Single(scene.Physics.OverlapPointAll(new Vector2(10.5f, 0.5f)));
    }
}
