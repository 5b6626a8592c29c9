/*
 * Tests the behaviours that set up and look after a whole ragdoll: ignored collisions between its
 * own parts, the mass centre, the foot speed fed to the animator, and removal of an emptied root.
 * Tests that need real humans spawn them through HumanScene; the others build a few objects in a
 * bare Scene. In both, components are added first and a frame is stepped before anything is
 * checked, because the setup takes effect only once the scene runs.
 */
using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Interaction;
using Knockabout.Game.Living;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Living;

public class RagdollSetupTests
{
    [Fact]
    public void A_humans_own_parts_ignore_each_other_while_two_humans_collide()
    {
        var world = new HumanScene();
        var a = world.Spawn(0f);
        // Only 0.1 apart, the two humans overlap from the start, so the physics has to separate
        // them.
        var b = world.Spawn(0.1f);
        world.Frames(1);
        var physics = world.Scene.Physics;
        var ca = a.GetComponentsInChildren<Collider>();
        var cb = b.GetComponentsInChildren<Collider>();
        for (int i = 0; i < ca.Count; i++)
        {
            // Starting at i + 1 visits each pair of a human's own colliders once and never pairs a
            // collider with itself.
            for (int j = i + 1; j < ca.Count; j++)
            {
                Assert.True(physics.IsIgnoringCollision(ca[i], ca[j]), $"{ca[i].Object.Name} and {ca[j].Object.Name}");
            }

            Assert.All(cb, c => Assert.False(physics.IsIgnoringCollision(ca[i], c)));
        }

        // Spawned overlapping, the two push each other apart; each one's overlapping limbs stay together.
        float before = MathF.Abs(HumanScene.Limb(a, "Pelvis").Position.X - HumanScene.Limb(b, "Pelvis").Position.X);
        world.Frames(30);
        float after = MathF.Abs(HumanScene.Limb(a, "Pelvis").Position.X - HumanScene.Limb(b, "Pelvis").Position.X);
        Assert.True(after > before + 0.1f, $"apart by {after}");
        // All 14 hinges must survive the push, so the humans moved apart whole and not by losing
        // limbs.
        Assert.Equal(14, HumanScene.HingeCount(a));
    }

    [Fact]
    public void Only_the_first_collider_of_each_part_is_paired()
    {
        var scene = new Scene(1);
        var root = scene.CreateObject("Human");
        var one = scene.CreateObject("One", root);
        // The order of adding decides which collider is first: the box c1 is paired with the other
        // part, the circle c1b is not.
        var c1 = one.AddComponent<BoxCollider>();
        var c1b = one.AddComponent<CircleCollider>();
        var two = scene.CreateObject("Two", root);
        var c2 = two.AddComponent<BoxCollider>();
        root.AddComponent<RagdollCollisions>();
        scene.Frame(0f);

        Assert.True(scene.Physics.IsIgnoringCollision(c1, c2));
        Assert.False(scene.Physics.IsIgnoringCollision(c1b, c2));
        Assert.False(scene.Physics.IsIgnoringCollision(c1, c1b));
    }

    [Fact]
    public void The_mass_centre_goes_where_the_template_puts_it()
    {
        var scene = new Scene(1);
        var o = scene.CreateObject("Chest");
        var body = o.AddComponent<Body>();
        o.AddComponent<BoxCollider>().Size = new Vector2(1f, 2f);
        // The Z of 9 has no place in a 2D mass centre; only X and Y may reach the body.
        o.AddComponent<CustomMassCenter>().mass = new Vector3(0.2f, -0.3f, 9f);
        scene.Frame(0f);
        Approx.Equal(new Vector2(0.2f, -0.3f), body.CenterOfMass, 1e-5f);
    }

    [Fact]
    public void The_animator_gets_the_mean_foot_speed()
    {
        var scene = new Scene(1);
        // Without gravity the velocities set below reach the animator unchanged.
        scene.Physics.Gravity = Vector2.Zero;
        var root = scene.CreateObject("Human");
        var feed = root.AddComponent<AnimationController>();
        feed.animator = root.AddComponent<Animator>();
        var f1 = scene.CreateObject("Foot 1", root).AddComponent<Body>();
        var f2 = scene.CreateObject("Foot 2", root).AddComponent<Body>();
        f2.Object.Position = new Vector3(5f, 0f, 0f);
        feed.foot1 = f1;
        feed.foot2 = f2;
        scene.Frame(0f);
        // The speeds are 5 and 1, so their mean is 3. Averaging the vectors first would give (1.5,
        // 1.5), a length of about 2.12, and fail.
        f1.Velocity = new Vector2(3f, 4f);
        f2.Velocity = new Vector2(0f, -1f);
        scene.Frame(1f / 60f);
        Approx.Equal(3f, feed.animator.GetFloat(AnimatorParameters.Velocity), 1e-4f);
    }

    [Fact]
    public void A_human_with_no_limbs_left_removes_itself_on_the_next_frame()
    {
        var world = new HumanScene();
        var human = world.Spawn(0f);
        world.Frames(2);
        // ToList takes a snapshot, so destroying children cannot disturb the loop.
        foreach (var child in human.Children.ToList())
        {
            world.Scene.Destroy(child);
        }

        // Removal takes two frames: after the first the limbs are gone but the root remains, and
        // on the second the root finds itself empty and goes.
        world.Frames(1);
        Assert.Equal(0, human.ChildCount);
        Assert.True(SceneObject.Exists(human));

        world.Frames(1);
        Assert.False(SceneObject.Exists(human));
    }

    [Fact]
    public void A_root_keeps_itself_while_any_limb_is_left()
    {
        var world = new HumanScene();
        var human = world.Spawn(0f);
        world.Frames(2);
        // Skip(1) spares child 0, the head, with whatever hangs below it. Three frames are one
        // more than an emptied root needs to vanish.
        foreach (var child in human.Children.Skip(1).ToList())
        {
            world.Scene.Destroy(child);
        }

        world.Frames(3);
        Assert.True(SceneObject.Exists(human));
    }
}
