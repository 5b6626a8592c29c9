/*
 * Checks how a hand picks up and drops weapons through HumanController.Active, which toggles
 * between the two. Taking moves the nearest weapon that has a body onto the hand, ties it there
 * with a SliderJoint and a FixedJoint, and turns off collisions between it and the whole ragdoll.
 * The next call clears takenObj, restores the collisions and destroys the joints. That destruction
 * is queued, so the tests flush it before looking for the joints.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Interaction;
using Knockabout.Game.Living;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Living;

public class GrabbingTests
{
    /// <summary>
    /// Without a body the object still has the tag and a collider, yet a hand must pass it over
    /// because its joints need a body to connect to.
    /// </summary>
    private static SceneObject Weapon(LimbRig rig, string name, Vector2 at, bool body = true)
    {
        var o = rig.Scene.CreateObject(name);
        o.Tag = Tags.Weapon;
        o.Position = new Vector3(at, 0f);
        if (body)
        {
            o.AddComponent<Body>();
        }

        o.AddComponent<BoxCollider>().Size = new Vector2(0.4f, 0.2f);
        return o;
    }

    /// <summary>
    /// Searches from the root, since collisions are switched for all limbs and not just for the
    /// holding hand.
    /// </summary>
    private static List<Collider> RagdollColliders(LimbRig rig) => rig.Root.GetComponentsInChildren<Collider>();

    [Fact]
    public void A_hand_takes_the_nearest_weapon_with_a_body_and_lets_it_go_with_collisions_restored()
    {
        var rig = new LimbRig();
        // The closest of the three, so only its missing body can rule it out.
        var bare = Weapon(rig, "Bare", new Vector2(0.5f, 1.2f), body: false);
        var near = Weapon(rig, "Near", new Vector2(3f, 1.2f));
        Weapon(rig, "Far", new Vector2(-6f, 1.2f));
        rig.Scene.Frame(0f);

        rig.HandLife.Active();
        Assert.Same(near, rig.HandLife.takenObj);
        // The weapon is put on the hand within the call itself, before any frame has run.
        Approx.Equal(rig.Hand.Position, near.Position, 1e-5f);
        var slider = rig.Hand.GetComponent<SliderJoint>()!;
        var fix = rig.Hand.GetComponent<FixedJoint>()!;
        Assert.Same(near.GetComponent<Body>(), slider.ConnectedBody);
        Assert.Same(near.GetComponent<Body>(), fix.ConnectedBody);
        var weaponCollider = near.GetComponent<Collider>();
        Assert.All(RagdollColliders(rig), c => Assert.True(rig.Scene.Physics.IsIgnoringCollision(weaponCollider, c)));
        Assert.False(rig.Scene.Physics.IsIgnoringCollision(bare.GetComponent<Collider>(), rig.Hand.GetComponent<Collider>()));

        // With time running it is the joints that must keep the weapon there, hence the wider
        // tolerance.
        rig.Frames(20);
        Approx.Equal(rig.Hand.Position, near.Position, 0.05f);

        rig.HandLife.Active();
        Assert.Null(rig.HandLife.takenObj);
        rig.Scene.FlushDestruction();
        Assert.Null(rig.Hand.GetComponent<SliderJoint>());
        Assert.Null(rig.Hand.GetComponent<FixedJoint>());
        Assert.All(RagdollColliders(rig), c => Assert.False(rig.Scene.Physics.IsIgnoringCollision(weaponCollider, c)));
    }

    [Fact]
    public void Of_two_weapons_as_near_the_first_found_is_taken()
    {
        // The hand is at x = 0, so both weapons are 2 away and the tie goes to the one created
        // first.
        var rig = new LimbRig();
        var first = Weapon(rig, "First", new Vector2(2f, 1.2f));
        Weapon(rig, "Second", new Vector2(-2f, 1.2f));
        rig.HandLife.Active();
        Assert.Same(first, rig.HandLife.takenObj);
    }

    [Fact]
    public void Only_hands_answer_the_activation()
    {
        var rig = new LimbRig();
        Weapon(rig, "Gun", new Vector2(2f, 1.2f));
        // The message reaches the arm as well, but a limb that is not a hand ignores it.
        rig.Arm.SendMessage(MessageNames.Active);
        Assert.Null(rig.ArmLife.takenObj);
        Assert.Null(rig.Arm.GetComponent<FixedJoint>());

        rig.Hand.SendMessage(MessageNames.Active);
        Assert.NotNull(rig.HandLife.takenObj);
    }

    [Fact]
    public void A_hand_with_nothing_to_take_stays_empty_and_tries_again_next_time()
    {
        var rig = new LimbRig();
        Weapon(rig, "Unmovable", new Vector2(1f, 1.2f), body: false);
        rig.HandLife.Active();
        Assert.Null(rig.HandLife.takenObj);
        Assert.Null(rig.Hand.GetComponent<SliderJoint>());

        // The failed attempt must leave no half-held state, or this call would count as letting
        // go.
        var gun = Weapon(rig, "Gun", new Vector2(4f, 1.2f));
        rig.HandLife.Active();
        Assert.Same(gun, rig.HandLife.takenObj);
    }

    [Fact]
    public void Letting_go_of_a_weapon_destroyed_meanwhile_only_drops_the_joints()
    {
        var rig = new LimbRig();
        var gun = Weapon(rig, "Gun", new Vector2(2f, 1.2f));
        rig.HandLife.Active();
        rig.Scene.Destroy(gun);
        // These frames carry out the destruction, so the hand is left holding joints to a body
        // that is gone.
        rig.Frames(2);

        // This call still has to count as a release, although there is no weapon collider left to
        // restore.
        rig.HandLife.Active();
        rig.Scene.FlushDestruction();
        Assert.Null(rig.HandLife.takenObj);
        Assert.Null(rig.Hand.GetComponent<FixedJoint>());
        Assert.Null(rig.Hand.GetComponent<SliderJoint>());
    }

    [Fact]
    public void A_dropped_weapon_can_hit_its_former_holder()
    {
        var world = new HumanScene();
        var human = world.Spawn(0f);
        var gun = world.Block(new Vector2(4f, 0.5f), 2f, 0.3f);
        gun.Tag = Tags.Weapon;
        // Lets the human settle on its feet before it reaches for the weapon.
        world.Frames(60);
        var hand = HumanScene.Life(human, "Hand Front");
        hand.Active();
        Assert.Same(gun, hand.takenObj);
        world.Frames(30);
        hand.Active();

        var weapon = gun.GetComponent<Collider>();
        foreach (var c in human.GetComponentsInChildren<Collider>())
        {
            Assert.False(world.Scene.Physics.IsIgnoringCollision(weapon, c));
        }

        // Its own parts still pass through each other.
        var parts = human.GetComponentsInChildren<Collider>();
        // The human's own limbs ignore each other independently of the weapon, and the release
        // must not undo that.
        Assert.True(world.Scene.Physics.IsIgnoringCollision(parts[0], parts[^1]));
    }
}
