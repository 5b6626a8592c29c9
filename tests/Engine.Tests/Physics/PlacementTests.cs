using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Tests.Core.Support;
using Knockabout.Engine.Tests.Physics.Support;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>Placement is the truth outside a step: moves teleport bodies; steps write poses back, parents first.</summary>
public class PlacementTests
{
    [Fact]
    public void StepsWriteThePoseBackAndLeaveDepthAlone()
    {
        var scene = new Scene(1);
        var box = PhysicsFixture.Box(scene, new Vector2(0f, 5f));
        box.Object.Position = new Vector3(0f, 5f, -3f);
        box.AngularVelocity = 90f;
        box.AngularDamping = 0f;
        PhysicsFixture.Run(scene, 10);

        Assert.Equal(-3f, box.Object.Position.Z);
        Approx.Equal(box.Position, PhysicsFixture.XY(box.Object.Position), 0f);
        Approx.Equal(18f, box.Object.Rotation, 1e-3f);
        Approx.Equal(18f, box.Rotation, 1e-3f);
    }

    [Fact]
    public void MovingAPausedParentCarriesTheBodiesBelowIt()
    {
        var scene = new Scene(1);
        var container = scene.CreateObject("Container");
        var a = PhysicsFixture.Box(scene, new Vector2(0f, 5f), name: "A", parent: container);
        var b = PhysicsFixture.Box(scene, new Vector2(3f, 5f), name: "B", parent: container);
        scene.Time.TimeScale = 0f;
        PhysicsFixture.Run(scene, 3);
        container.Position = new Vector3(10f, 2f, 0f);
        container.Rotation = 90f;
        PhysicsFixture.Run(scene, 3);

        Approx.Equal(new Vector2(10f - 5f, 2f), a.Position, 1e-4f);
        Approx.Equal(new Vector2(10f - 5f, 2f + 3f), b.Position, 1e-4f);

        scene.Time.TimeScale = 1f;
        PhysicsFixture.Run(scene, 10);
        Approx.Equal(2f - 9.81f * 0.0004f * 55f, a.Object.Position.Y, 1e-3f);
        Approx.Equal(90f, b.Object.Rotation, 1e-3f);
    }

    [Fact]
    public void NestedBodiesAreWrittenParentsFirst()
    {
        var scene = new Scene(1);
        scene.Physics.Gravity = Vector2.Zero;
        var parent = PhysicsFixture.Box(scene, new Vector2(0f, 0f), name: "Parent");
        var child = PhysicsFixture.Box(scene, new Vector2(3f, 0f), name: "Child", parent: parent.Object);
        parent.Velocity = new Vector2(1f, 0f);
        child.Velocity = new Vector2(0f, 2f);
        parent.AngularDamping = 0f;
        parent.AngularVelocity = 45f;
        PhysicsFixture.Run(scene, 50);

        // Each follows its own body, not the parent's motion.
        Approx.Equal(new Vector2(1f, 0f), PhysicsFixture.XY(parent.Object.Position), 1e-3f);
        Approx.Equal(new Vector2(3f, 2f), PhysicsFixture.XY(child.Object.Position), 1e-3f);
        Approx.Equal(0f, child.Object.Rotation, 1e-3f);
    }

    /// <summary>
    /// Chains of three nested bodies joined one chain at a time, then a late body moved to the
    /// bottom of a chain and a chain's middle made a root: the list is by depth, then by joining,
    /// whether few bodies are out of place (a short list) or most are (a long one).
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(40)]
    public void TheBodyListIsShallowestFirstThenInJoiningOrder(int chains)
    {
        var scene = new Scene(1);
        scene.Physics.Gravity = Vector2.Zero;
        var joined = new List<Body>();
        for (int i = 0; i < chains; i++)
        {
            SceneObject? parent = null;
            for (int depth = 0; depth < 3; depth++)
            {
                var body = PhysicsFixture.Box(scene, new Vector2(i * 2f, depth * 2f), parent: parent);
                joined.Add(body);
                parent = body.Object;
            }
        }

        List<Body> Expected() =>
            [.. joined.OrderBy(b => Depth(b.Object)).ThenBy(joined.IndexOf)];

        Assert.Equal(Expected(), scene.Physics.Bodies);
        PhysicsFixture.Run(scene, 1);
        var late = PhysicsFixture.Box(scene, new Vector2(-5f, 0f));
        joined.Add(late);
        late.Object.SetParent(joined[2].Object, keepWorld: true);
        joined[1].Object.SetParent(null, keepWorld: true);
        Assert.Equal(Expected(), scene.Physics.Bodies);
    }

    private static int Depth(SceneObject o)
    {
        int depth = 0;
        for (var p = o.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }

        return depth;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABodyThatStaysUnderAMovingParentKeepsItsPlaceAndCarriesItsChildren(bool frozen)
    {
        // The parent turns and moves under a child whose own body holds still (frozen, or simply
        // floating at rest): the child's world pose stays, and a plain object under it stays with it.
        var scene = new Scene(1);
        scene.Physics.Gravity = Vector2.Zero;
        var parent = PhysicsFixture.Box(scene, new Vector2(0f, 0f), name: "Parent");
        var child = PhysicsFixture.Box(scene, new Vector2(3f, 1f), name: "Child", parent: parent.Object);
        child.IsFullyFrozen = frozen;
        var mark = scene.CreateObject("Mark", child.Object);
        mark.LocalPosition = new Vector3(0.5f, 0f, 0f);
        parent.Velocity = new Vector2(1f, 0f);
        parent.AngularDamping = 0f;
        parent.AngularVelocity = 45f;
        PhysicsFixture.Run(scene, 50);

        Assert.NotEqual(0f, parent.Object.Rotation);
        Approx.Equal(new Vector2(3f, 1f), PhysicsFixture.XY(child.Object.Position), 1e-3f);
        Approx.Equal(0f, child.Object.Rotation, 1e-3f);
        Approx.Equal(new Vector2(3.5f, 1f), PhysicsFixture.XY(mark.Position), 1e-3f);

        // The local placement agrees with the world one under the parent's new pose.
        var expected = parent.Object.WorldPlacement.TransformPoint(child.Object.LocalPosition);
        Approx.Equal(new Vector2(3f, 1f), PhysicsFixture.XY(expected), 1e-3f);
    }

    [Fact]
    public void InterpolationSpansTheLastStepAndRestartsAfterATeleport()
    {
        var scene = new Scene(1);
        scene.Physics.Gravity = Vector2.Zero;
        var box = PhysicsFixture.Box(scene, Vector2.Zero);
        Assert.False(box.TryGetInterpolatedPose(0.5f, out _, out _));
        box.Velocity = new Vector2(5f, 0f);
        PhysicsFixture.Run(scene, 2);

        Assert.True(box.TryGetInterpolatedPose(0f, out var start, out _));
        Assert.True(box.TryGetInterpolatedPose(1f, out var end, out _));
        Approx.Equal(new Vector2(0.1f, 0f), start, 1e-4f);
        Approx.Equal(new Vector2(0.2f, 0f), end, 1e-4f);

        box.Object.Position = new Vector3(50f, 0f, 0f);
        scene.Physics.OverlapPoint(Vector2.Zero); // any query syncs the move
        Assert.False(box.TryGetInterpolatedPose(0.5f, out _, out _));
        PhysicsFixture.Run(scene, 1);
        Assert.True(box.TryGetInterpolatedPose(0f, out var afterTeleport, out _));
        Approx.Equal(new Vector2(50f, 0f), afterTeleport, 1e-4f);
    }

    [Fact]
    public void FastBodiesKeepTheirSpeedPastTheLibrarysPerStepCap()
    {
        var scene = new Scene(1);
        scene.Physics.Gravity = Vector2.Zero;
        var bullet = PhysicsFixture.Ball(scene, Vector2.Zero, 0.05f);
        bullet.IsBullet = true;
        bullet.Velocity = new Vector2(400f, 0f);
        PhysicsFixture.Run(scene, 5);
        Approx.Equal(40f, bullet.Object.Position.X, 1e-2f);

        var wall = PhysicsFixture.Box(scene, new Vector2(60f, 0f), new Vector2(0.1f, 4f), name: "Wall");
        wall.IsFullyFrozen = true;
        var log = bullet.Object.AddComponent<ContactLog>();
        PhysicsFixture.Run(scene, 10);
        Assert.Equal(1, log.Count("begin"));
        Assert.True(bullet.Object.Position.X < 60f, "a bullet does not tunnel through a thin wall");
    }

    public static TheoryData<string> PlainChildChanges => new()
    {
        "nothing",
        "gains a child",
        "gains a collider",
        "loses its only child",
        "moves under another body",
        "is moved by hand",
    };

    /// <summary>
    /// A plain object riding a body (a drip on a limb) is not marked by each write-back; whatever
    /// becomes of it between steps, whenever it or what hangs below it is read, it stands where its
    /// body's pose and its local placement put it, and its version has moved with the body.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlainChildChanges))]
    public void A_plain_child_of_a_body_stands_where_its_body_puts_it_whenever_it_is_read(string change)
    {
        var scene = new Scene(1);
        scene.Physics.Gravity = Vector2.Zero;
        var body = PhysicsFixture.Box(scene, new Vector2(0f, 0f), name: "Limb");
        var other = PhysicsFixture.Box(scene, new Vector2(5f, 0f), name: "Other");
        foreach (var b in new[] { body, other })
        {
            b.Velocity = new Vector2(1f, 0.5f);
            b.AngularDamping = 0f;
            b.AngularVelocity = 45f;
        }

        var drip = scene.CreateObject("Drip", body.Object);
        drip.LocalPosition = new Vector3(0.5f, 0.25f, 0f);
        drip.LocalRotation = 30f;
        SceneObject? below = null;
        if (change == "loses its only child")
        {
            below = scene.CreateObject("Below", drip);
            below.LocalPosition = new Vector3(0.2f, 0f, 0f);
        }

        // Read once, so a stale world placement would be kept.
        _ = drip.Position;
        ulong version = drip.PlacementVersion;
        PhysicsFixture.Run(scene, 5);

        switch (change)
        {
            case "gains a child":
                below = scene.CreateObject("Below", drip);
                below.LocalPosition = new Vector3(0.2f, 0f, 0f);
                break;
            case "gains a collider":
                drip.AddComponent<BoxCollider>().Size = new Vector2(0.1f, 0.1f);
                break;
            case "loses its only child":
                scene.Destroy(below);
                scene.EndFrame();
                below = null;
                break;
            case "moves under another body":
                drip.SetParent(other.Object, keepWorld: false);
                break;
            case "is moved by hand":
                drip.LocalPosition = new Vector3(-0.5f, 0f, 0f);
                break;
        }

        void AssertInPlace()
        {
            var parent = drip.Parent!.WorldPlacement;
            Approx.Equal(parent.TransformPoint(drip.LocalPosition), drip.Position, 1e-4f);
            Approx.Angle(parent.Rotation + drip.LocalRotation, drip.Rotation);
            if (below is not null)
            {
                Approx.Equal(parent.Compose(drip.LocalPlacement).TransformPoint(below.LocalPosition), below.Position, 1e-4f);
            }
        }

        AssertInPlace();
        Assert.NotEqual(version, drip.PlacementVersion);

        // Read after every step, as an emitter riding a limb is, so a missed mark would show.
        for (int i = 0; i < 5; i++)
        {
            version = drip.PlacementVersion;
            PhysicsFixture.Run(scene, 2);
            Assert.NotEqual(version, drip.PlacementVersion);
            AssertInPlace();
        }
    }
}
