/*
 * Calls Parent() on menus that MenuScene.Open creates directly, so no gesture is involved, and
 * checks the hierarchy, bodies and joints one step later. The selection list and the menu's origin
 * steer the action: with a free origin the selected bodies are attached to the target, while with
 * an attached part as origin parts are released. An attached part has no Body of its own; its mass
 * and centre of mass wait in a RigidBodyData until release builds a Body from them again.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Spawning;
using Knockabout.Game.Tests.Support;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Menus;

/// <summary>The Parent action: attaching selected bodies to the target, releasing attached parts with their masses, and its check.</summary>
public sealed class ParentActionTests
{
    /// <summary>
    /// Mass and centre are set explicitly, so a test can give each crate its own values and notice
    /// when a record is lost or swapped.
    /// </summary>
    private static SceneObject Crate(GameHarness h, Vector2 at, float mass, Vector2 centre, string name)
    {
        var crate = h.Crate(at, name: name);
        var body = MenuScene.BodyOf(crate);
        body.Mass = mass;
        body.CenterOfMass = centre;
        return crate;
    }

    /// <summary>One joint of each kind on <paramref name="o"/> toward <paramref name="other"/>.</summary>
    private static void Joints(SceneObject o, SceneObject other)
    {
        var to = MenuScene.BodyOf(other);
        o.AddComponent<DistanceJoint>().ConnectedBody = to;
        o.AddComponent<FixedJoint>().ConnectedBody = to;
        o.AddComponent<SliderJoint>().ConnectedBody = to;
        o.AddComponent<SpringJoint>().ConnectedBody = to;
        o.AddComponent<HingeJoint>().ConnectedBody = to;
    }

    /// <summary>
    /// Sorting makes the result independent of the order in which joints were added, and repeats
    /// are kept: two hinges would read "HingeJoint,HingeJoint".
    /// </summary>
    private static string JointKinds(SceneObject o) =>
        string.Join(",", o.GetComponents<Joint>().Select(j => j.GetType().Name).Order());

    [Fact]
    public void Parent_on_a_free_body_with_nothing_selected_only_removes_its_distance_fixed_and_slider_joints()
    {
        var h = new GameHarness();
        var crate = Crate(h, new Vector2(0, 4), 2f, Vector2.Zero, "Crate");
        var other = Crate(h, new Vector2(3, 4), 2f, Vector2.Zero, "Other");
        Joints(crate, other);
        MenuScene.Open(h, crate).Parent();
        h.Step();

        // Of the five joints added, only the hinge and the spring remain.
        Assert.Equal("HingeJoint,SpringJoint", JointKinds(crate));
        Assert.NotNull(crate.GetComponent<Body>());
        Assert.Null(crate.Parent);
        Assert.Null(other.Parent);
    }

    [Fact]
    public void Attaching_makes_the_other_selected_bodies_parts_of_the_target_each_remembering_its_own_mass()
    {
        var h = new GameHarness();
        var target = Crate(h, new Vector2(0, 4), 3f, Vector2.Zero, "Target");
        var a = Crate(h, new Vector2(2, 4), 2f, new Vector2(0.1f, -0.2f), "A");
        var b = Crate(h, new Vector2(-2, 5), 5f, Vector2.Zero, "B");
        // A turned crate shows that attaching keeps the world rotation as well as the position.
        b.LocalRotation = 30f;
        // The anchor stays out of the selection, so A's joints lead to a body that the action does
        // not attach.
        Joints(a, Crate(h, new Vector2(8, 8), 1f, Vector2.Zero, "Anchor"));
        var bare = h.Scene.CreateObject("Bare");
        // The list holds two entries that must be passed over: the target, which cannot become its
        // own part, and an object without a Body.
        MenuScene.Select(h, a, target, bare, b);

        MenuScene.Open(h, target).Parent();
        h.Step();

        foreach (var (part, mass, centre, at) in new[] { (a, 2f, new Vector2(0.1f, -0.2f), new Vector2(2, 4)), (b, 5f, Vector2.Zero, new Vector2(-2, 5)) })
        {
            Assert.Same(target, part.Parent);
            Assert.Null(part.GetComponent<Body>());
            var record = part.GetComponent<RigidBodyData>()!;
            Assert.Equal(mass, record.mass, 4);
            Approx.Equal(centre, record.centreOfMass, 1e-4f);
            // With its own Body gone, the part's collider now belongs to the target's body.
            Assert.Same(MenuScene.BodyOf(target), part.GetComponent<Collider>()!.AttachedBody);
        }

        // The joints left on A (spring, hinge) may tug it during the step; B, free of joints, stays put.
        Approx.Equal(new Vector2(-2, 5), new Vector2(b.Position.X, b.Position.Y), 1e-3f);
        Assert.Equal(30f, b.Rotation, 3);
        Assert.Equal("HingeJoint,SpringJoint", JointKinds(a));
        Assert.Null(bare.Parent);
        // The target keeps its Body, so it needs no record.
        Assert.Null(target.GetComponent<RigidBodyData>());

        // A later menu opened on a part shows the Parent label on; on the target it shows off.
        Assert.True(MenuScene.Label(MenuScene.Open(h, target, origin: a), ObjectNames.Parent).toggle);
        Assert.False(MenuScene.Label(MenuScene.Open(h, target), ObjectNames.Parent).toggle);
        // MenuScene.Open replaces a null origin with the target, so here the part is both target
        // and origin.
        Assert.True(MenuScene.Label(MenuScene.Open(h, a, origin: null), ObjectNames.Parent).toggle);
    }

    [Fact]
    public void Releasing_a_selection_of_parts_frees_each_with_its_remembered_mass_and_passes_over_the_rest()
    {
        var h = new GameHarness();
        var target = Crate(h, new Vector2(0, 4), 3f, Vector2.Zero, "Target");
        var a = Crate(h, new Vector2(2, 4), 2f, Vector2.Zero, "A");
        var b = Crate(h, new Vector2(-2, 4), 5f, Vector2.Zero, "B");
        var free = Crate(h, new Vector2(4, 4), 1f, Vector2.Zero, "Free");
        MenuScene.Select(h, a, b);
        MenuScene.Open(h, target).Parent();
        h.Step();

        MenuScene.Select(h, a, b, free);
        // Origin a is already attached, which turns the same action into a release; the target is
        // only the menu's subject.
        MenuScene.Open(h, target, origin: a).Parent();
        h.Step();

        Assert.Null(a.Parent);
        Assert.Null(b.Parent);
        Assert.Equal(2f, MenuScene.BodyOf(a).Mass, 4);
        Assert.Equal(5f, MenuScene.BodyOf(b).Mass, 4);
        Assert.Null(a.GetComponent<RigidBodyData>());
        Assert.Null(b.GetComponent<RigidBodyData>());
        // Free was selected but never attached, so it has no record to restore and keeps its mass
        // of 1.
        Assert.Equal(1f, MenuScene.BodyOf(free).Mass, 4);
        // The collider has moved back from the target's body to the part's newly made one.
        Assert.Same(MenuScene.BodyOf(a), a.GetComponent<Collider>()!.AttachedBody);
    }

    [Fact]
    public void One_part_released_with_nothing_selected_frees_it_and_strips_the_targets_length_joints()
    {
        var h = new GameHarness();
        var target = Crate(h, new Vector2(0, 4), 3f, Vector2.Zero, "Target");
        var part = Crate(h, new Vector2(2, 4), 4f, new Vector2(0.2f, 0f), "Part");
        var anchor = Crate(h, new Vector2(0, 7), 1f, Vector2.Zero, "Anchor");
        MenuScene.Select(h, part);
        MenuScene.Open(h, target).Parent();
        h.Step();
        // The joints are added after attaching, so any that disappear were removed by the release.
        Joints(target, anchor);

        // Called without objects, this empties the selection, leaving the menu's origin as the
        // only part to release.
        MenuScene.Select(h);
        MenuScene.Open(h, target, origin: part).Parent();
        h.Step();

        Assert.Null(part.Parent);
        var body = MenuScene.BodyOf(part);
        Assert.Equal(4f, body.Mass, 4);
        // The centre differs from zero, so a body rebuilt with a default centre would fail here.
        Approx.Equal(new Vector2(0.2f, 0f), body.CenterOfMass, 1e-4f);
        Assert.Equal(1f, body.GravityScale);
        Assert.Equal("HingeJoint,SpringJoint", JointKinds(target));
    }

    [Fact]
    public void An_attached_part_is_grabbed_by_the_body_it_rides_on()
    {
        var h = new GameHarness();
        var target = Crate(h, new Vector2(0, 4), 3f, Vector2.Zero, "Target");
        var part = Crate(h, new Vector2(1.5f, 4), 2f, Vector2.Zero, "Part");
        MenuScene.Select(h, part);
        MenuScene.Open(h, target).Parent();
        h.Step();
        // Clears the selection so that the press below acts on an unselected body.
        MenuScene.Select(h);

        h.Down(0, new Vector2(1.5f, 4));
        h.Step();
        // The press lands on the part's centre, yet the target is held: the part's collider is
        // attached to the target's body, which also receives the grab's joint.
        Assert.Same(target, h.Touch.GOtarget);
        Assert.Equal(1, GameHarness.TargetJointCount(target));
    }
}
