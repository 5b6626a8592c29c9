/*
 * Checks how a built constraint ends, or refuses to, in a running game scene. Each test makes its
 * own ConstraintRig, places crates, builds constraints with one-finger gestures, then loads,
 * destroys, speeds up or taps something and steps frames before it looks again. The constraint
 * object becomes a child of the body the gesture began on and the joints are components of that
 * same body, so the rig's static helpers are asked about the first body and not the second.
 * Clean-up happens while frames run, so a check placed straight after an action, with no step
 * between, would still see the old state.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Constraints;
using Knockabout.Game.Tests.Support;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Constraints;

/// <summary>
/// A constraint's life after it is built: its joints break under their loads, it goes when its joint
/// or second body or handle goes and takes every joint with it, its handles show for the removal
/// kind only, and the removal kind's refusals.
/// </summary>
public sealed class ConstraintLifetimeTests
{
    /// <summary>
    /// Centre of the fixed beam that loads hang from. The beam is one unit high, so its underside
    /// is at y = 6.5 and a release at y = 6.6 or 6.7 lands inside it.
    /// </summary>
    private static readonly Vector2 Beam = new(0f, 7f);

    /// <summary>
    /// The masses stand on either side of the break forces, 5000 for ropes and rods and 10000 for
    /// welds and hinges. A hanging 800 kg passes 5000 once gravity exceeds 6.25, while 200 kg needs
    /// more than 25; for 10000 the turning points are 5 for 2000 kg and 20 for 500 kg. A change to
    /// the scene's gravity or to a break force must keep these rows on their sides. The plain rope
    /// and hinge rows show that the same heavy loads hold when the joint has no limit.
    /// </summary>
    public static TheoryData<int, float, bool> Loads => new()
    {
        // kind, mass of the hanging crate (kg), breaks
        { ConstraintKinds.BreakableRope, 800f, true },
        { ConstraintKinds.BreakableRope, 200f, false },
        { ConstraintKinds.Rope, 800f, false },
        { ConstraintKinds.BreakableRod, 800f, true },
        { ConstraintKinds.BreakableWeld, 2000f, true },
        { ConstraintKinds.BreakableWeld, 500f, false },
        { ConstraintKinds.BreakableHinge, 2000f, true },
        { ConstraintKinds.BreakableHinge, 500f, false },
        { ConstraintKinds.Hinge, 2000f, false },
    };

    /// <summary>
    /// The crate floats while the joint is built, and gravity is switched on afterwards. The
    /// release must land on the beam: a breakable hinge released off any second body is pinned to
    /// the world with an infinite break force, and the 2000 kg row would then never break.
    /// </summary>
    [Theory]
    [MemberData(nameof(Loads))]
    public void A_breakable_joint_gives_way_under_a_heavy_load_and_its_line_handle_and_slider_go_with_it(int kind, float mass, bool breaks)
    {
        var rig = new ConstraintRig();
        var beam = rig.Fixed(Beam);
        var load = rig.Crate(Beam - new Vector2(0f, 1.5f), mass: mass);
        // The hinge sits inside the beam, just above the crate's top edge; the lines run from the
        // crate's top to the beam's bottom.
        var to = kind is ConstraintKinds.Hinge or ConstraintKinds.BreakableHinge ? Beam - new Vector2(0f, 0.4f) : Beam - new Vector2(0f, 0.3f);
        rig.Gesture(kind, load.Position.AsVector2() + new Vector2(0f, 0.3f), to);
        // The crate was picked first, so the constraint hangs under it and the beam gets none,
        // although both are joined.
        Assert.Single(ConstraintRig.ConstraintsOn(load));
        Assert.Empty(ConstraintRig.ConstraintsOn(beam));

        // Loaded once the joint holds, so the load is its weight and not the jerk of a fall.
        load.GetComponent<Body>()!.GravityScale = 1f;
        rig.H.Step(90);
        Assert.Equal(breaks, ConstraintRig.ConstraintsOn(load).Count == 0);
        Assert.Equal(breaks, ConstraintRig.Joints(load) == 0);
        // The load starts at y = 5.5 and the threshold is y = 4, so a held crate stays above it
        // and a freed one has to fall more than 1.5 units within the 90 steps. This shows that the
        // bodies really came apart, not just that the objects were cleaned up.
        Assert.Equal(breaks, load.Position.Y < Beam.Y - 3f);
    }

    /// <summary>
    /// Kinds whose joints have an infinite break force, so when a constraint disappears in the
    /// tests using this list, a load cannot be the cause.
    /// </summary>
    public static TheoryData<int> Kinds => new()
    {
        ConstraintKinds.Rope, ConstraintKinds.Rod, ConstraintKinds.Weld, ConstraintKinds.Spring, ConstraintKinds.Hinge,
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Destroying_the_second_body_takes_the_constraint_and_every_joint_off_the_first(int kind)
    {
        var rig = new ConstraintRig();
        var a = rig.Crate(new Vector2(-1f, 5f));
        var b = rig.Crate(new Vector2(0.2f, 5f));
        rig.Gesture(kind, new Vector2(-1f, 5f), new Vector2(0.2f, 5.1f));
        // Guards the zero at the end, which would prove nothing if the gesture had built no joint.
        // It asks for more than zero and not for one because a weld puts two joints on the first
        // body.
        Assert.True(ConstraintRig.Joints(a) > 0);

        rig.Scene.Destroy(b);
        rig.H.Step(3);
        Assert.Empty(ConstraintRig.ConstraintsOn(a));
        Assert.Equal(0, ConstraintRig.Joints(a));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Removing_a_handle_with_the_removal_kind_takes_the_constraint_and_every_joint_but_nothing_else(int kind)
    {
        var rig = new ConstraintRig();
        var a = rig.Crate(new Vector2(-2f, 5f));
        var b = rig.Crate(new Vector2(2f, 5f));
        // A hinge's handle sits at its release point, here the centre of the second crate, so the
        // tap below hits handle and crate together and must take the handle alone. The other kinds
        // have their handle near the middle of the line, in the gap between the crates.
        var to = kind == ConstraintKinds.Hinge ? new Vector2(2f, 5f) : new Vector2(2f, 5.2f);
        rig.Gesture(kind, new Vector2(-2f, 5f), to);
        rig.Tool.SelectKind(ConstraintKinds.Removal);
        rig.H.Step(200);
        var handle = ConstraintRig.Handle(ConstraintRig.ConstraintsOn(a).Single());
        // An inactive handle is not found by a point query, so the tap can work only once the
        // removal kind has made the handle active. Its position is read after the steps for the
        // same reason: the tap has to land where the handle is now.
        Assert.True(handle.ActiveInHierarchy);

        var at = handle.Position.AsVector2();
        rig.Gesture(ConstraintKinds.Removal, at, at);
        rig.H.Step(2);
        Assert.Empty(ConstraintRig.ConstraintsOn(a));
        Assert.Equal(0, ConstraintRig.Joints(a));
        Assert.True(SceneObject.Exists(a));
        Assert.True(SceneObject.Exists(b));
    }

    [Fact]
    public void Handles_show_at_the_middle_of_their_lines_and_at_hinge_points_only_while_the_removal_kind_is_chosen()
    {
        var rig = new ConstraintRig();
        var a = rig.Crate(new Vector2(-3f, 5f));
        var b = rig.Crate(new Vector2(3f, 5f));
        rig.Gesture(ConstraintKinds.Rod, new Vector2(-3f, 5f), new Vector2(3f, 5f));
        rig.Gesture(ConstraintKinds.Rope, new Vector2(-3f, 5.2f), new Vector2(0f, 8f));
        // Released on the picked crate itself, so this hinge pins the crate to the world. All
        // three constraints therefore hang under the first crate, one of each handle placement.
        rig.Gesture(ConstraintKinds.Hinge, new Vector2(-3f, 5f), new Vector2(-3.3f, 4.7f));
        rig.H.Step(200);
        var handles = ConstraintRig.ConstraintsOn(a).Select(ConstraintRig.Handle).ToList();
        Assert.Equal(3, handles.Count);
        Assert.All(handles, h => Assert.False(h.ActiveInHierarchy));
        // The point is the middle of the rod, where its handle would be. Hidden handles must be
        // missing from physics queries as well as from view, or they would catch touches meant for
        // other things.
        Assert.DoesNotContain(rig.Scene.Physics.OverlapPointAll(new Vector2(0f, 5f)), c => c.Object.Tag == Tags.Constraint);

        rig.Tool.SelectKind(ConstraintKinds.Removal);
        rig.H.Step();
        Assert.All(handles, h => Assert.True(h.ActiveInHierarchy));
        var rod = ConstraintRig.ConstraintsOn(a).Single(c => c.GetComponent<FixedRopeRender>() is not null);
        Approx.Equal(new Vector2(0f, 5f), ConstraintRig.Handle(rod).Position.AsVector2(), 0.02f);
        var rope = ConstraintRig.ConstraintsOn(a).Single(c => c.GetComponent<RopeRender>() is not null).GetComponent<RopeRender>()!;
        // A rope's line need not run straight, so its middle cannot be computed from the two ends
        // as the rod's (0, 5) can. The expected place is read from the line's own point 6 instead.
        Approx.Equal(rope.lineStrip!.GetPosition(6).AsVector2(), ConstraintRig.Handle(rope.Object).Position.AsVector2(), 1e-4f);
        var hinge = ConstraintRig.ConstraintsOn(a).Single(c => c.GetComponent<PinCollider>() is not null);
        Approx.Equal(new Vector2(-3.3f, 4.7f), ConstraintRig.Handle(hinge).Position.AsVector2(), 0.02f);

        rig.Tool.SelectKind(ConstraintKinds.Rope);
        rig.H.Step();
        Assert.All(handles, h => Assert.False(h.ActiveInHierarchy));

        // A captured selection zone shows them too, whatever the kind, until it goes.
        var zone = rig.Scene.CreateObject("Zone");
        rig.H.Touch.capturedSelectZone = zone;
        rig.H.Step();
        Assert.All(handles, h => Assert.True(h.ActiveInHierarchy));
        // The captured zone is destroyed but the field is not reset, so a destroyed zone must
        // count as none for the handles to hide again.
        rig.Scene.Destroy(zone);
        rig.H.Step(2);
        Assert.All(handles, h => Assert.False(h.ActiveInHierarchy));
        _ = b;
    }

    [Fact]
    public void The_joined_bodies_collide_from_the_first_frame_on_but_a_welds_never_do()
    {
        var rig = new ConstraintRig();
        var a = rig.Crate(new Vector2(-2f, 5f));
        var b = rig.Crate(new Vector2(2f, 5f));
        var c = rig.Crate(new Vector2(-2f, 3f));
        rig.Tool.SelectKind(ConstraintKinds.Rope);
        rig.H.Down(0, new Vector2(-2f, 5f));
        rig.H.Step();
        rig.H.Move(0, new Vector2(2f, 5f));
        rig.H.Step();
        rig.H.Up(0);
        rig.H.Step();
        var rope = a.GetComponents<DistanceJoint>().Single();
        // The flag is read one frame after the release frame, when the constraint's creation step,
        // which turns collision off for a moment, has already been followed by a frame that turns
        // it on again.
        rig.H.Step();
        Assert.True(rope.EnableCollision);

        rig.Gesture(ConstraintKinds.Weld, new Vector2(-2f, 3f), new Vector2(-2f, 4.7f));
        rig.H.Step(5);
        // The weld's fixed joint and its slider both sit on the lower crate. The check covers
        // both, since one joint that allowed collision would be enough to break the rule.
        Assert.All(c.GetComponents<Joint>(), j => Assert.False(j.EnableCollision));
        _ = b;
    }

    [Fact]
    public void Right_after_the_release_collision_is_on_and_the_watchers_creation_step_switches_it_off()
    {
        var rig = new ConstraintRig();
        var a = rig.Crate(new Vector2(-2f, 5f));
        rig.Crate(new Vector2(2f, 5f));
        rig.Tool.SelectKind(ConstraintKinds.Spring);
        rig.H.Down(0, new Vector2(-2f, 5f));
        rig.H.Step();
        rig.H.Move(0, new Vector2(2f, 5f));
        rig.H.Step();
        rig.H.Up(0);
        rig.H.Step();
        var spring = a.GetComponents<SpringJoint>().Single();
        // The release ran in this frame's per-frame pass; the constraint object's creation step has not.
        Assert.True(spring.EnableCollision);
        // Runs the creation step by itself, with no frame after it. A whole step would run the
        // creation and the switch back on together, and the moment with collision off could not be
        // seen.
        rig.Scene.RunPendingCreations();
        Assert.False(spring.EnableCollision);
        rig.H.Step();
        Assert.True(spring.EnableCollision);
    }

    /// <summary>
    /// Each row leaves the other speed at zero, so linear speed and spin must each be enough to
    /// tear the constraint without help from the other.
    /// </summary>
    [Theory]
    [InlineData(0f, 30000f)]
    [InlineData(500f, 0f)]
    public void A_constraint_whose_body_its_joints_throw_beyond_sane_speeds_tears(float speed, float spin)
    {
        var rig = new ConstraintRig();
        var a = rig.Crate(new Vector2(-2f, 5f));
        rig.Gesture(ConstraintKinds.Rod, new Vector2(-2f, 5f), new Vector2(1f, 5f));
        rig.H.Step();

        // Paused, so no step's solver limits the speed before the constraint's frame reads it.
        rig.H.SetTimeScale(0f);
        var body = a.GetComponent<Body>()!;
        body.Velocity = new Vector2(speed, 0f);
        body.AngularVelocity = spin;
        rig.H.Step();
        Assert.Empty(ConstraintRig.ConstraintsOn(a));
        Assert.Equal(0, ConstraintRig.Joints(a));
    }

    public static TheoryData<string> Refusals => new() { "bound", "widget" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void The_removal_kind_refuses_the_ground_and_a_release_over_a_widget(string what)
    {
        var rig = new ConstraintRig();
        var crate = rig.Crate(new Vector2(0f, 5f));
        rig.Tool.SelectKind(ConstraintKinds.Removal);
        if (what == "bound")
        {
            // A body whose root is tagged as a bound of the world: joinable, never removed.
            var holder = rig.Scene.CreateObject("Bound Holder");
            holder.Tag = Tags.Bound;
            var post = rig.Fixed(new Vector2(3f, 5f));
            // The post itself carries no bound tag, only its new parent does, so the refusal has
            // to come from looking at the root of the hierarchy and not at the body that was hit.
            post.SetParent(holder);
            rig.Gesture(ConstraintKinds.Removal, new Vector2(3f, 5f), new Vector2(3f, 5f));
            rig.H.Step();
            Assert.True(SceneObject.Exists(post));
            rig.Gesture(ConstraintKinds.Rope, new Vector2(3f, 5f), new Vector2(0f, 5f));
            Assert.Single(ConstraintRig.ConstraintsOn(post));
            return;
        }

        // Dragged from the crate onto the clear panel: the crate under the finger at the start does not count.
        var panel = rig.Scene.Find("Clear Panel")!.GetComponent<Engine.UI.RectLayout>()!.GetScreenRect().Center;
        var world = rig.H.WorldOf(panel);
        // The crate is put exactly where the release will fall. Without the widget check it would
        // be the body removed, so its survival is what proves the refusal.
        var wall = rig.Crate(world, name: "Under the panel");
        rig.Gesture(ConstraintKinds.Removal, new Vector2(0f, 5f), world);
        rig.H.Step();
        Assert.True(SceneObject.Exists(wall));
        Assert.True(SceneObject.Exists(crate));
    }

    [Fact]
    public void Removing_a_part_of_a_hierarchy_removes_it_from_its_root_and_a_handle_on_the_ground_can_still_go()
    {
        var rig = new ConstraintRig();
        var root = rig.Scene.CreateObject("Root");
        var part = rig.Crate(new Vector2(0f, 5f), name: "Part");
        part.SetParent(root);
        rig.Gesture(ConstraintKinds.Removal, new Vector2(0f, 5f), new Vector2(0f, 5f));
        rig.H.Step();
        // The gesture hit only the child, yet the parent, which has no body of its own, is gone:
        // removal climbs from the hit body to the top of its hierarchy.
        Assert.False(SceneObject.Exists(root));

        // A rope hung from a bound body hangs under that body's hierarchy; its handle is still removable.
        var bound = rig.Fixed(new Vector2(3f, 7f));
        bound.Tag = Tags.Bound;
        var crate = rig.Crate(new Vector2(3f, 4f));
        rig.Gesture(ConstraintKinds.Rope, new Vector2(3f, 6.7f), new Vector2(3f, 4f));
        // The rope was begun on the bound body, so its constraint has a root tagged as a bound. A
        // root check applied to handles too would refuse the tap below, which is why a handle must
        // be told apart from a body first.
        var constraint = ConstraintRig.ConstraintsOn(bound).Single();
        rig.Tool.SelectKind(ConstraintKinds.Removal);
        rig.H.Step(200);
        var at = ConstraintRig.Handle(constraint).Position.AsVector2();
        rig.Gesture(ConstraintKinds.Removal, at, at);
        rig.H.Step(2);
        Assert.False(SceneObject.Exists(constraint));
        Assert.Equal(0, ConstraintRig.Joints(bound));
        Assert.True(SceneObject.Exists(bound));
        Assert.True(SceneObject.Exists(crate));
    }
}
