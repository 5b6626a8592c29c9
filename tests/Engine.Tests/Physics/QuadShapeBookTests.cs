using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Tests.Physics.Support;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>
/// Boxes of one outline share one kept library polygon, copied into each fixture: a box that changes
/// takes nothing from a box it shared with, a solid box takes nothing from a trigger of its outline
/// (nor the other way round), and the book forgets rather than grows.
/// </summary>
public class QuadShapeBookTests
{
    [Fact]
    public void Boxes_of_one_outline_keep_their_own_shapes_when_one_of_them_changes()
    {
        var scene = new Scene(1);
        scene.Physics.Gravity = Vector2.Zero;
        var a = PhysicsFixture.Box(scene, new Vector2(-3f, 0f), new Vector2(1f, 2f), 2f);
        var b = PhysicsFixture.Box(scene, new Vector2(3f, 0f), new Vector2(1f, 2f), 2f);
        PhysicsFixture.Run(scene, 1);
        float inertia = b.Inertia;

        a.Object.GetComponent<BoxCollider>()!.Size = new Vector2(3f, 0.5f);
        PhysicsFixture.Run(scene, 1);

        Assert.Equal(inertia, b.Inertia);
        Approx.Equal(2f * ((3f * 3f) + (0.5f * 0.5f)) / 12f, a.Inertia, 1e-3f);
        Assert.Same(b.Object.GetComponent<BoxCollider>(), scene.Physics.OverlapPoint(new Vector2(3f, 0.9f)));
        Assert.Null(scene.Physics.OverlapPoint(new Vector2(3.7f, 0f)));
        Assert.Same(a.Object.GetComponent<BoxCollider>(), scene.Physics.OverlapPoint(new Vector2(-4.4f, 0f)));
        Assert.Null(scene.Physics.OverlapPoint(new Vector2(-3f, 0.9f)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_solid_box_and_a_trigger_of_one_outline_keep_their_own_density(bool triggerFirst)
    {
        var scene = new Scene(1);
        scene.Physics.Gravity = Vector2.Zero;
        Body? solid = null, triggered = null;
        for (int i = 0; i < 2; i++)
        {
            bool trigger = (i == 0) == triggerFirst;
            var body = PhysicsFixture.Box(scene, new Vector2(i * 4f, 0f), new Vector2(1f, 2f), 2f);
            body.Object.GetComponent<BoxCollider>()!.IsTrigger = trigger;
            var probe = scene.CreateObject("Probe", body.Object);
            probe.Position = new Vector3(i * 4f, 3f, 0f);
            probe.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 0.5f);
            if (trigger)
            {
                triggered = body;
            }
            else
            {
                solid = body;
            }
        }

        PhysicsFixture.Run(scene, 1);

        // The solid box's own 1 x 2 outline weighs in beside the small probe 3 m above it; a trigger's does not.
        Approx.Equal(2f, solid!.Mass, 1e-4f);
        Approx.Equal(0.25f * 3f / 2.25f, solid.CenterOfMass.Y, 1e-3f);
        Approx.Equal(3f, triggered!.CenterOfMass.Y, 1e-3f);
    }

    [Fact]
    public void A_full_book_starts_again_rather_than_growing()
    {
        var scene = new Scene(1);
        for (int i = 0; i <= QuadShapeBook.Capacity; i++)
        {
            PhysicsFixture.Box(scene, new Vector2(i * 3f, 0f), new Vector2(0.5f + (i * 0.01f), 1f));
        }

        PhysicsFixture.Run(scene, 1);
        Assert.InRange(QuadShapeBook.Current.Count, 1, QuadShapeBook.Capacity);
    }
}
