/*
 * Plays the life of a selection in the touch controller: a finger at rest opens a zone, moving it
 * fills selectedObjects, and a paused drag of a selected body gathers the selected hierarchies
 * under a container. Several tests fill the list directly to skip the zone. The list, the
 * container and the tint are separate pieces of state that frames bring into line, so the tests
 * step the scene after changing one and before reading another. The last test covers ZoneSelect, a
 * trigger that writes into the same list.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Interaction;
using Knockabout.Game.Spawning;
using Knockabout.Game.Tests.Menus;
using Knockabout.Game.Tests.Support;

namespace Knockabout.Game.Tests.Interaction;

/// <summary>The selection zone under a resting finger, the selection rules, the selection container and the list's upkeep.</summary>
public sealed class SelectionZoneTests
{
    /// <summary>
    /// What a selected sprite is painted with: white at an opacity of 0.7, as against plain white
    /// when it is not selected.
    /// </summary>
    private static readonly ColorF Tint = new(1f, 1f, 1f, 0.7f);

    private static SceneObject SpriteCrate(GameHarness h, Vector2 at, float z = 0f)
    {
        var crate = h.Crate(at);
        crate.Position = new Vector3(at, z);
        crate.AddComponent<SpriteRenderer>();
        return crate;
    }

    /// <summary>A finger rests at <paramref name="from"/> until the zone opens, then moves to <paramref name="to"/>.</summary>
    private static void DrawZone(GameHarness h, Vector2 from, Vector2 to)
    {
        h.Down(0, from);
        // Thirty frames are half a second of rest, enough for the zone to open; the check that
        // follows stops the test if it did not.
        h.Step(30);
        Assert.True(SceneObject.Exists(h.Touch.capturedSelectZone));
        h.Move(0, to);
        h.Step();
    }

    /// <summary>
    /// Points against the rectangle from (0, 0) to (30, 40): one within, two corners, one more
    /// corner shared with the other diagonal, and two that miss an edge by 0.001.
    /// </summary>
    public static TheoryData<Vector2, bool> RangeCases => new()
    {
        { new Vector2(10, 20), true },
        { new Vector2(0, 0), true },
        { new Vector2(30, 40), true },
        { new Vector2(0, 40), true },
        { new Vector2(-0.001f, 20), false },
        { new Vector2(10, 40.001f), false },
    };

    [Theory]
    [MemberData(nameof(RangeCases))]
    public void The_range_includes_its_edges_whichever_corner_comes_first(Vector2 point, bool inside)
    {
        // One rectangle given by three pairs of opposite corners, so an answer that relied on the
        // first corner being the smaller would differ.
        Assert.Equal(inside, TouchSelection.IsInRange(new Vector2(0, 0), new Vector2(30, 40), point));
        Assert.Equal(inside, TouchSelection.IsInRange(new Vector2(30, 40), new Vector2(0, 0), point));
        Assert.Equal(inside, TouchSelection.IsInRange(new Vector2(0, 40), new Vector2(30, 0), point));
    }

    [Fact]
    public void A_zone_drawn_from_lower_right_to_upper_left_selects_as_the_other_way_with_its_pivot_at_1_0()
    {
        var a = new GameHarness();
        var inA = SpriteCrate(a, new Vector2(1, 4));
        SpriteCrate(a, new Vector2(5, 4));
        DrawZone(a, new Vector2(3, 2), new Vector2(-1, 6));
        var zone = a.Touch.capturedSelectZone!.GetComponent<RectLayout>()!;
        // The pivot sits on the corner where the finger started, here the lower right, so the
        // rectangle grows away from it.
        Assert.Equal(new Vector2(1, 0), zone.Pivot);
        var rect = zone.GetScreenRect();
        Approx.Equal(Vector2.Min(a.ScreenOf(new Vector2(3, 2)), a.ScreenOf(new Vector2(-1, 6))), new Vector2(rect.X, rect.Y), 0.5f);
        // The harness's view shows 60 px to the unit, so the 4 by 4 zone measures 240 by 240 px.
        Approx.Equal(new Vector2(4, 4) * 60f, new Vector2(rect.Width, rect.Height), 0.5f);

        var b = new GameHarness();
        var inB = SpriteCrate(b, new Vector2(1, 4));
        SpriteCrate(b, new Vector2(5, 4));
        DrawZone(b, new Vector2(-1, 6), new Vector2(3, 2));
        // The crates belong to two separate scenes, so each selection is compared by name with the
        // crate of its own scene.
        Assert.Equal([inA.Name], a.Touch.selectedObjects.Select(o => o.Name));
        Assert.Equal([inB.Name], b.Touch.selectedObjects.Select(o => o.Name));
        Assert.Equal(Tint, inA.GetComponent<SpriteRenderer>()!.Color);
    }

    [Fact]
    public void Attached_parts_are_selected_bodies_at_z_minus_10_and_bare_objects_are_not()
    {
        var h = new GameHarness();
        var near = SpriteCrate(h, new Vector2(0, 4), z: -9.99f);
        var far = SpriteCrate(h, new Vector2(1, 4), z: -10f);
        var part = h.Scene.CreateObject("Part");
        part.Position = new Vector3(-1, 4, 0);
        // The part carries RigidBodyData but no Body, and that is enough to be selectable.
        part.AddComponent<RigidBodyData>();
        var bare = h.Scene.CreateObject("Bare");
        bare.Position = new Vector3(0, 5, 0);

        // The zone surrounds all four objects, leaving only depth and components to decide: z has
        // to be above -10, so -9.99 is in and -10 is out.
        DrawZone(h, new Vector2(-3, 2), new Vector2(3, 6));
        Assert.Contains(near, h.Touch.selectedObjects);
        Assert.Contains(part, h.Touch.selectedObjects);
        Assert.DoesNotContain(far, h.Touch.selectedObjects);
        Assert.DoesNotContain(bare, h.Touch.selectedObjects);
    }

    [Fact]
    public void Opening_keeps_the_old_selection_until_the_finger_moves_and_the_end_of_the_touch_keeps_selection_and_tint()
    {
        var h = new GameHarness();
        var old = SpriteCrate(h, new Vector2(6, 4));
        var fresh = SpriteCrate(h, new Vector2(0, 4));
        h.Touch.selectedObjects.Add(old);
        // Painted first, so that finding the old crate white later proves the tint was taken off.
        h.Touch.PaintSelected();

        h.Down(0, new Vector2(-2, 2));
        h.Step(30);
        // The open zone has not been moved yet, so the earlier selection must still stand.
        Assert.Equal([old], h.Touch.selectedObjects);
        h.Move(0, new Vector2(2, 6));
        h.Step();
        Assert.Equal([fresh], h.Touch.selectedObjects);
        Assert.Equal(ColorF.White, old.GetComponent<SpriteRenderer>()!.Color);

        h.Up(0);
        h.Step(2);
        Assert.False(SceneObject.Exists(h.Touch.capturedSelectZone));
        Assert.Equal([fresh], h.Touch.selectedObjects);
        Assert.Equal(Tint, fresh.GetComponent<SpriteRenderer>()!.Color);
    }

    [Fact]
    public void While_paused_dragging_one_selected_body_moves_every_selected_hierarchy_and_a_ragdoll_root_goes_in_once()
    {
        var h = new GameHarness();
        var crate = h.Crate(new Vector2(4, 4));
        var root = h.Scene.CreateObject("Ragdoll Root");
        var limbA = h.Crate(new Vector2(0, 4), name: "Limb A");
        var limbB = h.Crate(new Vector2(0, 5.5f), name: "Limb B");
        limbA.SetParent(root);
        limbB.SetParent(root);
        h.Touch.selectedObjects.AddRange([limbA, limbB, crate]);
        h.SetTimeScale(0f);

        // The first drag gathers the selection in a container at the finger; the next ones move it.
        h.Down(0, new Vector2(4, 4));
        h.Step();
        h.Move(0, new Vector2(4.5f, 4));
        h.Step();
        h.Move(0, new Vector2(5.5f, 6));
        h.Step();

        var box = h.Touch.thisSelectContainer!;
        // Both limbs lead up to the same root, which is added once and as a whole; the crate has
        // no parent and goes in itself.
        Assert.Equal([root, crate], box.Children);
        // The move to (4.5, 4) only sets up the container, so the distance counted is from there
        // to (5.5, 6): (1, 2) for everything in it. The crate goes from (4, 4) to (5, 6), and the
        // limbs keep their spacing.
        Approx.Equal(new Vector2(5, 6), new Vector2(crate.Position.X, crate.Position.Y), 1e-3f);
        Approx.Equal(new Vector2(1, 6), new Vector2(limbA.Position.X, limbA.Position.Y), 1e-3f);
        Approx.Equal(new Vector2(1, 7.5f), new Vector2(limbB.Position.X, limbB.Position.Y), 1e-3f);

        // An emptied selection lets the hierarchies go and the container dissolves.
        h.Up(0);
        h.Step();
        h.Touch.selectedObjects.Clear();
        h.Step();
        Assert.Null(root.Parent);
        Assert.Null(crate.Parent);
        Assert.False(SceneObject.Exists(box));
    }

    [Fact]
    public void A_touch_on_a_selected_body_while_time_runs_leaves_no_holding_joint_behind_at_the_release()
    {
        var h = new GameHarness();
        var a = h.Crate(new Vector2(0, 4));
        var b = h.Crate(new Vector2(3, 4));
        h.Touch.selectedObjects.AddRange([a, b]);
        MenuScene.GatherByPausedDrag(h, new Vector2(0, 4));
        // The container outlives the paused drag, so the next touch meets a selection that is
        // already gathered.
        Assert.True(SceneObject.Exists(h.Touch.thisSelectContainer));

        h.SetTimeScale(1f);
        h.Down(0, new Vector2(3.5f, 4));
        h.Step();
        Assert.Same(h.Touch.thisSelectContainer, h.Touch.GOtarget);
        // The container is the target, yet the joint sits on the touched body, so the release has
        // to clean up an object other than GOtarget.
        Assert.Equal(1, GameHarness.TargetJointCount(b));
        h.Move(0, new Vector2(6, 6));
        h.Step(5);
        h.Up(0);
        h.Step();

        Assert.Equal(0, GameHarness.TargetJointCount(a) + GameHarness.TargetJointCount(b));
    }

    [Fact]
    public void The_upkeep_drops_one_destroyed_entry_of_a_run_per_frame()
    {
        var h = new GameHarness();
        var a = h.Crate(new Vector2(0, 4));
        var b = h.Crate(new Vector2(2, 4));
        var c = h.Crate(new Vector2(4, 4));
        h.Touch.selectedObjects.AddRange([a, b, c]);
        h.Scene.Destroy(a);
        h.Scene.Destroy(b);
        h.Step();
        h.Step();
        // Both a and b are destroyed, but after two frames only one entry has gone. Code that
        // reads the list can therefore still meet a destroyed object and has to check for it.
        Assert.Equal([b, c], h.Touch.selectedObjects);
        h.Step();
        Assert.Equal([c], h.Touch.selectedObjects);
    }

    [Fact]
    public void A_zone_select_trigger_tints_what_enters_green_makes_it_the_whole_selection_and_white_when_it_leaves()
    {
        var h = new GameHarness();
        var area = h.Scene.CreateObject("Select Area");
        area.Position = new Vector3(0, 8, 0);
        var trigger = area.AddComponent<BoxCollider>();
        trigger.Size = new Vector2(2, 2);
        trigger.IsTrigger = true;
        area.AddComponent<ZoneSelect>();
        var old = h.Crate(new Vector2(6, 4));
        h.Touch.selectedObjects.Add(old);

        var visitor = SpriteCrate(h, new Vector2(-3, 8));
        MenusBody(visitor).Velocity = new Vector2(6, 0);
        // At 6 units a second, 20 frames carry the visitor 2 units, from x -3 to about -1, the
        // left edge of the trigger, so it overlaps. The 60 frames after that are worth 6 more
        // units, well past the right edge at 1.
        h.Step(20);
        // The crate selected beforehand is gone from the list: entering replaces the selection and
        // does not add to it.
        Assert.Equal([visitor], h.Touch.selectedObjects);
        Assert.Equal(new ColorF(0f, 1f, 0f, 1f), visitor.GetComponent<SpriteRenderer>()!.Color);
        h.Step(60);
        Assert.Equal(ColorF.White, visitor.GetComponent<SpriteRenderer>()!.Color);
    }

    private static Body MenusBody(SceneObject o) => o.GetComponent<Body>()!;
}
