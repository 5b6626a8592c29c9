/*
 * Opens context menus in a fresh game harness and checks panel geometry, finger scrolling,
 * placement at the canvas edges and the ways a menu closes. A menu's intended size, TargetScale,
 * is set as soon as it opens, while the panel's SizeDelta starts at StartSize and eases toward it
 * frame by frame. Closing sets TargetScale to zero, so tests read that to learn whether a menu is
 * closing, and test the object's existence to learn whether it is gone. Fingers and camera moves
 * take effect only through h.Step, so input, step and assertion must stay in that order.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.UI;
using Knockabout.Game.Menus;
using Knockabout.Game.Tests.Support;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Menus;

/// <summary>The context menu's panel: its size and rows, the clamp into the canvas, scrolling, closing and removal.</summary>
public sealed class ContextMenuTests
{
    /// <summary>
    /// The height is 145 times the row count, capped at four rows, and the bound is 145 for each
    /// row past the fourth: 6 entries give 4 x 145 = 580 and 2 x 145 = 290.
    /// </summary>
    public static TheoryData<int, float, float> Sizes => new()
    {
        // entries, target height, scroll bound
        { 6, 580f, 290f },
        { 3, 435f, 0f },
        { 0, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_panel_aims_at_145_per_visible_row_and_the_list_scrolls_within_the_rows_beyond_four(int entries, float height, float bound)
    {
        var h = new GameHarness();
        var crate = h.Crate(new Vector2(0, 4));
        var menu = MenuScene.Open(h, crate, entries: _ => MenuScene.Rows(entries));
        var panel = menu.Object.GetComponent<RectLayout>()!;

        // Nothing has stepped since the menu opened, so the panel is still at its starting size
        // while the target is already final.
        Assert.Equal(ContextMenu.StartSize, panel.SizeDelta);
        Assert.Equal(new Vector2(h.Touch.menu!.GetComponent<RectLayout>()!.SizeDelta.X, height), menu.TargetScale);
        var rows = menu.Container!.Object.Children;
        for (int i = 0; i < rows.Count; i++)
        {
            // Rows hang from the top by their centres: half a row down for the first (-72.5), then
            // 145 further for the next (-217.5). With no entries the loop checks nothing.
            Assert.Equal(-72.5f - 145f * i, rows[i].GetComponent<RectLayout>()!.AnchoredPosition.Y, 3);
            Assert.Equal(menu.Container.Size.X, rows[i].GetComponent<RectLayout>()!.Size.X, 3);
        }

        // A finger on the panel scrolls it: far up, then far down, clamped at both ends.
        h.Step(60);
        // The centre is read after the panel has had 60 frames to grow, so the finger lands on the
        // panel as it then stands.
        var centre = panel.GetScreenRect().Center;
        h.DownAtScreen(0, centre);
        h.Step();
        h.MoveOnScreen(0, centre + new Vector2(0, 5000));
        h.Step();
        Assert.Equal(bound, menu.Container.OffsetMax.Y, 3);
        Assert.Equal(-bound, menu.Container.OffsetMin.Y, 3);
        // This is relative to the centre, not to the last position, so the finger travels 10000 px
        // back down, far more than the scroll bound.
        h.MoveOnScreen(0, centre - new Vector2(0, 5000));
        h.Step();
        Assert.Equal(0f, menu.Container.OffsetMax.Y, 3);
    }

    /// <summary>
    /// Six rows leave 290 units of scroll, so the expected 60 is the plain scaled movement and not
    /// a clamped value.
    /// </summary>
    [Fact]
    public void A_small_scroll_moves_the_list_by_03_of_the_finger_on_the_screen_and_shows_the_block_until_the_finger_lifts()
    {
        var h = new GameHarness();
        var menu = MenuScene.Open(h, h.Crate(new Vector2(0, 4)), entries: _ => MenuScene.Rows(6));
        h.Step(60);
        var centre = menu.Object.GetComponent<RectLayout>()!.GetScreenRect().Center;
        h.DownAtScreen(0, centre);
        h.Step();
        h.MoveOnScreen(0, centre + new Vector2(0, 100));
        h.Step();

        // 100 px at 0.5 px per canvas unit: 200 units, of which 0.3.
        Assert.Equal(60f, menu.Container!.OffsetMax.Y, 3);
        Assert.True(menu.block!.ActiveSelf);
        // Scrolling must not count as a reason to close the menu.
        Assert.NotEqual(Vector2.Zero, menu.TargetScale);
        h.Up(0);
        h.Step();
        Assert.False(menu.block.ActiveSelf);
    }

    /// <summary>
    /// The finger sits one pixel inside one edge and in the middle of the other axis, so just one
    /// axis is pushed against its limit per case.
    /// </summary>
    public static TheoryData<float, float> Edges => new()
    {
        // screen x, screen y of the opening finger
        { 1279f, 360f },
        { 1f, 360f },
        { 640f, 719f },
        { 640f, 1f },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void Opened_at_an_edge_the_grown_panel_touches_the_edge_from_inside(float x, float y)
    {
        var h = new GameHarness();
        var menu = MenuScene.Open(h, h.Crate(new Vector2(0, 4)), screen: new Vector2(x, y));
        var panel = menu.Object.GetComponent<RectLayout>()!;
        var canvas = h.Touch.mainCanvas!.GetComponent<RectLayout>()!.Size;
        // The clamp has to allow for the size the panel will grow to. Using its current size would
        // let it grow out over the edge later.
        var half = menu.TargetScale / 2f;

        var at = panel.AnchoredPosition;
        // Positions count from the canvas centre, so the panel's centre may go as far as half the
        // canvas less half the panel either way.
        Assert.InRange(at.X, half.X - canvas.X / 2f - 0.01f, canvas.X / 2f - half.X + 0.01f);
        Assert.InRange(at.Y, half.Y - canvas.Y / 2f - 0.01f, canvas.Y / 2f - half.Y + 0.01f);
        // Picks the limit by the side the finger is on: x 1279 gives the right one, x 1 the left;
        // at x 640 the height decides, 719 for the top and 1 for the bottom.
        float edge = x > 640 ? canvas.X / 2f - half.X : x < 640 ? half.X - canvas.X / 2f : y > 360 ? canvas.Y / 2f - half.Y : half.Y - canvas.Y / 2f;
        Assert.Equal(edge, x != 640 ? at.X : at.Y, 2);
    }

    /// <summary>
    /// Math.Clamp throws when the minimum exceeds the maximum, which is what an oversized panel
    /// produces, so the order of the two comparisons is part of the contract.
    /// </summary>
    [Fact]
    public void A_panel_larger_than_the_canvas_is_clamped_by_the_lower_end_first_without_failing_on_the_turned_over_range()
    {
        // The range [5, -5]: the centre lies below 5, so it gets 5; above 5 it gets -5.
        Assert.Equal(5f, ContextMenu.ClampLowFirst(0f, 5f, -5f));
        // 7 is not below the low end 5, so the first test passes it on, and the second finds it
        // above -5.
        Assert.Equal(-5f, ContextMenu.ClampLowFirst(7f, 5f, -5f));
        Assert.Equal(2f, ContextMenu.ClampLowFirst(2f, 0f, 4f));
    }

    /// <summary>
    /// Without following, even 0.0001 closes the menu. With following, 0.5 is tolerated as ordinary
    /// tracking and 1.5 is over the limit of 1.
    /// </summary>
    public static TheoryData<bool, float, bool> CameraMoves => new()
    {
        // following, camera move in one frame, menu closes
        { false, 0f, false },
        { false, 0.0001f, true },
        { true, 0.5f, false },
        { true, 1.5f, true },
    };

    [Theory]
    [MemberData(nameof(CameraMoves))]
    public void A_camera_move_closes_the_menu_any_move_unless_following_then_only_a_jump_above_1(bool following, float move, bool closes)
    {
        var h = new GameHarness();
        var menu = MenuScene.Open(h, h.Crate(new Vector2(0, 4)));
        var cam = h.Camera.Object;
        if (following)
        {
            // Followed right where the camera is, so the follow itself moves nothing.
            var anchor = h.Scene.CreateObject("Anchor");
            anchor.Position = cam.Position;
            h.Touch.followGO = anchor;
            h.Touch.follow = true;
        }

        // One frame passes with the camera at rest, so the move that follows is the only one the
        // menu can react to.
        h.Step();
        cam.Position += new Vector3(move, 0, 0);
        if (following)
        {
            // The anchor travels with the camera. Left behind, it would draw the following camera
            // back and change the size of the move under test.
            h.Touch.followGO!.Position = cam.Position;
        }

        h.Step();
        Assert.Equal(closes, menu.TargetScale == Vector2.Zero);
    }

    [Fact]
    public void A_closed_menu_eases_down_and_is_gone_in_the_frame_its_size_snaps_to_nothing()
    {
        var h = new GameHarness();
        var menu = MenuScene.Open(h, h.Crate(new Vector2(0, 4)));
        var panel = menu.Object.GetComponent<RectLayout>()!;
        // 200 frames are enough for the easing to end exactly on the target, which the plain
        // equality below relies on.
        h.Step(200);
        var grown = panel.SizeDelta;
        Assert.Equal(menu.TargetScale, grown);

        menu.Close();
        h.Step();
        Assert.True(panel.SizeDelta.Y < grown.Y && panel.SizeDelta.Y > 0f);
        int frames = 0;
        // The count of 1000 only keeps a menu that never goes away from hanging the run; in that
        // case the existence check after the loop fails.
        while (SceneObject.Exists(menu.Object) && frames++ < 1000)
        {
            // A menu still present with zero size would mean that removal came a frame later than
            // the snap.
            Assert.NotEqual(Vector2.Zero, panel.SizeDelta);
            h.Step();
        }

        Assert.False(SceneObject.Exists(menu.Object));
    }

    [Fact]
    public void Two_menus_in_one_frame_leave_only_the_newer_one_open_and_dragging_a_held_body_closes_all()
    {
        var h = new GameHarness();
        var crate = h.Crate(new Vector2(0, 4));
        var older = MenuScene.Open(h, crate);
        // No step separates the two openings, so the older menu has to give way within the same
        // frame's update.
        var newer = MenuScene.Open(h, crate);
        h.Step();
        Assert.Equal(Vector2.Zero, older.TargetScale);
        Assert.NotEqual(Vector2.Zero, newer.TargetScale);

        // Pressing on the crate and moving one unit while holding makes a drag, which closes even
        // the newest menu.
        h.Down(0, new Vector2(0, 4));
        h.Step();
        h.Move(0, new Vector2(1, 4));
        h.Step();
        Assert.Equal(Vector2.Zero, newer.TargetScale);
    }

    /// <summary>
    /// The Freeze entry is given the gravity check, whose own button is not in this menu. Gravity
    /// is on, so a check that wrote to the wrong label would turn Freeze on.
    /// </summary>
    [Fact]
    public void A_check_whose_button_is_missing_leaves_every_label_and_an_entry_without_check_starts_off()
    {
        var h = new GameHarness();
        var crate = h.Crate(new Vector2(0, 4));
        MenuScene.BodyOf(crate).GravityScale = 1f;
        var menu = MenuScene.Open(h, crate, entries: m =>
        [
            new MenuButton { name = ObjectNames.Freeze, textOn = "on", textOff = "off", checkFunc = m.GravityCheck },
            new MenuButton { name = "Plain", textOn = "on", textOff = "off" },
        ]);
        h.Step();

        Assert.False(MenuScene.Label(menu, ObjectNames.Freeze).toggle);
        Assert.False(MenuScene.Label(menu, "Plain").toggle);
        Assert.Equal("off", MenuScene.Label(menu, "Plain").tex!.Text);
    }

    /// <summary>
    /// Both menus hold a button named Freeze, and only the second target is frozen. A lookup by
    /// name across menus would give one of them the other's state.
    /// </summary>
    [Fact]
    public void Each_check_reads_its_own_menu_even_while_an_older_menu_with_the_same_buttons_is_closing()
    {
        var h = new GameHarness();
        var free = h.Crate(new Vector2(0, 4));
        var frozen = h.Crate(new Vector2(3, 4));
        MenuScene.BodyOf(frozen).FreezeRotation = true;
        var first = MenuScene.Open(h, free);
        var second = MenuScene.Open(h, frozen);

        Assert.False(MenuScene.Label(first, ObjectNames.Freeze).toggle);
        Assert.True(MenuScene.Label(second, ObjectNames.Freeze).toggle);
    }
}
