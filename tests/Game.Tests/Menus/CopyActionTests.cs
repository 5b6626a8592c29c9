/*
 * Copies objects through the context menu and checks what is stored, what stays in the scene and
 * what the spawn slot later produces. Copy fills CopyContainerMade, an active container at the
 * pointer whose inactive child holds the stored objects, and hands it to the spawn menu. A single
 * copy stores a clone and leaves the original in place, whereas a group copy stores the originals
 * and leaves clones under the old names. The pointer must be placed before Copy or Spawn, because
 * the stored offset and the spawn place both come from it.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Constraints;
using Knockabout.Game.Spawning;
using Knockabout.Game.Tests.Constraints;
using Knockabout.Game.Tests.Support;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Menus;

/// <summary>The Copy action: the copy container and its hidden paste container, single and group copies, and spawning the copy.</summary>
public sealed class CopyActionTests
{
    /// <summary>A hand-made ragdoll: a root without a body, tagged "Ragdoll", with two limb bodies.</summary>
    private static (SceneObject Root, SceneObject Upper, SceneObject Lower) Ragdoll(GameHarness h, Vector2 at)
    {
        // Limbs are ordinary crates hung under the root. Only the lower one is tilted, by 20
        // degrees, so a stored rotation shows whether the pose came from that limb or from the
        // upright root.
        var root = h.Scene.CreateObject("Human");
        root.Tag = Tags.Ragdoll;
        root.Position = new Vector3(at, 0f);
        var upper = h.Crate(at + new Vector2(0, 1.2f), name: "Upper");
        var lower = h.Crate(at, rotation: 20f, name: "Lower");
        upper.SetParent(root);
        lower.SetParent(root);
        return (root, upper, lower);
    }

    private static void PointAt(GameHarness h, Vector2 world)
    {
        // The mouse is set in screen pixels, and the step lets the game read it before the caller
        // goes on.
        h.Input.MoveMouse(h.ScreenOf(world));
        h.Step();
    }

    /// <summary>
    /// ActiveInHierarchy leaves out whatever sits under the inactive paste container, so stored
    /// objects do not count even when they share a name with a live one. The name must match
    /// exactly, "(Clone)" included.
    /// </summary>
    private static List<SceneObject> LiveNamed(GameHarness h, string name) =>
        h.Scene.LiveObjects.Where(o => o.Name == name && !o.IsDestroyed && o.ActiveInHierarchy).ToList();

    [Fact]
    public void A_single_copy_of_a_limb_stores_the_whole_ragdoll_at_the_limbs_place_and_leaves_the_scene_as_it_was()
    {
        var h = new GameHarness();
        var (root, _, lower) = Ragdoll(h, new Vector2(2, 3));
        // The pointer is kept away from the ragdoll so that the container's place and the stored
        // object's place can be told apart.
        PointAt(h, new Vector2(-1, 6));
        var menu = MenuScene.Open(h, lower);
        menu.Copy();
        h.Step();

        var box = menu.CopyContainerMade!;
        Assert.Equal(ObjectNames.CopyContainer, box.Name);
        Assert.Null(box.Parent);
        Assert.True(box.ActiveInHierarchy);
        Approx.Equal(new Vector2(-1, 6), new Vector2(box.Position.X, box.Position.Y), 1e-3f);
        var paste = Assert.Single(box.Children);
        Assert.Equal(ObjectNames.PasteContainer, paste.Name);
        // The container itself stays active; switching off this child alone is what hides the
        // stored objects.
        Assert.False(paste.ActiveSelf);
        var stored = Assert.Single(paste.Children);
        Assert.Equal("Human(Clone)", stored.Name);
        Assert.Equal(2, stored.ChildCount);
        Approx.Equal(lower.Position, stored.Position, 1e-3f);
        // The root was never turned, so 20 degrees can only come from the limb the menu was opened
        // on.
        Assert.Equal(20f, stored.Rotation, 3);
        Assert.Same(box, h.Handles.SpawnMenu!.Menu.copy);
        Assert.True(root.ActiveInHierarchy);
        Assert.Null(root.Parent);
    }

    [Fact]
    public void A_group_copy_swaps_identities_in_one_frame_keeping_the_joint_between_the_copies()
    {
        var h = new GameHarness();
        var a = h.Crate(new Vector2(0, 4), name: "A");
        var b = h.Crate(new Vector2(3, 4), name: "B");
        // The joint's length equals the gap between the crates, 3 units, so it does not pull them
        // out of place before the positions are compared.
        var rope = a.AddComponent<DistanceJoint>();
        rope.ConnectedBody = b.GetComponent<Body>();
        rope.ConnectedAnchor = Vector2.Zero;
        rope.Distance = 3f;
        h.Touch.followGO = b;
        MenuScene.Select(h, a, b);
        var menu = MenuScene.Open(h, a);
        PointAt(h, new Vector2(1, 6));

        // Read before Copy, since the spawn offset is measured from where the crate stands at that
        // moment.
        var placeA = a.Position;
        menu.Copy();
        h.Step();

        Assert.Empty(h.Touch.selectedObjects);
        Assert.Empty(LiveNamed(h, ObjectNames.CopyContainerClone));
        Assert.False(a.ActiveInHierarchy);
        Assert.False(b.ActiveInHierarchy);
        // The follow target is still the original, which now lies inactive in the store, and not
        // the clone that took its place.
        Assert.Same(b, h.Touch.followGO);
        var copyA = Assert.Single(LiveNamed(h, "A"));
        var copyB = Assert.Single(LiveNamed(h, "B"));
        Assert.NotSame(a, copyA);
        Assert.Null(copyA.Parent);
        Approx.Equal(a.Position, copyA.Position, 1e-3f);
        Approx.Equal(b.Position, copyB.Position, 1e-3f);
        // The clones must be joined to each other. A joint still pointing at the original b would
        // tie the live crate to a stored one.
        Assert.Same(copyB.GetComponent<Body>(), copyA.GetComponent<DistanceJoint>()!.ConnectedBody);

        // The stored originals keep their joint; spawning the copy brings a new pair, joined again.
        var paste = menu.CopyContainerMade!.GetChild(0);
        Assert.Equal([a, b], paste.Children);
        // The slot is the spawn button whose spawner holds this very container. Single makes the
        // test fail if there is no such button or more than one.
        var slot = h.Handles.SpawnMenu!.Menu.SpawnButtons.Select(SpawnMenuSorting.SpawnerOf).Single(s => s is not null && ReferenceEquals(s.GO, menu.CopyContainerMade))!;
        PointAt(h, new Vector2(-3, 8));
        slot.Spawn();
        h.Step();
        // Two live objects are now named "A", the clone left by the copy and the newly spawned
        // one, so the known clone is excluded.
        var spawned = LiveNamed(h, "A").Single(o => !ReferenceEquals(o, copyA));
        // Spawned at the pointer plus the offset it had from the pointer when it was copied.
        var expected = new Vector3(-3, 8, 0) + (placeA - new Vector3(1, 6, 0));
        // A was at (0, 4) with the pointer at (1, 6), an offset of (-1, -2). From the pointer at
        // (-3, 8) the new A belongs near (-4, 6).
        Approx.Equal(new Vector2(expected.X, expected.Y), new Vector2(spawned.Position.X, spawned.Position.Y), 0.05f);
        var partner = spawned.GetComponent<DistanceJoint>()!.ConnectedBody!.Object;
        Assert.NotSame(copyB, partner);
        Assert.NotSame(b, partner);
        Assert.True(partner.ActiveInHierarchy);
    }

    [Fact]
    public void A_group_copy_of_two_crates_joined_by_a_rope_stores_the_rope_and_spawns_a_new_rope_between_the_new_pair()
    {
        var rig = new ConstraintRig();
        var h = rig.H;
        var a = rig.Crate(new Vector2(-1, 5), name: "A");
        var b = rig.Crate(new Vector2(2, 5), name: "B");
        rig.Gesture(ConstraintKinds.Rope, new Vector2(-1, 5), new Vector2(2, 5));
        // The rope tool is switched off once the rope is drawn, before the menu is used.
        rig.Tool.SelectKind(ConstraintKinds.Off);
        Assert.Single(ConstraintRig.ConstraintsOn(a));
        MenuScene.Select(h, a, b);
        var menu = MenuScene.Open(h, a);
        menu.Copy();
        h.Step();

        var copyA = Assert.Single(LiveNamed(h, "A"));
        var copyB = Assert.Single(LiveNamed(h, "B"));
        var rope = ConstraintRig.ConstraintsOn(copyA).Single().GetComponent<RopeRender>()!;
        // The drawn rope and the physics joint keep separate references to the far end, so both
        // are checked to lead to the copied partner.
        Assert.Same(copyB, rope.parent3);
        Assert.Same(copyB.GetComponent<Body>(), copyA.GetComponent<DistanceJoint>()!.ConnectedBody);

        var slot = h.Handles.SpawnMenu!.Menu.SpawnButtons.Select(SpawnMenuSorting.SpawnerOf).Single(s => s is not null && ReferenceEquals(s.GO, menu.CopyContainerMade))!;
        PointAt(h, new Vector2(0, 8));
        slot.Spawn();
        h.Step();
        var newA = LiveNamed(h, "A").Single(o => !ReferenceEquals(o, copyA));
        var newB = LiveNamed(h, "B").Single(o => !ReferenceEquals(o, copyB));
        Assert.Same(newB.GetComponent<Body>(), newA.GetComponent<DistanceJoint>()!.ConnectedBody);
        // The spawned pair has to be joined within itself as well, with no reference left to the
        // first copies.
        Assert.Same(newB, ConstraintRig.ConstraintsOn(newA).Single().GetComponent<RopeRender>()!.parent3);
    }

    /// <summary>
    /// Both limbs lead to the same root, which therefore stands once in the store, in the place of
    /// the first selected limb and before the crate.
    /// </summary>
    [Fact]
    public void Two_selected_limbs_of_one_ragdoll_move_it_into_the_paste_container_once()
    {
        var h = new GameHarness();
        var (root, upper, lower) = Ragdoll(h, new Vector2(0, 3));
        var crate = h.Crate(new Vector2(4, 4));
        MenuScene.Select(h, upper, lower, crate);
        var menu = MenuScene.Open(h, lower);
        menu.Copy();
        h.Step();

        Assert.Equal([root, crate], menu.CopyContainerMade!.GetChild(0).Children);
        // The one live "Human" is the clone; the original root is inactive in the store.
        Assert.Single(LiveNamed(h, "Human"));
        Assert.False(root.ActiveInHierarchy);
    }

    [Fact]
    public void A_group_copy_after_a_paused_drag_keeps_the_originals_stored_rather_than_freeing_them_with_the_selection_container()
    {
        var h = new GameHarness();
        var a = h.Crate(new Vector2(0, 4), name: "A");
        var b = h.Crate(new Vector2(3, 4), name: "B");
        MenuScene.Select(h, a, b);
        MenuScene.GatherByPausedDrag(h, new Vector2(0, 4));
        // Confirms the starting point: the drag has moved the selected crates under the selection
        // container.
        Assert.Same(h.Touch.thisSelectContainer, a.Parent);

        var menu = MenuScene.Open(h, a);
        menu.Copy();
        // Several frames pass so that the emptied selection container is really gone before the
        // stored crates are checked. Had they still been its children, they would have gone with
        // it.
        h.Step(3);

        Assert.False(a.ActiveInHierarchy);
        Assert.False(b.ActiveInHierarchy);
        Assert.Equal([a, b], menu.CopyContainerMade!.GetChild(0).Children);
        Assert.Single(LiveNamed(h, "A"));
        Assert.Single(LiveNamed(h, "B"));
        Assert.False(SceneObject.Exists(h.Touch.thisSelectContainer));
    }

    [Fact]
    public void A_second_copy_removes_the_first_container_and_the_slot_then_spawns_the_new_copy()
    {
        var h = new GameHarness();
        var first = h.Crate(new Vector2(0, 4), name: "First");
        var second = h.Crate(new Vector2(3, 4), name: "Second");
        var one = MenuScene.Open(h, first);
        one.Copy();
        h.Step();
        var two = MenuScene.Open(h, second);
        two.Copy();
        h.Step();

        Assert.False(SceneObject.Exists(one.CopyContainerMade));
        Assert.Single(LiveNamed(h, ObjectNames.CopyContainer));
        // Looking the slot up by the second container shows that the button now refers to the new
        // copy.
        var slot = h.Handles.SpawnMenu!.Menu.SpawnButtons.Select(SpawnMenuSorting.SpawnerOf).Single(s => s is not null && ReferenceEquals(s.GO, two.CopyContainerMade))!;
        slot.Spawn();
        h.Step();
        // The stored clone bears the same name but is inactive, so the one match is the object
        // just spawned.
        Assert.Single(LiveNamed(h, "Second(Clone)"));
        Assert.Empty(LiveNamed(h, "First(Clone)"));
    }

    [Fact]
    public void Without_a_spawn_menu_the_copy_is_made_but_handed_to_nobody()
    {
        var h = new GameHarness();
        var crate = h.Crate(new Vector2(0, 4));
        // The spawn menu still exists but no longer carries its tag, so Copy finds none to hand
        // the container to.
        h.Handles.SpawnMenu!.Menu.Object.Tag = SceneObject.DefaultTag;
        var menu = MenuScene.Open(h, crate);
        menu.Copy();
        h.Step();

        Assert.True(SceneObject.Exists(menu.CopyContainerMade));
        Assert.Null(h.Handles.SpawnMenu.Menu.copy);
    }
}
