/*
 * Drops boxes onto the ground and reads from their height and contact reports whether their layers
 * meet. The tests cover the three moments a filter can change: before the first step, when a
 * resting body changes layer, and when the matrix itself changes under a resting body.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Tests.Physics.Support;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>The layer matrix decides which colliders meet; moving an object to another layer refilters at once.</summary>
public class LayerTests
{
    [Theory]
    [InlineData(0, 0, -1, -1, true)]  // all layers meet by default
    [InlineData(6, 0, -1, -1, true)]
    [InlineData(6, 0, 0, 6, false)]   // 0 and 6 switched off
    [InlineData(6, 0, 6, 0, false)]   // either order
    [InlineData(6, 6, 0, 6, true)]    // 6 with 6 still meets
    [InlineData(3, 0, 0, 6, true)]    // other pairs untouched
    [InlineData(30, 30, 30, 30, false)]
    public void TheMatrixDecidesWhetherABoxLandsOrFallsThrough(int boxLayer, int groundLayer, int offA, int offB, bool lands)
    {
        var scene = new Scene(1);
        // -1 marks the rows that leave the matrix at its defaults.
        if (offA >= 0)
        {
            scene.Physics.SetLayerCollision(offA, offB, false);
        }

        var ground = PhysicsFixture.Ground(scene);
        ground.Object.Layer = groundLayer;
        var box = PhysicsFixture.Box(scene, new Vector2(0f, 2f));
        box.Object.Layer = boxLayer;
        PhysicsFixture.Run(scene, 80);

        Assert.Equal(lands, scene.Physics.GetLayerCollision(boxLayer, groundLayer));
        // A landed box rests with its centre at 0.5, while one that falls through is far below 0
        // after 80 steps, or 1.6 s.
        Assert.Equal(lands, box.Object.Position.Y > 0f);
    }

    [Fact]
    public void MovingARestingBodyToANonMeetingLayerDropsItThroughAndEndsTheContact()
    {
        var scene = new Scene(1);
        scene.Physics.SetLayerCollision(0, 6, false);
        // Set as (0, 6) and read as (6, 0): the order of the layers does not matter.
        Assert.False(scene.Physics.GetLayerCollision(6, 0));
        PhysicsFixture.Ground(scene);
        var box = PhysicsFixture.Box(scene, new Vector2(0f, 1f));
        var log = box.Object.AddComponent<ContactLog>();
        PhysicsFixture.Run(scene, 50);
        Assert.Equal(1, log.Count("begin"));

        box.Object.Layer = 6;
        PhysicsFixture.Run(scene, 30);
        Assert.Equal(1, log.Count("end"));
        Assert.True(box.Object.Position.Y < 0f);

        box.Object.Layer = 0;
        // Returning to layer 0 is not enough, since the box is now below the ground. It is lifted
        // and stopped so that it can land a second time.
        box.Object.Position = new Vector3(0f, 1f, 0f);
        box.Velocity = Vector2.Zero;
        PhysicsFixture.Run(scene, 50);
        Assert.Equal(2, log.Count("begin"));
        Assert.InRange(box.Object.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void ChangingTheMatrixAppliesToCollidersAlreadyInTheWorld()
    {
        var scene = new Scene(1);
        PhysicsFixture.Ground(scene);
        var box = PhysicsFixture.Box(scene, new Vector2(0f, 1f));
        box.Object.Layer = 4;
        PhysicsFixture.Run(scene, 50);
        // Confirms that the box has landed, so the later fall can only come from the change to the
        // matrix.
        Assert.True(box.Object.Position.Y > 0.4f);

        scene.Physics.SetLayerCollision(4, 0, false);
        PhysicsFixture.Run(scene, 30);
        Assert.True(box.Object.Position.Y < 0f);
    }
}
