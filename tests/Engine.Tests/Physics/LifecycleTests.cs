/*
 * Builds small scenes and checks which bodies and colliders the physics world holds after objects
 * are deactivated, destroyed, copied or reparented. A test makes its objects, changes the
 * hierarchy or active state, then compares the attachment, the world's queries and the fall over a
 * few steps. Attachment is often read straight after the change, before any step, while motion is
 * read only after PhysicsFixture.Run. No scene is shared between tests, so their order does not
 * matter.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Tests.Physics.Support;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>Inactive objects leave the simulation; colliders find their nearest body whatever the order of events.</summary>
public class LifecycleTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnInactiveObjectIsNeitherSimulatedNorQueried(bool deactivateParent)
    {
        var scene = new Scene(1);
        var holder = scene.CreateObject("Holder");
        var box = PhysicsFixture.Box(scene, new Vector2(0f, 5f), parent: holder);
        var other = PhysicsFixture.Ball(scene, new Vector2(5f, 5f));
        // Nothing supports the ball, so it must be frozen to stay at (5, 5), where the box is
        // later placed on top of it.
        other.IsFullyFrozen = true;
        var log = other.Object.AddComponent<ContactLog>();
        (deactivateParent ? holder : box.Object).SetActive(false);
        PhysicsFixture.Run(scene, 20);

        Assert.Equal(5f, box.Object.Position.Y);
        Assert.Equal([other], scene.Physics.Bodies);
        Assert.Null(scene.Physics.OverlapPoint(new Vector2(0f, 5f)));
        // The ray starts at x = -5 and is 8 long, so it ends at x = 3, short of the ball's centre
        // at x = 5: only the box could be hit.
        Assert.Null(scene.Physics.Raycast(new Vector2(-5f, 5f), Vector2.UnitX, 8f));
        box.Object.Position = new Vector3(5f, 5f, 0f); // overlapping the ball while away
        PhysicsFixture.Run(scene, 2);
        Assert.Equal(0, log.Count("begin"));

        // Moved off the ball before it is activated again, so that the return starts without an
        // overlap.
        box.Object.Position = new Vector3(0f, 5f, 0f);
        (deactivateParent ? holder : box.Object).SetActive(true);
        // The box was made first but hangs under the holder, while the ball is a root; the world
        // lists shallower bodies first.
        Assert.Equal([other, box], scene.Physics.Bodies);
        Assert.NotNull(scene.Physics.OverlapPoint(new Vector2(0f, 5f)));
        PhysicsFixture.Run(scene, 10);
        Assert.True(box.Object.Position.Y < 4.9f);
    }

    [Fact]
    public void AVelocitySurvivesALeaveAndReturn()
    {
        var scene = new Scene(1);
        scene.Physics.Gravity = Vector2.Zero;
        var box = PhysicsFixture.Box(scene, Vector2.Zero);
        box.Velocity = new Vector2(3f, 0f);
        PhysicsFixture.Run(scene, 1);
        box.Object.SetActive(false);
        PhysicsFixture.Run(scene, 5);
        box.Object.SetActive(true);
        // Read before any further step, so the value can only be the one kept while the box was
        // away. Gravity is off, so the step before leaving did not change it either.
        Approx.Equal(new Vector2(3f, 0f), box.Velocity);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RemovingABodyHandsItsCollidersToTheNextBodyUpOrMakesThemStatic(bool grandparentHasBody)
    {
        var scene = new Scene(1);
        var top = scene.CreateObject("Top");
        top.Position = new Vector3(0f, 5f, 0f);
        var topBody = grandparentHasBody ? top.AddComponent<Body>() : null;
        if (topBody is not null)
        {
            // Frozen so that the top stays at height 5 and any fall seen later belongs to the leaf
            // alone.
            topBody.IsFullyFrozen = true;
        }

        var mid = scene.CreateObject("Mid", top);
        var midBody = mid.AddComponent<Body>();
        var leaf = scene.CreateObject("Leaf", mid);
        leaf.LocalPosition = new Vector3(1f, 0f, 0f);
        var collider = leaf.AddComponent<BoxCollider>();
        Assert.Same(midBody, collider.AttachedBody);

        scene.Destroy(midBody);
        // The frame lets the destruction take effect before the attachment is read. Without a body
        // on the top, the expected attachment is null and the collider must still answer queries
        // at (1, 5).
        scene.Frame(PhysicsFixture.Step);
        Assert.Same(topBody, collider.AttachedBody);
        Assert.Same(collider, scene.Physics.OverlapPoint(new Vector2(1f, 5f)));

        // A body added on the leaf takes the collider over from anything above it.
        var leafBody = leaf.AddComponent<Body>();
        Assert.Same(leafBody, collider.AttachedBody);
        Assert.Contains(collider, leafBody.AttachedColliders);
        if (topBody is not null)
        {
            Assert.DoesNotContain(collider, topBody.AttachedColliders);
        }

        PhysicsFixture.Run(scene, 10);
        // Ten steps of 0.02 s drop a free body by about 0.22, to roughly 4.78, which is clear of
        // the 4.9 limit.
        Assert.True(leaf.Position.Y < 4.9f, "the leaf now falls on its own body");
        Assert.Equal(5f, top.Position.Y);
    }

    [Fact]
    public void ACopyWhoseColliderComesBeforeItsBodyStillRidesOnIt()
    {
        var scene = new Scene(1);
        PhysicsFixture.Ground(scene);
        var template = scene.CreateTemplate("Crate");
        // The collider is added ahead of the body on purpose: the copy must attach correctly
        // although its collider comes first.
        var collider = template.AddComponent<BoxCollider>();
        collider.Size = new Vector2(2f, 1f);
        template.AddComponent<Body>().Mass = 5f;
        var copy = scene.Instantiate(template, new Vector3(0f, 3f, 0f), 0f);
        PhysicsFixture.Run(scene, 100);

        var copyCollider = copy.GetComponent<BoxCollider>()!;
        Assert.Same(copy.GetComponent<Body>(), copyCollider.AttachedBody);
        // The crate is 1 high, so at rest its centre is 0.5 above the ground. A collider not
        // riding on the body would not hold it there.
        Approx.Equal(0.5f, copy.Position.Y, 0.03f);
        Assert.Null(collider.AttachedBody);
    }

    [Fact]
    public void ReparentingUnderABodyMakesTheCollidersRideOnIt()
    {
        var scene = new Scene(1);
        var carrier = PhysicsFixture.Box(scene, new Vector2(0f, 5f), name: "Carrier");
        var part = scene.CreateObject("Part");
        part.Position = new Vector3(1f, 5f, 0f);
        var c = part.AddComponent<CircleCollider>();
        c.Radius = 0.25f;
        Assert.Null(c.AttachedBody);

        part.SetParent(carrier.Object);
        Assert.Same(carrier, c.AttachedBody);
        PhysicsFixture.Run(scene, 10);
        // Speed grows before position in each step, so after ten steps the drop is (1 + 2 + ... +
        // 10) = 55 times g times the step squared: about 0.216, giving 4.784.
        Approx.Equal(5f - 9.81f * 0.02f * 0.02f * 55f, part.Position.Y, 1e-3f);
        Approx.Equal(1f, part.Position.X, 1e-4f);
    }
}
