using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Game.Living;

namespace Knockabout.Game.Tests.Living;

/// <summary>
/// Humans at rest sleep like any other bodies: the dead go slack and settle, even draped over a
/// block with their arms hanging; a living human left standing sleeps on its feet and still counts
/// as standing; a sleeper still bleeds; and a body dropped on a sleeper wakes it.
/// </summary>
public class SleepingHumanTests
{
    private static List<Body> Bodies(Engine.Core.SceneObject human) => human.GetComponentsInChildren<Body>();

    private static void Kill(Engine.Core.SceneObject human) => HumanScene.Life(human, "Head").Hit(HumanScene.Limb(human, "Head").Position, 1000f);

    [Theory]
    [InlineData(false)] // lying on the ground
    [InlineData(true)]  // draped over a block, its limbs hanging down both sides
    public void A_dead_human_comes_to_rest_and_sleeps(bool draped)
    {
        var world = new HumanScene();
        if (draped)
        {
            world.Block(new Vector2(0f, 0.6f), 200f, 1.2f);
        }

        var human = world.Spawn(0f, draped ? 2.6f : 1.02f);
        world.Frames(2);
        Kill(human);
        world.Frames(600);

        Assert.True(HumanController.IsDeadHuman(human));
        Assert.All(Bodies(human), b => Assert.False(b.IsAwake, b.Object.Name + " is awake"));
    }

    [Fact]
    public void A_living_human_left_standing_sleeps_on_its_feet_and_goes_on_standing()
    {
        var world = new HumanScene();
        var human = world.Spawn(0f);
        world.Frames(300);

        Assert.All(Bodies(human), b => Assert.False(b.IsAwake, b.Object.Name + " is awake"));
        Assert.InRange(HumanScene.Limb(human, "Head").Position.Y, 1.6f, 1.9f);
        Assert.All(human.GetComponentsInChildren<IsOnGround>(), s => Assert.True(s.isGrounded, s.Object.Name + " lost the ground"));
        Assert.True(HumanScene.Life(human, "Head").health > 0f);
    }

    [Fact]
    public void A_sleeping_wounded_human_bleeds_on()
    {
        var world = new HumanScene();
        var human = world.Spawn(0f);
        world.Frames(2);
        Kill(human);
        var chest = HumanScene.Life(human, "Chest");
        chest.Hit(HumanScene.Limb(human, "Chest").Position, 0f, Quaternion.Identity);
        world.Frames(300);
        Assert.False(HumanScene.BodyOf(human, "Chest").IsAwake);

        float before = chest.blood;
        world.Frames(60);
        Assert.True(chest.blood < before, $"blood {before} -> {chest.blood}");
    }

    [Fact]
    public void A_block_dropped_on_a_sleeping_human_wakes_all_of_it_and_hurts_it()
    {
        var world = new HumanScene();
        var human = world.Spawn(0f);
        world.Frames(300);
        Assert.False(HumanScene.BodyOf(human, "Head").IsAwake);

        world.Block(new Vector2(0.05f, 3.5f), 40f, 0.6f);
        world.Frames(40);

        Assert.All(Bodies(human), b => Assert.True(b.IsAwake, b.Object.Name + " sleeps on"));
        Assert.True(HumanScene.Life(human, "Head").health < 100f, "the block's blow counts");
    }

    [Theory]
    // the limb given a velocity, linear (m/s) and angular (degrees/s)
    [InlineData("Hand Front", 3f, 0f, 0f)]
    [InlineData("Lower Leg Back", 0f, 1.5f, 0f)]
    [InlineData("Chest", 0f, 0f, 200f)]
    public void A_sleeping_living_human_set_moving_by_one_limb_stands_on_as_if_it_had_never_rested(string limb, float vx, float vy, float spin)
    {
        // The same scene twice; in the second, an empty child made under the human each frame
        // changes its structure, which keeps any limb from resting its frame steps.
        var resting = Kicked(limb, vx, vy, spin, stirEachFrame: false);
        var stirred = Kicked(limb, vx, vy, spin, stirEachFrame: true);
        Assert.Equal(stirred, resting);
        Assert.InRange(resting[0].Y, 1.6f, 1.9f);
    }

    private static List<Vector3> Kicked(string limb, float vx, float vy, float spin, bool stirEachFrame)
    {
        var world = new HumanScene();
        var human = world.Spawn(0f);
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                if (stirEachFrame)
                {
                    world.Scene.CreateObject("Stir", human);
                }

                world.Frames(1);
            }
        }

        Frames(300);
        Assert.All(Bodies(human), b => Assert.False(b.IsAwake, b.Object.Name + " is awake"));
        var body = HumanScene.BodyOf(human, limb);
        body.Velocity = new Vector2(vx, vy);
        body.AngularVelocity = spin;
        Frames(120);
        return [.. Bodies(human).Select(b => b.Object.Position)];
    }
}
