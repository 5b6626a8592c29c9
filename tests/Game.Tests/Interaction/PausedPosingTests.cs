/*
 * Plays finger drags, turn keys and two-finger turns on jointed bodies in a paused scene, then
 * measures the joints themselves. PausedHuman lets a figure settle and stops time; Grip finds a
 * point where a press really picks the wanted limb, and Drag presses there and walks the finger to
 * a target, leaving it down. LiftArm has to come before work on a front or back hand, which is
 * otherwise covered by the leg. HingeAngle and AssertJoined then judge the pose: anchors together,
 * angles within limits. A second Drag needs the finger lifted and a step in between.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Game.Content.Humans;
using Knockabout.Game.Tests.Support;

namespace Knockabout.Game.Tests.Interaction;

/// <summary>
/// Dragging a jointed body while paused: the joints stay together and within their limits, a
/// human's chest carries the figure, a limb bends toward the finger, and the pose holds on resume.
/// </summary>
public sealed class PausedPosingTests
{
    /// <summary>A standing human in the game scene, paused, with the finger not yet down.</summary>
    private static (GameHarness H, SceneObject Human) PausedHuman(bool mirrored)
    {
        var h = new GameHarness();
        var template = HumanTemplates.Ragdoll(h.Scene, HumanOutfits.All[0], h.Handles.Materials.Flesh, null, null);
        var human = h.Scene.Instantiate(template, new Vector3(0f, 1.02f, 0f), 0f);
        if (mirrored)
        {
            // Mirroring by a negative x scale turns the figure's front toward negative x, which is
            // why callers flip their forward offsets for it.
            human.LocalScale = new Vector3(-1f, 1f, 1f);
        }

        // Two seconds of running time let the figure come to rest before the pause, so the poses
        // recorded later start from a settled stance.
        h.Step(120);
        h.SetTimeScale(0f);
        h.Step();
        return (h, human);
    }

    /// <summary>
    /// Throws when no body or more than one has the name, so a renamed limb fails here and not in a
    /// later comparison.
    /// </summary>
    private static SceneObject Limb(SceneObject human, string name) =>
        human.GetComponentsInChildren<Body>().Single(b => b.Object.Name == name).Object;

    /// <summary>A point of the limb that the finger's point query answers with the limb (limbs overlap).</summary>
    private static Vector2 Grip(GameHarness h, SceneObject limb)
    {
        // Searches from the middle of the box outward, trying the four mirrored points for each
        // pair of fractions. The fractions stay below 0.5, the edge of the box, so a point found
        // lies inside the limb. TransformPoint brings in the limb's rotation and mirroring.
        var box = limb.GetComponent<BoxCollider>()!;
        for (float v = 0f; v <= 0.45f; v += 0.05f)
        {
            for (float u = 0f; u <= 0.45f; u += 0.05f)
            {
                foreach (var (su, sv) in new[] { (1f, 1f), (-1f, 1f), (1f, -1f), (-1f, -1f) })
                {
                    var p = limb.TransformPoint(new Vector3(su * u * box.Size.X, sv * v * box.Size.Y, 0f));
                    var at = new Vector2(p.X, p.Y);
                    // The query names a single collider even where several overlap, so a point
                    // inside the limb is still useless if another limb is the answer there.
                    if (h.Scene.Physics.OverlapPoint(at)?.Object == limb)
                    {
                        return at;
                    }
                }
            }
        }

        throw new InvalidOperationException($"no free point on {limb.Name}");
    }

    /// <summary>Puts the finger on the limb and drags it to the target in even steps.</summary>
    private static void Drag(GameHarness h, SceneObject limb, Vector2 target, int steps = 12)
    {
        // Step i puts the finger at i/steps of the way: with 12 steps the first covers a twelfth
        // and the last lands exactly on the target. The finger is still down on return, so the
        // caller lifts it before pressing again.
        var start = Grip(h, limb);
        h.Down(0, start);
        h.Step();
        // Without this check a press that caught a neighbouring limb would go on and test the
        // wrong one.
        Assert.Same(limb, h.Touch.GOtarget);
        for (int i = 1; i <= steps; i++)
        {
            h.Move(0, Vector2.Lerp(start, target, i / (float)steps));
            h.Step();
        }
    }

    /// <summary>Swings the hand's upper arm forward first: a hand hanging at the thigh lies under the leg.</summary>
    private static void LiftArm(GameHarness h, SceneObject human, string hand, bool mirrored)
    {
        // "Hand Front" becomes "Upper Arm Front", so the arm lifted is the one on the hand's own
        // side. Time is stopped, so the arm stays up after the finger is lifted.
        var arm = Limb(human, hand.Replace("Hand", "Upper Arm", StringComparison.Ordinal));
        Drag(h, arm, new Vector2(arm.Position.X + (mirrored ? -0.3f : 0.3f), arm.Position.Y + 0.15f));
        h.Up(0);
        h.Step();
    }

    private static float Wrap(float a)
    {
        // Brings an angle in degrees into the range above -180 up to and including 180: 270
        // becomes -90, -190 becomes 170, and -180 becomes 180. The remainder keeps the sign of its
        // operand, hence the two corrections.
        a %= 360f;
        return a > 180f ? a - 360f : (a <= -180f ? a + 360f : a);
    }

    /// <summary>
    /// The turn of the hinge's own object relative to the connected one, less the reference angle;
    /// a hinge without a connected body is measured against a world rotation of 0. With rotations
    /// of 350 and 10 and a reference of 0 the difference of 340 reads as -20.
    /// </summary>
    private static float HingeAngle(HingeJoint hinge) =>
        Wrap(hinge.Object.Rotation - (hinge.ConnectedBody?.Object.Rotation ?? 0f) - hinge.ReferenceAngle);

    /// <summary>Every hinge of the human has its two anchors on one point and its angle within its limits.</summary>
    private static void AssertJoined(SceneObject human)
    {
        var hinges = human.GetComponentsInChildren<HingeJoint>();
        // The count comes first because a hinge that had disappeared would simply be left out of
        // the loop below.
        Assert.Equal(14, hinges.Count);
        foreach (var hinge in hinges)
        {
            // Each anchor is carried to world space by its own object; for an intact hinge the two
            // results coincide, and a gap of 0.01 units or more counts as torn.
            var own = hinge.Object.TransformPoint(new Vector3(hinge.Anchor, 0f));
            var far = hinge.ConnectedBody!.Object.TransformPoint(new Vector3(hinge.ConnectedAnchor, 0f));
            Assert.True(Vector2.Distance(new Vector2(own.X, own.Y), new Vector2(far.X, far.Y)) < 0.01f, $"{hinge.Object.Name} came apart: {own} / {far}");
            // The two limits may be stored in either order, so they are sorted before the
            // comparison, which allows half a degree of slack.
            float lo = MathF.Min(hinge.LowerAngle, hinge.UpperAngle), hi = MathF.Max(hinge.LowerAngle, hinge.UpperAngle);
            Assert.InRange(HingeAngle(hinge), lo - 0.5f, hi + 0.5f);
        }
    }

    [Theory]
    // the limb dragged, mirrored, the target relative to the limb (x toward the human's front)
    [InlineData("Hand Front", false, -0.2f, 0.3f)]
    [InlineData("Hand Front", true, -0.2f, 0.3f)]
    [InlineData("Hand Back", false, -0.6f, 0.4f)]
    [InlineData("Lower Leg Front", false, 0.6f, 0.3f)]
    [InlineData("Lower Leg Front", true, 0.6f, 0.3f)]
    [InlineData("Head", false, 0.12f, -0.05f)]
    [InlineData("Upper Arm Front", true, 0.2f, 0.15f)]
    public void A_limb_dragged_while_paused_bends_toward_the_finger_and_stays_joined(string name, bool mirrored, float ahead, float up)
    {
        var (h, human) = PausedHuman(mirrored);
        var limb = Limb(human, name);
        if (name.StartsWith("Hand", StringComparison.Ordinal))
        {
            LiftArm(h, human, name, mirrored);
        }

        var chest = Limb(human, "Chest");
        var chestBefore = (chest.Position, chest.Rotation);
        // Taken after the arm has been lifted, so the target is relative to the lifted limb and
        // the lift does not count as progress toward it.
        var start = new Vector2(limb.Position.X, limb.Position.Y);
        var target = start + new Vector2(mirrored ? -ahead : ahead, up);

        Drag(h, limb, target);

        AssertJoined(human);
        // The chest is the fixed end of the chain here: dragging a limb must bend the joints
        // between them and not tow the figure along.
        Assert.Equal(chestBefore.Position.X, chest.Position.X, 1e-4f);
        Assert.Equal(chestBefore.Position.Y, chest.Position.Y, 1e-4f);
        Assert.Equal(chestBefore.Rotation, chest.Rotation, 1e-3f);

        // The limb came a good part of the way toward the finger.
        var now = new Vector2(limb.Position.X, limb.Position.Y);
        // The limb need not arrive, since its joints may not reach. For "Hand Back" the way is
        // about 0.72 units, so it has to end less than about 0.43 from the finger.
        Assert.True(Vector2.Distance(now, target) < 0.6f * Vector2.Distance(start, target), $"{name} at {now}, finger at {target}");
        Assert.Equal(0f, limb.Position.Z);
        Assert.Equal(Vector2.Zero, limb.GetComponent<Body>()!.Velocity);
    }

    [Fact]
    public void A_hand_dragged_while_paused_bends_the_elbow_and_shoulder_and_the_pose_holds_on_resume()
    {
        var (h, human) = PausedHuman(mirrored: false);
        var hand = Limb(human, "Hand Front");
        LiftArm(h, human, "Hand Front", mirrored: false);
        var elbow = Limb(human, "Lower Arm Front").GetComponent<HingeJoint>()!;
        var shoulder = Limb(human, "Upper Arm Front").GetComponent<HingeJoint>()!;
        // Measured after the lift, so the turns checked below come from dragging the hand alone.
        float elbowBefore = HingeAngle(elbow), shoulderBefore = HingeAngle(shoulder);
        var target = new Vector2(hand.Position.X + 0.6f, hand.Position.Y + 0.8f);

        Drag(h, hand, target);
        Assert.True(MathF.Abs(HingeAngle(shoulder) - shoulderBefore) > 20f, "the shoulder turned");
        // The shoulder may do nearly all the work, so an elbow that hardly bends is accepted if
        // the shoulder turned by more than 60 degrees.
        Assert.True(MathF.Abs(HingeAngle(elbow) - elbowBefore) > 5f || MathF.Abs(HingeAngle(shoulder) - shoulderBefore) > 60f, "the arm bent");

        h.Up(0);
        h.Step();
        // The pose is read after the finger is lifted but before time resumes, so the comparison
        // below shows only what the two running seconds changed.
        float shoulderPosed = HingeAngle(shoulder), elbowPosed = HingeAngle(elbow);
        h.SetTimeScale(1f);
        h.Step(120);

        // Running again, the arm keeps the pose (gravity sags it a little) and nothing tore.
        AssertJoined(human);
        Assert.InRange(HingeAngle(shoulder), shoulderPosed - 20f, shoulderPosed + 20f);
        Assert.InRange(HingeAngle(elbow), elbowPosed - 20f, elbowPosed + 20f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_chest_dragged_while_paused_carries_the_whole_figure(bool mirrored)
    {
        var (h, human) = PausedHuman(mirrored);
        var chest = Limb(human, "Chest");
        var bodies = human.GetComponentsInChildren<Body>();
        // Offsets from the chest rather than world positions: they stay the same exactly when the
        // figure is carried without bending.
        var before = bodies.Select(b => new Vector2(b.Object.Position.X, b.Object.Position.Y) - new Vector2(chest.Position.X, chest.Position.Y)).ToList();
        var angles = bodies.Select(b => b.Object.Rotation).ToList();
        var target = new Vector2(chest.Position.X + 1.5f, chest.Position.Y + 2f);

        Drag(h, chest, target);

        Approx.Equal(target, new Vector2(chest.Position.X, chest.Position.Y), 1e-3f);
        for (int i = 0; i < bodies.Count; i++)
        {
            var offset = new Vector2(bodies[i].Object.Position.X, bodies[i].Object.Position.Y) - new Vector2(chest.Position.X, chest.Position.Y);
            Approx.Equal(before[i], offset, 1e-3f);
            Approx.Equal(angles[i], bodies[i].Object.Rotation, 1e-3f);
        }

        AssertJoined(human);
    }

    [Fact]
    public void With_snapping_on_the_dragged_limbs_angle_lands_on_the_grid_within_its_limits()
    {
        var (h, human) = PausedHuman(mirrored: false);
        h.Handles.Hud.Interaction.SnapToggle.IsOn = true;
        var forearm = Limb(human, "Lower Arm Back");
        Drag(h, forearm, new Vector2(forearm.Position.X - 0.4f, forearm.Position.Y + 0.37f));
        float r = forearm.GetComponent<Body>()!.Rotation;
        // The grid for angles is a quarter of a degree, so four times the angle must be a whole
        // number: 12.25 gives 49 and passes, while 12.3 gives 49.2 and fails.
        Assert.Equal(0f, (r * 4f) - MathF.Round(r * 4f), 1e-2f);
        AssertJoined(human);
    }

    [Fact]
    public void A_crate_hinged_to_another_turns_about_the_hinge_and_one_pinned_to_the_world_about_the_pin()
    {
        var h = new GameHarness();
        var a = h.Crate(new Vector2(0f, 6f));
        var b = h.Crate(new Vector2(1f, 6f));
        var hinge = b.AddComponent<HingeJoint>();
        hinge.ConnectedBody = a.GetComponent<Body>();
        hinge.Anchor = new Vector2(-0.5f, 0f);
        var pinned = h.Crate(new Vector2(-3f, 6f));
        var pin = pinned.AddComponent<HingeJoint>();
        // No connected body is set, so this hinge holds the crate to the world, at half a unit
        // above its centre.
        pin.Anchor = new Vector2(0f, 0.5f);
        h.Step();
        h.SetTimeScale(0f);
        h.Step();

        // b's hinge sits at (0.5, 6); dragged straight up from there, b stands upright on it.
        Drag(h, b, new Vector2(0.5f, 8f));
        Approx.Equal(new Vector3(0f, 6f, 0f), a.Position, 1e-4f);
        // The finger ends 2 units above the hinge, but b's centre can only circle it at 0.5, so b
        // turns and stops with its centre at (0.5, 6.5). Its offset from the hinge went from (0.5,
        // 0) to (0, 0.5), a quarter turn.
        Approx.Equal(new Vector2(0.5f, 6.5f), new Vector2(b.Position.X, b.Position.Y), 1e-2f);
        Approx.Angle(90f, b.Rotation, 0.5f);
        h.Up(0);
        h.Step();

        // The pinned crate hangs from (-3, 6.5); dragged out to the right it swings up about the pin.
        Drag(h, pinned, new Vector2(-1f, 6.5f));
        // The offset from the pin went from (0, -0.5) to (0.5, 0), again a quarter turn at a fixed
        // distance.
        Approx.Equal(new Vector2(-2.5f, 6.5f), new Vector2(pinned.Position.X, pinned.Position.Y), 1e-2f);
        Approx.Angle(90f, pinned.Rotation, 0.5f);
    }

    [Fact]
    public void The_turn_keys_while_paused_turn_a_limb_about_its_joint_and_stop_at_its_limit()
    {
        var (h, human) = PausedHuman(mirrored: false);
        LiftArm(h, human, "Hand Front", mirrored: false);
        var forearm = Limb(human, "Lower Arm Front");
        var elbow = forearm.GetComponent<HingeJoint>()!;
        h.Down(0, Grip(h, forearm));
        h.Step();
        Assert.Same(forearm, h.Touch.GOtarget);

        // Two seconds of Q ask for half a turn; the elbow stops it at its limit, joined all along.
        h.Input.KeyDown(Key.Q);
        for (int i = 0; i < 120; i++)
        {
            h.Step();
            // Checked in every frame, since a joint that opened on the way and closed again at the
            // limit would pass a check made only at the end.
            AssertJoined(human);
        }

        h.Input.KeyUp(Key.Q);
        h.Step();
        // Q turns toward the larger angle, so the larger of the two limits is the one that stops
        // it.
        Approx.Equal(MathF.Max(elbow.LowerAngle, elbow.UpperAngle), HingeAngle(elbow), 0.5f);
    }

    [Fact]
    public void A_two_finger_turn_of_the_chest_while_paused_turns_the_whole_figure_about_it()
    {
        var (h, human) = PausedHuman(mirrored: true);
        var chest = Limb(human, "Chest");
        var hinges = human.GetComponentsInChildren<HingeJoint>();
        var angles = hinges.Select(HingeAngle).ToList();
        var grip = Grip(h, chest);
        h.Down(0, grip);
        h.Step();
        var centre = h.ScreenOf(grip);
        // The second finger starts 100 px to the left of the first and then circles it in twelve
        // steps of 5 degrees, so the chest should end 60 degrees from its upright stance.
        h.DownAtScreen(1, centre - new Vector2(100f, 0f));
        h.Step();
        for (int a = 5; a <= 60; a += 5)
        {
            float r = a * MathF.PI / 180f;
            h.MoveOnScreen(1, centre - (100f * new Vector2(MathF.Cos(r), MathF.Sin(r))));
            h.Step();
        }

        Approx.Angle(60f, chest.Rotation, 1f);
        AssertJoined(human);
        for (int i = 0; i < hinges.Count; i++)
        {
            // The same hinge angles as before mean the figure turned as one piece and did not bend
            // around the chest.
            Approx.Equal(angles[i], HingeAngle(hinges[i]), 0.05f);
        }
    }
}
