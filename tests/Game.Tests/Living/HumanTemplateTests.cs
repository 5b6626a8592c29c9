/*
 * Checks the human templates that HumanScene builds, first as plain object trees and then as
 * running copies. The outfit test steps no frames: it walks each template and compares its limbs,
 * joints, colliders and blood links with HumanLayout and the shared HumanSet. The two blood tests
 * instantiate a spray or a whole human and step frames until the effect appears and then goes.
 * Both end by asking whether the effect object still exists.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Particles;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Content.Art;
using Knockabout.Game.Content.Humans;
using Knockabout.Game.Interaction;
using Knockabout.Game.Living;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Living;

/// <summary>The human templates as assets: what each ragdoll is made of.</summary>
public class HumanTemplateTests
{
    /// <summary>
    /// xUnit creates the class anew for each fact, so every test gets its own scene and templates,
    /// and frames stepped in one cannot reach another.
    /// </summary>
    private readonly HumanScene world = new();

    [Fact]
    public void Each_outfit_is_a_ragdoll_whose_first_child_is_the_head()
    {
        Assert.Equal(3, world.Humans.Variants.Count);
        Assert.Equal(3, world.Humans.Variants.Select(v => v.Outfit.Shirt).Distinct().Count());
        foreach (var v in world.Humans.Variants)
        {
            var root = v.Template;
            Assert.Equal(Tags.Ragdoll, root.Tag);
            Assert.NotNull(root.GetComponent<RagdollCollisions>());
            Assert.NotNull(root.GetComponent<AnimationController>());
            var head = root.GetChild(0).GetComponent<HumanController>()!;
            Assert.True(head.head);
            // The object in mainObj is the head's own first child, so child order matters twice
            // here: the head under the root, then this object under the head.
            Assert.Same(root.GetChild(0).GetChild(0), head.mainObj);
            Assert.NotNull(head.leg);
            Assert.Equal(v.Icon.Texture.Width, v.Icon.Texture.Height);

            var limbs = root.GetComponentsInChildren<HumanController>(includeInactive: true);
            Assert.Equal(HumanLayout.Limbs.Length, limbs.Count);
            Assert.Equal(1, limbs.Count(l => l.head));
            Assert.Equal(2, limbs.Count(l => l.hand));
            var sensors = root.GetComponentsInChildren<IsOnGround>(includeInactive: true);
            Assert.Equal(2, sensors.Count);
            foreach (var limb in limbs)
            {
                var o = limb.Object;
                Assert.Equal(Tags.Ragdoll, o.Tag);
                Assert.NotNull(o.GetComponent<Body>());
                Assert.Equal(MaterialNames.Flesh, o.GetComponent<Collider>()!.Material!.Name);
                var sprite = o.GetComponent<SpriteRenderer>()!.Sprite!;
                Assert.Equal((int)ArtBook.PixelsPerUnit, o.GetComponent<Pixel>()!.pixelPerUnit);
                Assert.Same(limb, o.GetComponent<Pixel>()!.controller);
                Approx.Equal(sprite.WorldSize, ((BoxCollider)o.GetComponent<Collider>()!).Size, 1e-5f);
                // Sensor order is part of the contract: the first one found in the tree is
                // grounded and the second is grounded2, on every limb alike. Swapping the two in
                // the tree would fail here.
                Assert.Same(sensors[0], limb.grounded);
                Assert.Same(sensors[1], limb.grounded2);
                Assert.Same(world.Humans.BloodEffect, limb.bloodEffect);
                Assert.Same(world.Humans.BloodPuff, limb.BloodPuff);

                var hinge = o.GetComponent<HingeJoint>();
                // The head starts the joint chain and so has no hinge; each other limb must be
                // hinged to the body of its direct parent.
                if (limb.head)
                {
                    Assert.Null(hinge);
                    continue;
                }

                Assert.NotNull(hinge);
                Assert.True(hinge.UseLimits);
                Assert.True(hinge.LowerAngle < hinge.UpperAngle);
                Assert.Same(o.Parent!.GetComponent<Body>(), hinge.ConnectedBody);
                // A finite break force means enough load can tear the limb off.
                Assert.True(float.IsFinite(hinge.BreakForce));
            }
        }
    }

    [Fact]
    public void The_blood_drips_with_the_particle_tag_and_the_spray_removes_itself()
    {
        var drip = world.Humans.BloodEffect;
        Assert.Equal(Tags.Particle, drip.Tag);
        Assert.True(drip.GetComponent<ParticleSystem>()!.Looping);

        var puff = world.Scene.Instantiate(world.Humans.BloodPuff, new Vector3(0f, 3f, 0f), 0f);
        var spray = puff.GetComponent<ParticleSystem>()!;
        Assert.False(spray.Looping);
        Assert.Equal(ParticleStopAction.Destroy, spray.StopAction);
        // Two frames are enough for the first particles; the 120 after them give the spray two
        // seconds to finish and its stop action time to destroy the object.
        world.Frames(2);
        Assert.True(spray.ParticleCount > 0);
        world.Frames(120);
        Assert.False(SceneObject.Exists(puff));
    }

    [Fact]
    public void A_wound_on_a_spawned_human_drips_on_the_limb_and_the_drip_goes_when_the_limb_bleeds_out()
    {
        var human = world.Spawn(0f);
        world.Frames(30);
        var arm = HumanScene.Life(human, "Lower Arm Front");
        arm.Hit(arm.Object.Position, 5f, ViewRotation.FromDegrees(-90f));
        world.Frames(30);
        // Single also proves that one hit leaves exactly one drip on the limb.
        var drip = arm.Object.Children.Single(c => c.Tag == Tags.Particle);
        Assert.True(drip.GetComponent<ParticleSystem>()!.ParticleCount > 0);

        // Leaving only a trace of blood lets the limb run dry within two frames instead of a long
        // bleed.
        arm.blood = 0.01f;
        world.Frames(2);
        Assert.False(SceneObject.Exists(drip));
    }
}
