using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Content.Humans;
using Knockabout.Game.Living;
using Knockabout.Game.Tests.Support;

namespace Knockabout.Game.Tests.Living;

/// <summary>Spawned humans on the ground: standing, swaying, dying, being dragged, hit and posed.</summary>
public class HumanBehaviourTests
{
    /// <summary>The chest's angle in (-180, 180]: whole turns made on the way do not count.</summary>
    private static float Tilt(SceneObject human)
    {
        float a = HumanScene.BodyOf(human, "Chest").Rotation % 360f;
        return a > 180f ? a - 360f : (a <= -180f ? a + 360f : a);
    }

    private static float HeadHeight(SceneObject human) => HumanScene.Limb(human, "Head").Position.Y;

    private static void AssertStanding(SceneObject human)
    {
        Assert.InRange(HeadHeight(human), 1.6f, 1.9f);
        Assert.InRange(Tilt(human), -5f, 5f);
        Assert.All(human.GetComponentsInChildren<IsOnGround>(), s => Assert.True(s.isGrounded, $"{s.Object.Name} at {s.Object.Position}"));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    [InlineData(false, 2)]
    public void A_spawned_human_stands_by_itself_and_stays_put(bool mirrored, int variant)
    {
        var world = new HumanScene();
        var human = world.Spawn(0f, mirrored: mirrored, variant: variant);
        world.Frames(180);
        AssertStanding(human);
        float x = HumanScene.Limb(human, "Head").Position.X;

        world.Frames(300);
        AssertStanding(human);
        Assert.InRange(HumanScene.Limb(human, "Head").Position.X - x, -0.1f, 0.1f);
        Assert.Equal(14, HumanScene.HingeCount(human));
        Assert.All(human.GetComponentsInChildren<HumanController>(), l => Assert.Equal(100f, l.health));
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(-90f)]
    public void A_human_laid_on_its_side_gets_up_by_itself(float angle)
    {
        var world = new HumanScene();
        var human = world.Scene.Instantiate(world.Humans.Variants[0].Template, new Vector3(0f, 0.25f, 0f), angle);
        world.Frames(240);
        AssertStanding(human);
    }

    [Fact]
    public void A_human_dropped_from_a_metre_and_a_half_lands_on_its_feet_unhurt()
    {
        var world = new HumanScene();
        var human = world.Spawn(0f, 2.52f);
        world.Frames(180);
        AssertStanding(human);
        Assert.All(human.GetComponentsInChildren<HumanController>(), l => Assert.True(l.health > 90f, $"{l.Object.Name} at {l.health}"));
    }

    [Fact]
    public void A_standing_human_stays_put_through_a_slow_ease_into_a_pause_and_out_again()
    {
        var world = new HumanScene();
        var human = world.Spawn(0f);
        world.Frames(120);
        var time = world.Scene.Time;
        float fastest = 0f;
        foreach (float target in new[] { 0f, 1f })
        {
            // The time panel's easing: many frames share each of the ever rarer steps.
            for (int i = 0; i < 600; i++)
            {
                float t = time.TimeScale;
                time.TimeScale = MathF.Abs(t - target) > 0.001f ? t + ((target - t) * 0.999f * 0.02f) : target;
                world.Frames(1);
                fastest = MathF.Max(fastest, human.GetComponentsInChildren<Body>().Max(b => b.Velocity.Length()));
            }
        }

        Assert.True(fastest < 1f, $"a limb reached {fastest} m/s");
        AssertStanding(human);
    }

    [Fact]
    public void A_pushed_human_sways_and_comes_back_upright()
    {
        var world = new HumanScene();
        var human = world.Spawn(0f);
        world.Frames(120);
        HumanScene.BodyOf(human, "Chest").AddImpulse(new Vector2(60f, 0f));
        float most = 0f;
        for (int i = 0; i < 60; i++)
        {
            world.Frames(1);
            most = MathF.Max(most, MathF.Abs(Tilt(human)));
        }

        Assert.True(most > 5f, $"swayed {most} degrees");
        world.Frames(240);
        AssertStanding(human);
    }

    [Fact]
    public void A_dead_human_goes_limp()
    {
        var world = new HumanScene();
        var human = world.Spawn(0f);
        world.Frames(120);
        var head = HumanScene.Life(human, "Head");
        head.Hit(head.Object.Position, 100f);
        world.Frames(1);
        Assert.All(human.GetComponentsInChildren<HumanController>(), l => Assert.Equal(0f, l.health));
        Assert.True(HumanController.IsDeadHuman(human));

        world.Frames(240);
        Assert.True(HeadHeight(human) < 0.8f, $"head at {HeadHeight(human)}");
        Assert.All(human.GetComponentsInChildren<IsOnGround>(), s => Assert.False(s.isGrounded));
    }

    [Theory]
    [InlineData("Head")]
    [InlineData("Hand Front")]
    [InlineData("Hand Back")]
    public void A_human_dragged_about_by_the_head_or_a_hand_keeps_its_limbs_and_stands_again_when_let_go(string grip)
    {
        var h = new GameHarness();
        var template = HumanTemplates.Build(h.Scene, h.Handles.Materials).Variants[0].Template;
        var human = h.Scene.Instantiate(template, new Vector3(0f, 1.02f, 0f), 0f);
        h.Step(120);
        if (grip.StartsWith("Hand"))
        {
            // A hanging hand lies over the thigh; the arm is raised forward first so the finger finds the hand.
            h.SetTimeScale(0f);
            h.Step();
            HumanScene.Limb(human, grip.Replace("Hand", "Upper Arm")).Rotation = 90f;
            h.Step();
            h.SetTimeScale(1f);
            h.Step(10);
        }

        var limb = HumanScene.Limb(human, grip);
        var start = new Vector2(limb.Position.X, limb.Position.Y);
        h.Down(0, start);
        h.Step();
        Assert.NotNull(limb.GetComponent<TargetJoint>());

        // Up, twice round a circle of 1.5 m (4.7 m/s), and a few quick shakes, high above the ground.
        var centre = new Vector2(0f, 5.6f);
        for (int i = 1; i <= 30; i++)
        {
            h.Move(0, Vector2.Lerp(start, centre + new Vector2(1.5f, 0f), i / 30f));
            h.Step();
        }

        for (int i = 0; i <= 240; i++)
        {
            float a = i / 120f * MathF.Tau;
            h.Move(0, centre + (1.5f * new Vector2(MathF.Cos(a), MathF.Sin(a))));
            h.Step();
        }

        for (int i = 0; i < 60; i++)
        {
            h.Move(0, centre + new Vector2((i / 10) % 2 == 0 ? -0.5f : 0.5f, 0f));
            h.Step();
        }

        // Held still until it hangs quiet, then lowered and let go.
        h.Move(0, centre);
        h.Step(90);
        var low = new Vector2(centre.X, limb.Position.Y - HumanScene.Limb(human, "Foot Front").Position.Y + 0.3f);
        for (int i = 1; i <= 60; i++)
        {
            h.Move(0, Vector2.Lerp(centre, low, i / 60f));
            h.Step();
        }

        Assert.Equal(14, HumanScene.HingeCount(human));
        h.Up(0);
        h.Step(300);

        Assert.Equal(14, HumanScene.HingeCount(human));
        Assert.True(HumanScene.Life(human, "Head").health > 0f);
        AssertStanding(human);
    }

    [Fact]
    public void A_human_flung_hard_at_the_ground_is_hurt_to_death()
    {
        var world = new HumanScene();
        var human = world.Spawn(0f);

        // Grabbed while it still settles on its feet: a human left standing longer falls asleep,
        // and the fling from a sleeping pose is another (equally hard) throw.
        world.Frames(60);
        var head = HumanScene.Limb(human, "Head");
        var start = new Vector2(head.Position.X, head.Position.Y);
        var hold = head.AddComponent<TargetJoint>();
        hold.Frequency = 20f;
        for (int i = 0; i < 50; i++)
        {
            hold.Target = start + new Vector2(0f, 6f * MathF.Min(1f, i / 40f));
            world.Frames(1);
        }

        hold.Target = start + new Vector2(4f, -2f);
        world.Frames(4);
        world.Scene.Destroy(hold);
        world.Frames(120);

        Assert.True(HumanController.IsDeadHuman(human));
        Assert.All(human.GetComponentsInChildren<HumanController>(), l => Assert.Equal(0f, l.health));
    }

    [Fact]
    public void A_heavy_block_dropped_from_high_can_tear_a_limb_off()
    {
        var world = new HumanScene();
        var human = world.Spawn(0f);
        world.Frames(120);
        world.Block(new Vector2(HumanScene.Limb(human, "Chest").Position.X, 10f), 90f, 1.5f);
        world.Frames(240);

        Assert.True(HumanScene.HingeCount(human) < 14, "a limb came off");
        var cut = human.Children.Skip(1).ToList();
        Assert.NotEmpty(cut);
        Assert.All(cut, c => Assert.True(c.GetComponent<HumanController>()!.rootIndex > 0));
    }

    [Fact]
    public void A_pose_given_while_paused_stays_while_paused_and_a_pose_held_while_running_stays_after()
    {
        var world = new HumanScene();
        var human = world.Spawn(0f);
        world.Frames(120);
        var arm = HumanScene.Limb(human, "Upper Arm Front");

        // Paused: the limbs stay exactly as they are put.
        world.Scene.Time.TimeScale = 0f;
        world.Frames(2);
        arm.Rotation = 90f;
        var posed = human.GetComponentsInChildren<Body>().Select(b => (b.Object.Position, b.Object.Rotation)).ToList();
        world.Frames(120);
        Assert.Equal(posed, human.GetComponentsInChildren<Body>().Select(b => (b.Object.Position, b.Object.Rotation)).ToList());
        world.Scene.Time.TimeScale = 1f;
        world.Frames(120);

        // Running: a forearm held up takes its angle as its rest angle (its upper arm too) and keeps
        // it once let go.
        var forearm = HumanScene.Limb(human, "Lower Arm Front");
        var hold = forearm.AddComponent<TargetJoint>();
        var chest = HumanScene.BodyOf(human, "Chest");
        for (int i = 0; i < 60; i++)
        {
            forearm.GetComponent<Body>()!.MoveRotation(chest.Rotation + 100f);
            world.Frames(1);
        }

        world.Scene.Destroy(hold);
        world.Frames(120);
        float relative = forearm.GetComponent<Body>()!.Rotation - chest.Rotation;
        Assert.InRange(relative, 70f, 120f);
        AssertStanding(human);
    }

    [Theory]
    // the limb held, where the hold pulls it (metres from the shoulder, +x toward the front)
    [InlineData("Upper Arm Front", 0.6f, 0.3f)]
    [InlineData("Upper Arm Back", -0.5f, -0.2f)]
    [InlineData("Lower Arm Front", 0.6f, 0.1f)]
    [InlineData("Lower Arm Back", -0.5f, -0.1f)]
    public void A_pose_made_by_holding_a_limb_while_running_is_the_pose_held_after_the_release_for_both_facings(string limb, float ahead, float up)
    {
        var normal = PoseAndRelease(false, limb, ahead, up);
        var mirrored = PoseAndRelease(true, limb, ahead, up);
        foreach (var (posed, stored, after) in new[] { normal, mirrored })
        {
            Assert.True(MathF.Abs(posed) > 20f, $"the hold moved the limb away from hanging ({posed})");

            // The rest angle is stored in the frame the rest-angle turn reads it in.
            Approx.Equal(posed, stored, 0.5f);

            // Five seconds on the limb still holds the pose; only gravity on the arm sags it a little.
            Approx.Equal(posed, after, 20f);
        }

        // A mirrored human is the mirror image of a normal one, pose and all.
        Approx.Equal(normal.Posed, mirrored.Posed, 1f);
        Approx.Equal(normal.After, mirrored.After, 1f);
    }

    /// <summary>
    /// Holds a standing human's limb at a point for a second, lets go and waits five seconds. The
    /// angles are relative to the chest as the limb counts them (the other way round when mirrored).
    /// </summary>
    private static (float Posed, float Stored, float After) PoseAndRelease(bool mirrored, string limb, float ahead, float up)
    {
        var world = new HumanScene();
        var human = world.Spawn(0f, mirrored: mirrored);
        world.Frames(120);
        var held = HumanScene.Limb(human, limb);
        var body = held.GetComponent<Body>()!;
        var chest = HumanScene.BodyOf(human, "Chest");
        float facing = mirrored ? -1f : 1f;
        float Relative() => facing * Mod180(body.Rotation - chest.Rotation);

        var hold = held.AddComponent<TargetJoint>();
        hold.Anchor = new Vector2(0f, -0.3f);
        hold.Frequency = 20f;
        var at = held.Position;
        hold.Target = new Vector2(at.X + (facing * ahead), at.Y + up);
        world.Frames(60);
        float posed = Relative();
        float rest = Mod180(held.GetComponent<HumanController>()!.restRotation);
        world.Scene.Destroy(hold);
        world.Frames(300);
        return (posed, rest, Relative());
    }

    private static float Mod180(float a)
    {
        a %= 360f;
        return a > 180f ? a - 360f : (a <= -180f ? a + 360f : a);
    }
}
