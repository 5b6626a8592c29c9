/*
 * Plays whole touch gestures against the constraint tool and checks what they leave behind. Most
 * tests place a crate at A and often one at B, choose a kind, and put down, move and lift a finger
 * with a frame stepped after each, either through ConstraintRig.Gesture or by hand when the state
 * in the middle of the drag matters. The touch-down picks the first body and the release decides
 * the second end: another body, the same one or the world. Joints and constraint object are then
 * read from the first body, where the tool puts them.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Constraints;
using Knockabout.Game.Tests.Support;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Constraints;

/// <summary>
/// The tool's gestures in the game scene: what each kind builds between two crates or to the world,
/// the highlight and preview along the way, and the gestures that must build nothing.
/// </summary>
public sealed class ConstraintToolTests
{
    /// <summary>
    /// Four units apart at the same height. With crates one unit wide this leaves a gap of three,
    /// and offsets below 0.5 from either point still hit that crate.
    /// </summary>
    private static readonly Vector2 A = new(-2f, 5f);
    private static readonly Vector2 B = new(2f, 5f);

    /// <summary>
    /// An infinite break force marks a joint that no load can break. Rope mode means that the joint
    /// limits only the greatest distance, so the ends may come closer; a rod uses the same joint
    /// type without it.
    /// </summary>
    public static TheoryData<int, string, Type, float, bool> JoiningKinds => new()
    {
        // kind, template, joint the watcher watches, its break force, rope mode
        { ConstraintKinds.Rope, "Rope", typeof(DistanceJoint), float.PositiveInfinity, true },
        { ConstraintKinds.BreakableRope, "Breakable Rope", typeof(DistanceJoint), 5000f, true },
        { ConstraintKinds.Rod, "Rod", typeof(DistanceJoint), float.PositiveInfinity, false },
        { ConstraintKinds.BreakableRod, "Breakable Rod", typeof(DistanceJoint), 5000f, false },
        { ConstraintKinds.Weld, "Weld", typeof(FixedJoint), float.PositiveInfinity, false },
        { ConstraintKinds.BreakableWeld, "Breakable Weld", typeof(FixedJoint), 10000f, false },
        { ConstraintKinds.Spring, "Spring", typeof(SpringJoint), float.PositiveInfinity, false },
    };

    [Theory]
    [MemberData(nameof(JoiningKinds))]
    public void A_drag_from_one_crate_to_another_joins_them_from_the_start_point_to_the_release_point(int kind, string template, Type jointType, float breakForce, bool rope)
    {
        var rig = new ConstraintRig();
        var a = rig.Crate(A);
        var b = rig.Crate(B);
        rig.Gesture(kind, A + new Vector2(0.25f, 0.25f), B + new Vector2(-0.25f, 0f));

        var constraint = Assert.Single(ConstraintRig.ConstraintsOn(a));
        Assert.Equal(template + "(Clone)", constraint.Name);
        // Matches the exact type, because a weld leaves a second joint on the crate and the base
        // type alone would not single out the one to check.
        var joint = a.GetComponents<Joint>().Single(j => j.GetType() == jointType);
        Assert.Same(b.GetComponent<Body>(), joint.ConnectedBody);
        // The crates are neither turned nor moved, so an anchor in a body's own space equals the
        // offset used in the gesture: a touch at (-1.75, 5.25) on the crate at (-2, 5) gives
        // (0.25, 0.25).
        Approx.Equal(new Vector2(0.25f, 0.25f), joint.Anchor, 0.02f);
        Approx.Equal(new Vector2(-0.25f, 0f), joint.ConnectedAnchor, 0.02f);
        Assert.Equal(breakForce, joint.BreakForce);
        // The pattern is also false for joints of another type, so the weld and spring rows pass
        // with rope set to false.
        Assert.Equal(rope, joint is DistanceJoint { MaxDistanceOnly: true });
        if (joint is SpringJoint spring)
        {
            Assert.Equal(2f, spring.Frequency);
        }

        // A weld also slides along the line between its anchors; nothing else adds a second joint.
        Assert.Equal(kind is ConstraintKinds.Weld or ConstraintKinds.BreakableWeld ? 2 : 1, ConstraintRig.Joints(a));
        Assert.Equal(0, ConstraintRig.Joints(b));

        var remover = constraint.GetComponent<ConstraintRemover>()!;
        // The remover has a field for each joint type, and the new joint must be in one of them,
        // since that is the joint whose loss ends the constraint.
        Assert.Contains(joint, new Joint?[] { remover.distanceJoint, remover.fixedJoint, remover.springJoint });
        if (constraint.GetComponent<SaggingLineRender>() is { } sag)
        {
            Assert.Same(a, sag.parent1);
            Assert.Same(b, sag.parent3);
        }
        else
        {
            var line = constraint.GetComponent<StraightLineRender>()!;
            Assert.Same(a, line.parent1);
            Assert.Same(b, line.parent3);
        }
    }

    [Theory]
    [InlineData(ConstraintKinds.Rope)]
    [InlineData(ConstraintKinds.Rod)]
    [InlineData(ConstraintKinds.Spring)]
    [InlineData(ConstraintKinds.Weld)]
    [InlineData(ConstraintKinds.Hinge)]
    public void A_joint_pinned_to_empty_space_stays_where_it_was_pinned_when_the_camera_pans_and_zooms(int kind)
    {
        var rig = new ConstraintRig();
        var crate = rig.Crate(A, gravity: true);
        // A hinge is released on the crate itself, which pins it to the world at that point. The
        // other kinds are released two units above the crate's centre, in empty space.
        var pin = kind is ConstraintKinds.Hinge ? A + new Vector2(0.3f, 0.3f) : A + new Vector2(0f, 2f);
        rig.Gesture(kind, A, pin);
        Assert.Single(ConstraintRig.ConstraintsOn(crate));

        var cam = rig.H.Camera;
        cam.Object.LocalPosition += new Vector3(5f, 3f, 0f);
        cam.OrthographicSize = 9f;
        rig.H.Step(150);

        // Passes over the slider that a weld adds, so the joint examined is the one that holds the
        // pin.
        var joint = crate.GetComponents<Joint>().First(j => j is not SliderJoint);
        var anchorBody = joint.ConnectedBody!;
        Assert.Equal(ObjectNames.WorldAnchor, anchorBody.Object.Name);
        // The connected anchor is in the anchor body's own space, so it has to be transformed to
        // be compared with the pin. If that body moved with the camera, the pan of (5, 3) would
        // show up here.
        var world = anchorBody.Object.TransformPoint(new Vector3(joint.ConnectedAnchor, 0f));
        Approx.Equal(pin, new Vector2(world.X, world.Y), 1e-3f);

        // The crate hangs from the pin, not from somewhere the camera took it.
        var held = crate.TransformPoint(new Vector3(joint.Anchor, 0f));
        // The line was drawn two units long, so the held point may be at most that far from the
        // pin, with 0.3 to spare for stretch.
        Assert.True(Vector2.Distance(pin, new Vector2(held.X, held.Y)) < 2.3f, $"held at {held}");
        Assert.InRange(crate.Position.X, pin.X - 2.5f, pin.X + 2.5f);
    }

    [Fact]
    public void A_rope_from_empty_space_holds_a_crate_that_swings_below_the_pin_with_its_far_end_drawn_there()
    {
        var rig = new ConstraintRig();
        var crate = rig.Crate(A, gravity: true);
        var pin = A + new Vector2(2f, 2f);
        rig.Gesture(ConstraintKinds.Rope, A, pin);
        var rope = ConstraintRig.ConstraintsOn(crate).Single().GetComponent<RopeRender>()!;
        // With no second body the far end has no parent, and its local position is then the pin in
        // world coordinates.
        Assert.Null(rope.parent3);
        Approx.Equal(pin, rope.localPos3, 1e-3f);

        // The lowest height is tracked over the whole run, because the crate may have swung up
        // again by the last frame and its final position alone would not prove a fall.
        float lowest = float.MaxValue;
        for (int i = 0; i < 120; i++)
        {
            rig.H.Step();
            lowest = MathF.Min(lowest, crate.Position.Y);
        }

        // The crate's centre may hang below the pin by the rope's length and 0.6 more, the room
        // left for stretch and for the centre not being the anchor.
        Assert.True(crate.Position.Y > pin.Y - rope.startDist - 0.6f, $"crate at {crate.Position}");
        Assert.True(lowest < A.Y - 0.2f, $"it fell and swung: lowest {lowest}, now {crate.Position}, length {rope.startDist}");
        Assert.True(rope.IsAnchored);
        var line = rope.lineStrip!;
        Approx.Equal(new Vector3(pin, 0f), line.GetPosition(line.PositionCount - 1), 0.05f);
    }

    [Theory]
    [InlineData(ConstraintKinds.Rope)]
    [InlineData(ConstraintKinds.Rod)]
    [InlineData(ConstraintKinds.Spring)]
    public void Posing_either_body_while_paused_sets_the_new_length_of_the_joint(int kind)
    {
        var rig = new ConstraintRig();
        var a = rig.Crate(A);
        var b = rig.Crate(B);
        rig.Gesture(kind, A, B);
        rig.H.Step(120);
        // Asks for the base type so that the same test reads the length of a rope, a rod and a
        // spring.
        var joint = a.GetComponents<LengthJoint>().Single();
        Approx.Equal(4f, joint.Distance, 0.02f);

        rig.H.SetTimeScale(0f);
        rig.H.Step();
        // Posed as a drag does it, a little each frame: each frame measures the ends where the
        // frame before left them, so the length trails the pose by one frame's move at most.
        for (int i = 1; i <= 10; i++)
        {
            a.LocalPosition = new Vector3(A.X + (0.1f * i), A.Y, 0f);
            rig.H.Step();
        }

        rig.H.Step(3);
        // Moving the first crate from x = -2 to x = -1 cuts the length from 4 to 3. The tolerance
        // is one frame's move of 0.1 plus 0.01.
        Approx.Equal(3f, joint.Distance, 0.11f);
        for (int i = 1; i <= 10; i++)
        {
            b.LocalPosition = new Vector3(B.X - (0.1f * i), B.Y, 0f);
            rig.H.Step();
        }

        rig.H.Step(3);
        // The second crate moves from x = 2 to x = 1, which leaves 2. The tolerance doubles to
        // 0.21 because the trailing error of both poses can add up.
        Approx.Equal(2f, joint.Distance, 0.21f);

        rig.H.SetTimeScale(1f);
        rig.H.Step(60);
        // Once time runs again the crates must stay near the posed length of 2. Joints that had
        // kept the old length of 4 would push or let them out of this range.
        Assert.InRange(Vector3.Distance(a.Position, b.Position), 1.6f, 2.3f);
    }

    /// <summary>
    /// A hinge to the world keeps collision on and cannot break, not even the breakable kind. Only
    /// over a second body does that kind get its limit of 10000, and there collision between the
    /// two is off.
    /// </summary>
    public static TheoryData<int, bool, bool, float> Hinges => new()
    {
        // kind, over a second body, collision between the joined bodies, break force
        { ConstraintKinds.Hinge, false, true, float.PositiveInfinity },
        { ConstraintKinds.Hinge, true, false, float.PositiveInfinity },
        { ConstraintKinds.BreakableHinge, false, true, float.PositiveInfinity },
        { ConstraintKinds.BreakableHinge, true, false, 10000f },
    };

    [Theory]
    [MemberData(nameof(Hinges))]
    public void A_hinge_pins_the_picked_body_at_the_release_point_to_the_body_under_it_or_to_the_world(int kind, bool overBody, bool collide, float breakForce)
    {
        var rig = new ConstraintRig();
        var a = rig.Crate(A);
        var b = rig.Crate(B);
        // A release on the picked crate counts as no second body, so it gives the pin to the
        // world.
        var release = overBody ? B + new Vector2(0.2f, 0.3f) : A + new Vector2(0.2f, 0.3f);
        rig.Gesture(kind, A, release);

        var hinge = Assert.Single(a.GetComponents<HingeJoint>());
        Assert.Equal(collide, hinge.EnableCollision);
        Assert.Equal(breakForce, hinge.BreakForce);
        Assert.Equal(overBody ? "Crate" : ObjectNames.WorldAnchor, hinge.ConnectedBody!.Object.Name);
        if (overBody)
        {
            Assert.Same(b.GetComponent<Body>(), hinge.ConnectedBody);
        }

        // On A at the release point, even when A does not lie under it.
        var at = a.TransformPoint(new Vector3(hinge.Anchor, 0f));
        // Over the second crate the release is at (2.2, 5.3), which is (4.2, 0.3) in the first
        // crate's space and far outside its shape. The anchor must not be clamped to the crate.
        Approx.Equal(release, new Vector2(at.X, at.Y), 0.02f);
        var constraint = Assert.Single(ConstraintRig.ConstraintsOn(a));
        Approx.Equal(release, new Vector2(constraint.Position.X, constraint.Position.Y), 0.02f);
        Assert.Equal(-3f, constraint.Position.Z, 3);
        Assert.Same(hinge, constraint.GetComponent<ConstraintRemover>()!.hingeJoint);
    }

    /// <summary>
    /// Unlike a hinge, which goes to the world in this case, a rope takes the picked body as its
    /// second one too. The steps at the end check that a constraint with the same body at both ends
    /// is not taken for one that has lost a body.
    /// </summary>
    [Fact]
    public void A_release_on_the_picked_body_joins_two_points_of_that_body()
    {
        var rig = new ConstraintRig();
        var a = rig.Crate(A);
        rig.Gesture(ConstraintKinds.Rope, A + new Vector2(-0.3f, 0f), A + new Vector2(0.3f, 0.3f));
        var joint = Assert.Single(a.GetComponents<DistanceJoint>());
        Assert.Same(a.GetComponent<Body>(), joint.ConnectedBody);
        Approx.Equal(new Vector2(0.3f, 0.3f), joint.ConnectedAnchor, 0.02f);
        var rope = ConstraintRig.ConstraintsOn(a).Single().GetComponent<RopeRender>()!;
        Assert.Same(a, rope.parent3);
        rig.H.Step(30);
        Assert.Single(ConstraintRig.ConstraintsOn(a));
    }

    [Fact]
    public void The_picked_body_is_tinted_while_picked_the_preview_follows_the_finger_and_the_release_clears_both()
    {
        var rig = new ConstraintRig();
        var a = rig.Crate(A);
        var sprite = a.GetComponent<SpriteRenderer>()!;
        sprite.Color = new ColorF(1f, 1f, 1f, 0.5f);
        rig.Tool.SelectKind(ConstraintKinds.Rod);
        rig.H.Down(0, A);
        rig.H.Step();
        // The tint replaces the colour but keeps the sprite's own alpha, which is why the sprite
        // is made half transparent beforehand: a tint that overwrote alpha would go unnoticed on
        // an opaque one.
        Assert.Equal(new ColorF(0f, 1f, 1f, 0.5f), sprite.Color);
        var preview = Assert.Single(rig.Scene.FindAll<RopePreviewRender>());

        rig.H.Move(0, A + new Vector2(3f, 1f));
        rig.H.Step(2);
        // The finger is now over empty space, so the tint is already gone while the touch goes on.
        // It marks what lies under the finger, and the pick itself outlasts it.
        Assert.Equal(ColorF.White with { A = 0.5f }, sprite.Color);
        var end = preview.lineStrip!.GetPosition(2);
        Approx.Equal(A + new Vector2(3f, 1f), new Vector2(end.X, end.Y), 0.03f);

        rig.H.Up(0);
        rig.H.Step();
        Assert.Empty(rig.Scene.FindAll<RopePreviewRender>());
        Assert.Equal(ColorF.White with { A = 0.5f }, sprite.Color);
    }

    [Theory]
    [InlineData(ConstraintKinds.Removal, false)]
    [InlineData(ConstraintKinds.Rope, true)]
    [InlineData(ConstraintKinds.BreakableWeld, true)]
    [InlineData(ConstraintKinds.Activation, false)]
    [InlineData(ConstraintKinds.Spring, false)]
    [InlineData(ConstraintKinds.Hinge, false)]
    public void Only_ropes_rods_and_welds_show_a_preview(int kind, bool preview)
    {
        var rig = new ConstraintRig();
        rig.Crate(A);
        rig.Tool.SelectKind(kind);
        rig.H.Down(0, A);
        rig.H.Step();
        Assert.Equal(preview, rig.Scene.FindAll<RopePreviewRender>().Count == 1);
        // Removal tints red and the other kinds cyan, so the highlight has to appear even for
        // kinds that show no preview.
        Assert.Equal(kind == ConstraintKinds.Removal ? new ColorF(1f, 0f, 0f) : new ColorF(0f, 1f, 1f), rig.Scene.Find("Crate")!.GetComponent<SpriteRenderer>()!.Color);
    }

    /// <summary>
    /// The touch is cancelled over the second crate, where a lift would have built a rope. The
    /// second gesture then starts at (0, 8), away from both crates, and ends on B: a pick left over
    /// from the cancelled touch would join A to B here.
    /// </summary>
    [Fact]
    public void A_cancelled_touch_ends_the_gesture_without_building_and_a_later_touch_from_empty_space_builds_nothing()
    {
        var rig = new ConstraintRig();
        var a = rig.Crate(A);
        var b = rig.Crate(B);
        rig.Tool.SelectKind(ConstraintKinds.Rope);
        rig.H.Down(0, A);
        rig.H.Step();
        rig.H.Move(0, B);
        rig.H.Step();
        rig.H.Cancel(0);
        rig.H.Step(2);
        Assert.Empty(rig.Scene.FindAll<RopePreviewRender>());
        Assert.Equal(ColorF.White, a.GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(ColorF.White, b.GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(0, ConstraintRig.Joints(a));

        rig.Gesture(ConstraintKinds.Rope, new Vector2(0f, 8f), B);
        Assert.Equal(0, ConstraintRig.Joints(a));
        Assert.Equal(0, ConstraintRig.Joints(b));
    }

    [Fact]
    public void A_removal_release_forgets_its_pick_so_a_later_join_from_empty_space_builds_nothing()
    {
        var rig = new ConstraintRig();
        var a = rig.Crate(A);
        var b = rig.Crate(B);
        // Ends the drag in empty space so that nothing is removed and the first crate survives.
        // Only then can a remembered pick show itself as a joint in the next gesture.
        rig.Gesture(ConstraintKinds.Removal, A, new Vector2(0f, 8f));
        Assert.True(SceneObject.Exists(a));

        rig.Gesture(ConstraintKinds.Rope, new Vector2(0f, 8f), B);
        Assert.Equal(0, ConstraintRig.Joints(a));
        Assert.Equal(0, ConstraintRig.Joints(b));
    }

    /// <summary>
    /// While two fingers are down the highlight goes, but the first pick is kept. Lifting the
    /// second finger must not count as the release; the joint comes from the first finger's lift
    /// over B and still starts at A.
    /// </summary>
    [Fact]
    public void A_second_finger_suspends_the_tool_and_the_last_lift_releases_with_the_first_pick()
    {
        var rig = new ConstraintRig();
        var a = rig.Crate(A);
        var b = rig.Crate(B);
        rig.Tool.SelectKind(ConstraintKinds.Rod);
        rig.H.Down(0, A);
        rig.H.Step();
        rig.H.Down(1, new Vector2(0f, 2f));
        rig.H.Step(3);
        Assert.Equal(ColorF.White, a.GetComponent<SpriteRenderer>()!.Color);
        rig.H.Up(1);
        rig.H.Step();
        rig.H.Move(0, B);
        rig.H.Step();
        rig.H.Up(0);
        rig.H.Step();
        Assert.Same(b.GetComponent<Body>(), Assert.Single(a.GetComponents<DistanceJoint>()).ConnectedBody);
    }

    [Fact]
    public void The_activation_kind_activates_the_body_where_the_touch_began_wherever_it_is_released()
    {
        var rig = new ConstraintRig();
        var a = rig.Crate(A);
        var b = rig.Crate(B);
        var probeA = a.AddComponent<ActivationProbe>();
        var probeB = b.AddComponent<ActivationProbe>();
        rig.Gesture(ConstraintKinds.Activation, A, B);
        // The count must be exactly one, so the message may not be sent again for each frame of
        // the touch or once more at the release.
        Assert.Equal(1, probeA.Count);
        Assert.Equal(0, probeB.Count);
        Assert.Equal(0, ConstraintRig.Joints(a));
    }

    [Fact]
    public void With_the_tool_off_a_drag_builds_nothing_and_keeps_the_last_highlight_white()
    {
        var rig = new ConstraintRig();
        var a = rig.Crate(A);
        rig.Tool.SelectKind(ConstraintKinds.Rope);
        rig.H.Down(0, A);
        rig.H.Step();
        // The tool is switched off with the finger still down. The next frame must clear the tint
        // although the touch goes on, and the later lift must not finish the rope that was begun.
        rig.Tool.SelectKind(ConstraintKinds.Off);
        rig.H.Step();
        Assert.Equal(ColorF.White, a.GetComponent<SpriteRenderer>()!.Color);
        rig.H.Up(0);
        rig.H.Step();
        Assert.Equal(0, ConstraintRig.Joints(a));
    }
}
