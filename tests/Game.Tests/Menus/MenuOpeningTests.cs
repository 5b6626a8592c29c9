/*
 * Feeds scripted fingers and mouse buttons to a GameHarness, steps the scene, and then looks up
 * the ContextMenu objects that exist and what they point at. Input calls only set up a press, move
 * or lift; the steps after them are the frames in which the game reacts, so the step counts decide
 * what each assertion sees. One test skips the gesture, calls the touch controller directly and
 * runs the pending creations itself. World points go through h.ScreenOf wherever an input call
 * expects screen coordinates.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.UI;
using Knockabout.Game.Menus;
using Knockabout.Game.Tests.Support;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Menus;

/// <summary>Opening a context menu: by a finger resting on a body, by a right-click, and what the touch then may do.</summary>
public sealed class MenuOpeningTests
{
    private static List<ContextMenu> Menus(GameHarness h) => h.Scene.FindAll<ContextMenu>();

    [Fact]
    public void A_finger_resting_on_a_crate_grows_its_menu_out_of_the_finger_and_a_tapped_entry_acts_and_closes_it()
    {
        var h = new GameHarness();
        var crate = h.Crate(new Vector2(0, 4));
        h.Down(0, new Vector2(0, 4));
        h.Step(20);
        Assert.Empty(Menus(h));
        // Brackets the hold delay: no menu after 20 steps, one by 30 steps.
        h.Step(10);

        var menu = Assert.Single(Menus(h));
        Assert.Same(crate, menu.trg);
        Assert.Same(crate, menu.origin);
        var panel = menu.Object.GetComponent<RectLayout>()!;
        Approx.Equal(h.ScreenOf(new Vector2(0, 4)), panel.GetScreenRect().Center, 0.5f);
        // The panel is caught while still growing, so its size is below the TargetScale it is
        // heading for.
        Assert.True(panel.SizeDelta.Y < menu.TargetScale.Y);

        // Still held, the finger opens no second menu.
        h.Step(60);
        Assert.Single(Menus(h));
        h.Up(0);
        // Gives the panel time to grow, so the entry is tapped where it comes to rest.
        h.Step(60);

        var freeze = menu.Container!.Object.Children.Single(c => c.Name == ObjectNames.Freeze).GetComponent<Button>()!;
        h.Input.TouchDown(0, GameHarness.ScreenOf(freeze));
        h.Step();
        h.Up(0);
        h.Step();
        Assert.True(MenuScene.BodyOf(crate).IsFullyFrozen);
        // Closing first sets the target size to zero; the object itself goes only after further
        // steps, hence the long wait below.
        Assert.Equal(Vector2.Zero, menu.TargetScale);
        h.Step(200);
        Assert.Empty(Menus(h));
    }

    [Fact]
    public void Nothing_held_opens_no_menu_but_marks_the_touch_and_no_collider_under_the_pointer_logs_null()
    {
        var h = new GameHarness();
        h.Touch.ContextMenuOpen();
        Assert.Empty(Menus(h));
        Assert.True(h.Touch.wasDragged);

        var crate = h.Crate(new Vector2(5, 5));
        // Puts the pointer far from the crate at (5, 5), so the held crate can supply trg while no
        // collider is found to supply origin.
        h.Input.MoveMouse(h.ScreenOf(new Vector2(-5, 8)));
        h.Step();
        // The first call left this flag set, so it is cleared before a crate is held.
        h.Touch.wasDragged = false;
        h.Touch.StartDragging(crate);
        h.Touch.ContextMenuOpen();
        h.Scene.RunPendingCreations();
        var menu = Assert.Single(Menus(h));
        Assert.Same(crate, menu.trg);
        Assert.Null(menu.origin);
        Assert.Contains(LogTexts.Null, h.Scene.Log.Lines);
    }

    [Fact]
    public void A_right_click_on_a_crate_opens_its_menu_at_once_at_the_pointer_and_leaves_the_crate_alone()
    {
        var h = new GameHarness();
        var crate = h.Crate(new Vector2(2, 4));
        var at = h.ScreenOf(new Vector2(2, 4));
        h.Input.ButtonDown(1, at);
        h.Step();

        var menu = Assert.Single(Menus(h));
        Assert.Same(crate, menu.trg);
        Approx.Equal(at, menu.Object.GetComponent<RectLayout>()!.GetScreenRect().Center, 0.5f);
        // A grab would leave a target joint on the crate; none means the right button did not take
        // hold of it.
        Assert.Equal(0, GameHarness.TargetJointCount(crate));

        // Dragging with the right button moves nothing and opens nothing more.
        h.Input.MoveMouse(at + new Vector2(200, 0));
        // Longer than the 30 steps that suffice for a resting finger, so a second menu opened by
        // the hold would show up here.
        h.Step(40);
        Approx.Equal(new Vector2(2, 4), new Vector2(crate.Position.X, crate.Position.Y), 1e-3f);
        Assert.Single(Menus(h));
        h.Input.ButtonUp(1);
        h.Step();
        Assert.Null(h.Touch.capturedSelectZone);
    }

    [Fact]
    public void A_right_drag_on_empty_space_draws_the_zone_at_once_and_the_left_rest_still_opens_it_after_the_delay()
    {
        var h = new GameHarness();
        var inside = h.Crate(new Vector2(1, 3));
        h.Input.ButtonDown(1, h.ScreenOf(new Vector2(0, 2)));
        h.Step();
        Assert.NotNull(h.Touch.capturedSelectZone);
        // Stretches the zone from (0, 2) to (2, 5), which takes in the crate at (1, 3).
        h.Input.MoveMouse(h.ScreenOf(new Vector2(2, 5)));
        h.Step();
        Assert.Equal([inside], h.Touch.selectedObjects);
        h.Input.ButtonUp(1);
        h.Step();
        // Exists is asked instead of a null check, so a reference to a destroyed zone also counts
        // as gone. The selection outlives the zone.
        Assert.False(SceneObject.Exists(h.Touch.capturedSelectZone));
        Assert.Equal([inside], h.Touch.selectedObjects);

        h.Input.ButtonDown(0, h.ScreenOf(new Vector2(-4, 2)));
        h.Step(10);
        Assert.False(SceneObject.Exists(h.Touch.capturedSelectZone));
        // The left button needs a rest: no zone after 10 steps, one by 40.
        h.Step(30);
        Assert.True(SceneObject.Exists(h.Touch.capturedSelectZone));
    }

    [Fact]
    public void Swiping_a_long_list_up_brings_attach_into_view_and_a_tap_on_it_attaches_the_selection()
    {
        var h = new GameHarness();
        var target = h.Crate(new Vector2(0, 4));
        var other = h.Crate(new Vector2(2, 4));
        MenuScene.Select(h, target, other);
        h.Input.ButtonDown(1, h.ScreenOf(new Vector2(0, 4)));
        h.Step();
        h.Input.ButtonUp(1);
        // The panel must have grown before its rectangle is read, because the swipes below are
        // measured from it.
        h.Step(80);
        var menu = Assert.Single(Menus(h));
        var panel = menu.Object.GetComponent<RectLayout>()!.GetScreenRect();

        for (int i = 0; i < 4; i++)
        {
            var from = new Vector2(panel.Center.X, panel.Y + 6f);
            h.DownAtScreen(0, from);
            h.Step();
            for (int k = 1; k <= 10; k++)
            {
                // Ten equal moves carry the finger from 6 units inside one edge to 6 units inside
                // the other; a panel 312 high would give 30 per step.
                h.MoveOnScreen(0, from + new Vector2(0f, (panel.Height - 12f) * k / 10f));
                h.Step();
            }

            h.Up(0);
            h.Step(3);
        }

        // A swipe that counted as a tap on an entry could have closed the menu; a target size
        // other than zero shows it is still open.
        Assert.NotEqual(Vector2.Zero, menu.TargetScale);
        Assert.Equal(580f, menu.Container!.OffsetMax.Y, 3);
        var attach = menu.Container.Object.Children.Single(c => c.Name == ObjectNames.Parent).GetComponent<Button>()!;
        Assert.True(attach.Object.ActiveInHierarchy);
        h.DownAtScreen(0, GameHarness.ScreenOf(attach));
        h.Step();
        h.Up(0);
        h.Step();
        Assert.Same(target, other.Parent);
    }
}
