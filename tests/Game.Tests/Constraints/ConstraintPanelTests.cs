/*
 * Drives the choice of a constraint kind the way a player does and checks that every route ends in
 * the controller's selectedID. Each test starts a fresh GameHarness and takes the controller, the
 * panel and its buttons from Handles.Constraints. Keys go through Tap, while button presses are a
 * touch down and up at the widget's screen position with a frame stepped after each, since input
 * takes effect when a frame runs.
 */
using Knockabout.Engine.Input;
using Knockabout.Engine.UI;
using Knockabout.Game.Constraints;
using Knockabout.Game.Tests.Support;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Constraints;

/// <summary>Choosing a kind: the panel's buttons, the keyboard (C, Tab, Shift+Tab, Esc), and the icon and name shown for it.</summary>
public sealed class ConstraintPanelTests
{
    /// <summary>
    /// Sends one key press and uses up two frames, one to act on it and one with the key up, so
    /// calls can follow each other directly. Shift goes down before the key and is lifted only
    /// after the first frame, so that frame sees both together.
    /// </summary>
    private static void Tap(GameHarness h, Key key, bool shift = false)
    {
        if (shift)
        {
            h.Input.KeyDown(Key.LeftShift);
        }

        h.Input.KeyTap(key);
        h.Step();
        h.Input.KeyUp(Key.LeftShift);

        // A tap in the very next frame would read as the key still held.
        h.Step();
    }

    /// <summary>
    /// The kinds form a ring with Off between the last and the first. One Tab gives Removal, two
    /// steps back pass Off and reach BreakableHinge, and one Tab returns to Off. Three more Tabs
    /// end on BreakableRope, so inserting a kind near the start of the ring changes this count.
    /// </summary>
    [Fact]
    public void Tab_and_Shift_Tab_step_through_the_kinds_round_through_off_and_Esc_turns_the_tool_off()
    {
        var h = new GameHarness();
        var tool = h.Handles.Constraints!.Controller;
        Tap(h, Key.Tab);
        Assert.Equal(ConstraintKinds.Removal, tool.selectedID);
        Tap(h, Key.Tab, shift: true);
        Tap(h, Key.Tab, shift: true);
        Assert.Equal(ConstraintKinds.BreakableHinge, tool.selectedID);
        Tap(h, Key.Tab);
        Assert.Equal(ConstraintKinds.Off, tool.selectedID);
        Tap(h, Key.Tab);
        Tap(h, Key.Tab);
        Tap(h, Key.Tab);
        Assert.Equal(ConstraintKinds.BreakableRope, tool.selectedID);
        Tap(h, Key.Escape);
        Assert.Equal(ConstraintKinds.Off, tool.selectedID);
    }

    [Fact]
    public void C_opens_the_panel_and_a_kind_button_selects_its_kind_and_closes_it()
    {
        var h = new GameHarness();
        var parts = h.Handles.Constraints!;
        Assert.True(parts.Panel.IsClosed);
        Tap(h, Key.C);
        Assert.True(parts.Panel.IsOpen);
        // The panel already reports open, but the button's screen position is taken only after
        // these frames, so that the touch lands where the button is by then.
        h.Step(60);

        var spring = GameHarness.ScreenOf(parts.KindButtons[ConstraintKinds.Spring]);
        h.DownAtScreen(0, spring);
        h.Step();
        h.Up(0);
        h.Step();
        Assert.Equal(ConstraintKinds.Spring, parts.Controller.selectedID);
        Assert.True(parts.Panel.IsClosed);

        // The strip's button opens it too.
        var toggle = GameHarness.ScreenOf(parts.Toggle);
        h.DownAtScreen(0, toggle);
        h.Step();
        h.Up(0);
        h.Step();
        Assert.True(parts.Panel.IsOpen);
    }

    [Theory]
    [InlineData(ConstraintKinds.Off, "")]
    [InlineData(ConstraintKinds.Removal, "Remove")]
    [InlineData(ConstraintKinds.BreakableWeld, "Breakable weld")]
    [InlineData(ConstraintKinds.BreakableHinge, "Breakable hinge")]
    public void The_selected_kind_shows_its_icon_and_while_the_tool_is_on_its_name(int kind, string name)
    {
        var h = new GameHarness();
        var parts = h.Handles.Constraints!;
        // Starts from a kind that is in none of the rows, so each row, Off included, is a real
        // change and a name or icon left over from before would show up.
        parts.Controller.SelectKind(ConstraintKinds.Spring);
        h.Step();
        parts.Controller.SelectKind(kind);
        h.Step();
        Assert.Equal(name, parts.KindName.Text);
        var icon = parts.Toggle.Object.Children[0];
        // The icon list is indexed by kind number, so its order has to follow ConstraintKinds, and
        // Off needs an entry of its own.
        Assert.Same(icon.GetComponent<IconConstraint>()!.icons[kind], icon.GetComponent<Image>()!.Sprite);
    }

    /// <summary>
    /// Refusal means that the earlier choice stays: no exception, no clamping to the nearest kind
    /// and no fall back to Off. The closing step shows that a frame still runs afterwards.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(12)]
    [InlineData(int.MinValue)]
    public void A_kind_number_out_of_range_is_refused(int kind)
    {
        var h = new GameHarness();
        var tool = h.Handles.Constraints!.Controller;
        tool.SelectKind(ConstraintKinds.Rod);
        tool.SelectKind(kind);
        Assert.Equal(ConstraintKinds.Rod, tool.selectedID);
        h.Step();
    }
}
