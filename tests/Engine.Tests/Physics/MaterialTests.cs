/*
 * Checks when a material's friction reaches the colliders using it, by reading AppliedFriction
 * after one step. Settled gives each test a scene at rest, so a later collider sync pass can be
 * put down to the material edit. Comparing the pass count before and after shows whether a world
 * did any work, not just whether its friction changed.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Tests.Physics.Support;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>A material's edit reaches the colliders that use it before their world's next step, and no other world.</summary>
public class MaterialTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEditReachesOnlyTheWorldsWhoseCollidersUseTheMaterial(bool shared)
    {
        var woodA = new PhysicsMaterial("Wood", friction: 0.5f);
        // Both materials have the same name and friction, so the unshared case shows that users
        // are told apart by instance, not by content.
        var woodB = shared ? woodA : new PhysicsMaterial("Wood", friction: 0.5f);
        var (sceneA, groundA) = Settled(woodA);
        var (sceneB, groundB) = Settled(woodB);
        // Taken after settling and before the edit: a shared material must add exactly one pass,
        // an unrelated one none.
        int passesB = sceneB.Physics.ColliderSyncPasses;

        woodA.Friction = 0.1f;
        PhysicsFixture.Run(sceneA, 1);
        PhysicsFixture.Run(sceneB, 1);

        Assert.Equal(0.1f, groundA.AppliedFriction);
        Assert.Equal(shared ? 0.1f : 0.5f, groundB.AppliedFriction);
        Assert.Equal(shared ? passesB + 1 : passesB, sceneB.Physics.ColliderSyncPasses);
    }

    [Fact]
    public void AColliderTakesANewMaterialAndItsLaterEdits()
    {
        var (scene, ground) = Settled(null);
        // A null material falls back to the default one's friction.
        Assert.Equal(PhysicsMaterial.Default.Friction, ground.AppliedFriction);

        var ice = new PhysicsMaterial("Ice", friction: 0.02f);
        ground.Material = ice;
        PhysicsFixture.Run(scene, 1);
        Assert.Equal(0.02f, ground.AppliedFriction);

        ice.Friction = 0.05f;
        PhysicsFixture.Run(scene, 1);
        Assert.Equal(0.05f, ground.AppliedFriction);
    }

    /// <summary>A ground of <paramref name="material"/> under a resting box, stepped until nothing moves the colliders.</summary>
    private static (Scene Scene, Collider Ground) Settled(PhysicsMaterial? material)
    {
        var scene = new Scene(1);
        var ground = PhysicsFixture.Ground(scene);
        ground.Material = material;
        // A box of height 1 centred at 0.5 starts touching the ground, so it has no fall to
        // finish.
        PhysicsFixture.Box(scene, new Vector2(0f, 0.5f));
        PhysicsFixture.Run(scene, 3);
        return (scene, ground);
    }
}
