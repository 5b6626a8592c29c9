/*
 * Runs the context menu's property actions on crates and checks the resulting body, layer, follow
 * and selection state along with the button labels. A typical test sets up state, opens a menu,
 * reads a label, calls the action and looks at the object. Actions close their menu, so a repeated
 * action needs a newly opened one. The menu's target decides the new state, which goes to the
 * whole selection if the target belongs to it and otherwise to the target alone; Remove and Follow
 * have rules of their own.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Menus;
using Knockabout.Game.Spawning;
using Knockabout.Game.Tests.Support;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Menus;

/// <summary>The property actions of the context menu and their checks, on the target alone and on a group.</summary>
public sealed class MenuActionTests
{
    /// <summary>Counts the activation messages an object receives.</summary>
    public sealed class ActivationProbe : Behaviour
    {
        public int Count { get; private set; }

        /// <summary>
        /// The tests never call this directly; it runs when the menu's Active action sends its
        /// message to the object.
        /// </summary>
        public void Active() => Count++;
    }

    /// <summary>
    /// These are the method names of ContextMenu, looked up by reflection. Renaming a method
    /// without changing its entry here makes GetMethod return null and the case fail.
    /// </summary>
    public static TheoryData<string> Actions => new() { "Follow", "Remove", "Freeze", "Active", "Gravity", "NoCollide", "Parent", "Copy" };

    [Theory]
    [MemberData(nameof(Actions))]
    public void Every_action_closes_the_menu_also_when_it_has_nothing_to_act_on(string action)
    {
        var h = new GameHarness();
        // A plain object with no body, followed below by no target at all: the two ways an action
        // can find nothing to work on.
        var bare = h.Scene.CreateObject("Bare");
        var menu = MenuScene.Open(h, bare);
        typeof(ContextMenu).GetMethod(action)!.Invoke(menu, null);
        Assert.Equal(Vector2.Zero, menu.TargetScale);

        var empty = MenuScene.Open(h, null);
        typeof(ContextMenu).GetMethod(action)!.Invoke(empty, null);
        Assert.Equal(Vector2.Zero, empty.TargetScale);
    }

    [Fact]
    public void A_rotation_lock_alone_counts_as_frozen_and_freeze_then_clears_it_instead_of_freezing()
    {
        var h = new GameHarness();
        var crate = h.Crate(new Vector2(0, 4));
        var body = MenuScene.BodyOf(crate);
        // Only rotation is locked, and the crate can still move, yet any single lock is enough for
        // the label and the action to treat it as frozen.
        body.FreezeRotation = true;
        var menu = MenuScene.Open(h, crate);
        Assert.True(MenuScene.Label(menu, ObjectNames.Freeze).toggle);

        menu.Freeze();
        Assert.False(body.IsAnyFrozen);

        body.Velocity = new Vector2(3, 1);
        body.AngularVelocity = 40f;
        // With no lock left, the same action now sets them all. It also clears the motion given
        // above, so none is left over when the body is released.
        MenuScene.Open(h, crate).Freeze();
        Assert.True(body.IsFullyFrozen);
        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.Equal(0f, body.AngularVelocity);
    }

    [Fact]
    public void In_a_group_the_targets_freeze_state_decides_for_all_and_parts_without_a_body_are_passed_over()
    {
        var h = new GameHarness();
        var target = h.Crate(new Vector2(0, 4));
        var a = h.Crate(new Vector2(2, 4));
        var b = h.Crate(new Vector2(4, 4));
        var part = h.Scene.CreateObject("Part", target);
        // The part has body data but no Body, so the action must skip it without stopping the rest
        // of the group.
        part.AddComponent<RigidBodyData>();
        // Only the target has a lock, and it stands second in the selection. Deciding by the first
        // object or by each object's own state would freeze a instead of clearing all.
        MenuScene.BodyOf(target).FreezeX = true;
        MenuScene.Select(h, a, target, b, part);

        MenuScene.Open(h, target).Freeze();
        Assert.All(new[] { target, a, b }, o => Assert.False(MenuScene.BodyOf(o).IsAnyFrozen));

        // The target is free after the first call, so this one freezes the whole group.
        MenuScene.Open(h, target).Freeze();
        Assert.All(new[] { target, a, b }, o => Assert.True(MenuScene.BodyOf(o).IsFullyFrozen));

        // The target outside the selection: it acts alone.
        MenuScene.Select(h, a, b);
        MenuScene.Open(h, target).Freeze();
        Assert.False(MenuScene.BodyOf(target).IsAnyFrozen);
        // The selected crates keep the locks from the previous call, since the target no longer
        // belongs to the selection.
        Assert.True(MenuScene.BodyOf(a).IsFullyFrozen);
    }

    /// <summary>
    /// Above zero counts as on and goes to 0; zero or below counts as off and goes to 1. So 0.5
    /// ends at 0, and -1 ends at 1 rather than back at a positive copy of itself.
    /// </summary>
    public static TheoryData<float, float, bool> GravityCases => new()
    {
        // gravity scale before, after, label on before
        { 2f, 0f, true },
        { 0f, 1f, false },
        { -1f, 1f, false },
        { 0.5f, 0f, true },
    };

    [Theory]
    [MemberData(nameof(GravityCases))]
    public void Gravity_switches_to_exactly_0_or_1(float before, float after, bool labelOn)
    {
        var h = new GameHarness();
        var crate = h.Crate(new Vector2(0, 4));
        MenuScene.BodyOf(crate).GravityScale = before;
        var menu = MenuScene.Open(h, crate);
        Assert.Equal(labelOn, MenuScene.Label(menu, ObjectNames.Gravity).toggle);

        menu.Gravity();
        Assert.Equal(after, MenuScene.BodyOf(crate).GravityScale);
    }

    [Fact]
    public void In_a_group_the_targets_gravity_decides_for_all()
    {
        var h = new GameHarness();
        var target = h.Crate(new Vector2(0, 4), gravity: true);
        var other = h.Crate(new Vector2(2, 4));
        // A scale of 2 differs from the target's, which shows below that the old value is not
        // restored: switched off and on again, this crate ends at 1.
        MenuScene.BodyOf(other).GravityScale = 2f;
        MenuScene.Select(h, target, other);

        MenuScene.Open(h, target).Gravity();
        Assert.Equal(0f, MenuScene.BodyOf(target).GravityScale);
        Assert.Equal(0f, MenuScene.BodyOf(other).GravityScale);
        MenuScene.Open(h, target).Gravity();
        Assert.Equal(1f, MenuScene.BodyOf(other).GravityScale);
    }

    [Fact]
    public void No_collide_goes_to_layer_6_and_back_to_0_not_to_the_layer_it_came_from_for_the_target_or_the_group()
    {
        var h = new GameHarness();
        var crate = h.Crate(new Vector2(0, 4));
        var child = h.Crate(new Vector2(0, 6));
        child.SetParent(crate);
        // Starting on layer 3 tells a return to the default layer from a return to the earlier
        // one: the crate goes 3, 6, 0.
        crate.Layer = 3;
        var menu = MenuScene.Open(h, crate);
        Assert.False(MenuScene.Label(menu, ObjectNames.NoCollide).toggle);
        menu.NoCollide();
        Assert.Equal(Layers.NoCollide, crate.Layer);
        // The layer is changed on the target alone; a crate parented to it keeps its own.
        Assert.Equal(0, child.Layer);

        menu = MenuScene.Open(h, crate);
        Assert.True(MenuScene.Label(menu, ObjectNames.NoCollide).toggle);
        menu.NoCollide();
        Assert.Equal(Layers.Default, crate.Layer);

        var part = h.Scene.CreateObject("Part");
        // Unlike freezing, the layer change needs no Body, so a selected part with body data alone
        // is moved too.
        part.AddComponent<RigidBodyData>();
        MenuScene.Select(h, crate, part);
        MenuScene.Open(h, crate).NoCollide();
        Assert.Equal(Layers.NoCollide, part.Layer);
    }

    [Fact]
    public void Remove_takes_a_handle_alone_else_the_selection_alone_else_the_targets_whole_top_level_object()
    {
        var h = new GameHarness();
        var target = h.Crate(new Vector2(0, 4));
        var a = h.Crate(new Vector2(2, 4));
        var handle = h.Scene.CreateObject("Handle", a);
        // The tag marks the object as a constraint handle. Opening the menu from it makes Remove
        // take the handle and spare the crate it hangs on, the target and the selection.
        handle.Tag = Tags.Constraint;
        MenuScene.Select(h, a);

        MenuScene.Open(h, target, origin: handle).Remove();
        h.Step();
        Assert.False(SceneObject.Exists(handle));
        Assert.True(SceneObject.Exists(a));
        Assert.Equal([a], h.Touch.selectedObjects);

        // Without a handle the selection goes first: a is removed though the menu was opened on
        // the target, which is not selected and survives.
        MenuScene.Open(h, target).Remove();
        h.Step();
        Assert.False(SceneObject.Exists(a));
        Assert.True(SceneObject.Exists(target));
        Assert.Empty(h.Touch.selectedObjects);

        // With the selection empty, removing the limb goes up to its topmost parent, so the target
        // and the limb disappear together.
        var limb = h.Crate(new Vector2(0, 5));
        limb.SetParent(target);
        MenuScene.Open(h, limb).Remove();
        h.Step();
        Assert.False(SceneObject.Exists(target));
        Assert.False(SceneObject.Exists(limb));
    }

    [Fact]
    public void Follow_starts_on_the_target_and_a_second_follow_on_another_object_only_switches_it_off()
    {
        var h = new GameHarness();
        var first = h.Crate(new Vector2(0, 4));
        var second = h.Crate(new Vector2(3, 4));
        var menu = MenuScene.Open(h, first);
        Assert.False(MenuScene.Label(menu, ObjectNames.Follow).toggle);
        menu.Follow();
        Assert.True(h.Touch.follow);
        Assert.Same(first, h.Touch.followGO);

        menu = MenuScene.Open(h, second);
        // The label tells whether the camera follows anything at all, so it is on for the second
        // crate although the first is the one followed.
        Assert.True(MenuScene.Label(menu, ObjectNames.Follow).toggle);
        menu.Follow();
        Assert.False(h.Touch.follow);
        Assert.Null(h.Touch.followGO);
    }

    [Fact]
    public void Active_goes_to_every_selected_object_in_a_group_and_to_the_target_alone_requiring_an_answer()
    {
        var h = new GameHarness();
        var target = h.Crate(new Vector2(0, 4));
        var other = h.Crate(new Vector2(2, 4));
        var silent = h.Crate(new Vector2(4, 4));
        var probes = new[] { target.AddComponent<ActivationProbe>(), other.AddComponent<ActivationProbe>() };
        MenuScene.Select(h, target, other, silent);

        MenuScene.Open(h, target).Active();
        Assert.Equal([1, 1], probes.Select(p => p.Count));
        // Sent to a group, the message may go unanswered by the silent crate without an error.
        // This has to be checked before the call on that crate alone, which does log one.
        Assert.DoesNotContain(h.Scene.Log.Lines, l => l.StartsWith("Error:", StringComparison.Ordinal));

        // Selecting nothing empties the selection, so the calls below act on their target alone.
        MenuScene.Select(h);
        MenuScene.Open(h, silent).Active();
        Assert.Contains(h.Scene.Log.Lines, l => l.StartsWith("Error:", StringComparison.Ordinal));
        MenuScene.Open(h, target).Active();
        // Only the target's count rises, from 1 to 2, as the other crate is no longer selected.
        Assert.Equal([2, 1], probes.Select(p => p.Count));
    }

    [Fact]
    public void A_target_without_a_body_leaves_freeze_and_gravity_labels_and_states_alone()
    {
        var h = new GameHarness();
        var bare = h.Scene.CreateObject("Bare");
        var menu = MenuScene.Open(h, bare);
        Assert.False(MenuScene.Label(menu, ObjectNames.Freeze).toggle);
        Assert.False(MenuScene.Label(menu, ObjectNames.Gravity).toggle);

        var body = h.Crate(new Vector2(0, 4));
        // The target is in the selection but has no state to decide by, so the crate beside it
        // stays as it was. Taking a missing body for "not frozen" or "gravity off" would freeze
        // the crate or set its gravity to 1.
        MenuScene.Select(h, bare, body);
        MenuScene.Open(h, bare).Freeze();
        MenuScene.Open(h, bare).Gravity();
        Assert.False(MenuScene.BodyOf(body).IsAnyFrozen);
        Assert.Equal(0f, MenuScene.BodyOf(body).GravityScale);
    }
}
