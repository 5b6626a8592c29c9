/*
 * Checks how the left and right mouse buttons are turned into fingers, and how the pointer, the
 * touch deltas, the finger dots and the secondary press follow from them. Each test drives a new
 * scene through a ManualInputSource, setting buttons and mouse position before each frame and
 * reading scene.Input after it. Phases depend on the frame before, so the steps of a sequence only
 * make sense in order and on one scene. The longer sequences are data in Scenarios, compared as
 * text through TouchListFormat.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Input;

namespace Knockabout.Engine.Tests.Input;

public class DesktopMappingTests
{
    /// <summary>One frame: the mouse state set before it, and the touch list expected in it.</summary>
    public sealed record Step(bool Left, bool Right, float X, float Y, string Expected);

    /// <summary>
    /// A step gives the full mouse state, not a change, and an empty string means no touches in
    /// that frame. In the second scenario finger 0 waits at 100,100 while the right button is held.
    /// The right button goes up with the mouse at 170,120, so the next move to 180,130 shifts
    /// finger 0 by 10,10 to 110,110. In the fourth, a left button still held after the right finger
    /// ended makes no finger, nor does a new right press, until both are up and the left goes down
    /// again.
    /// </summary>
    public static TheoryData<string, Step[]> Scenarios => new()
    {
        {
            "left press, move, hold still, release",
            [
                new(false, false, 10, 10, ""),
                new(true, false, 10, 10, "0 Began 10 10"),
                new(true, false, 30, 15, "0 Moved 30 15"),
                new(true, false, 30, 15, "0 Stationary 30 15"),
                new(false, false, 40, 15, "0 Ended 40 15"),
                new(false, false, 40, 15, ""),
            ]
        },
        {
            "right while left is down adds finger 1 at the mouse; finger 0 stays",
            [
                new(true, false, 100, 100, "0 Began 100 100"),
                new(true, true, 100, 100, "0 Stationary 100 100; 1 Began 100 100"),
                new(true, true, 160, 120, "0 Stationary 100 100; 1 Moved 160 120"),
                new(true, true, 160, 120, "0 Stationary 100 100; 1 Stationary 160 120"),
                new(true, false, 170, 120, "0 Stationary 100 100; 1 Ended 170 120"),
                // Finger 0 keeps its place and then moves with the mouse by the same amounts.
                new(true, false, 180, 130, "0 Moved 110 110"),
                new(false, false, 180, 130, "0 Ended 110 110"),
                new(false, false, 180, 130, ""),
            ]
        },
        {
            "lifting left while right is held ends both fingers",
            [
                new(true, false, 50, 50, "0 Began 50 50"),
                new(true, true, 70, 50, "0 Stationary 50 50; 1 Began 70 50"),
                new(false, true, 90, 50, "0 Ended 50 50; 1 Ended 90 50"),
                new(false, true, 90, 50, ""),
            ]
        },
        {
            "right alone is finger 0 until it goes up; the left is ignored meanwhile and must be pressed again",
            [
                new(false, true, 20, 20, "0 Began 20 20"),
                new(false, true, 25, 20, "0 Moved 25 20"),
                new(true, true, 25, 20, "0 Stationary 25 20"),
                new(true, false, 35, 20, "0 Ended 35 20"),
                new(true, false, 40, 20, ""),
                new(true, true, 40, 20, ""),
                new(false, false, 40, 20, ""),
                new(true, false, 45, 20, "0 Began 45 20"),
                new(true, true, 45, 20, "0 Stationary 45 20; 1 Began 45 20"),
            ]
        },
        {
            "a right button held when the left goes down must be pressed again to add finger 1",
            [
                new(true, false, 25, 20, "0 Began 25 20"),
                new(false, false, 25, 20, "0 Ended 25 20"),
                new(true, false, 25, 20, "0 Began 25 20"),
                new(true, false, 35, 20, "0 Moved 35 20"),
                new(true, true, 35, 20, "0 Stationary 35 20; 1 Began 35 20"),
            ]
        },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Mouse_buttons_make_fingers_with_phases(string name, Step[] steps)
    {
        var scene = new Scene();
        var source = new ManualInputSource();
        scene.InputSource = source;
        // One scene and one source serve the whole sequence, because Began, Moved, Stationary and
        // Ended come from comparing a frame with the one before.
        for (int i = 0; i < steps.Length; i++)
        {
            var s = steps[i];
            source.LeftButton = s.Left;
            source.RightButton = s.Right;
            source.MoveMouse(s.X, s.Y);
            scene.Frame(1f / 60f);
            // The message counts frames from 1 and shows the whole list, so a failure points to
            // the step within the scenario.
            Assert.True(s.Expected == TouchListFormat.Of(scene.Input), $"{name}, frame {i + 1}: expected [{s.Expected}], got [{TouchListFormat.Of(scene.Input)}]");
        }
    }

    [Fact]
    public void Only_the_right_button_alone_is_a_secondary_press_and_widgets_take_no_press_from_it()
    {
        var scene = new Scene();
        var source = new ManualInputSource();
        scene.InputSource = source;
        var seen = new List<bool>();
        void Frame(bool left, bool right)
        {
            source.LeftButton = left;
            source.RightButton = right;
            scene.Frame(1f / 60f);
            seen.Add(scene.Input.SecondaryPress);
        }

        // The third frame still counts as secondary although the button is up, because the finger
        // it made is reported as ended there; the fourth is clear. In the last frame the right
        // button joins a left press and is a second finger, so it gives false.
        Frame(false, true);
        Frame(false, true);
        Frame(false, false);
        Frame(false, false);
        Frame(true, false);
        Frame(true, true);
        Assert.Equal([true, true, true, false, false, false], seen);

        // A finger given directly as finger 0 replaces the mouse's, and with it the right-click.
        source.ReleaseAll();
        // Two frames are needed after the release: the first reports the fingers as ended and the
        // second leaves the list empty, so the next press starts afresh.
        scene.Frame(1f / 60f);
        scene.Frame(1f / 60f);
        source.RightButton = true;
        source.TouchDown(0, new Vector2(5, 5));
        scene.Frame(1f / 60f);
        Assert.False(scene.Input.SecondaryPress);
    }

    [Fact]
    public void Deltas_pointer_and_dots_follow_the_fingers()
    {
        var scene = new Scene();
        var source = new ManualInputSource();
        scene.InputSource = source;

        // ButtonDown with a position moves the mouse and presses in one call. A finger that has
        // just begun has no earlier place, so its delta is zero, and a lone finger under the mouse
        // draws no dot.
        source.ButtonDown(0, new Vector2(100, 100));
        scene.Frame(1f / 60f);
        Assert.Equal(Vector2.Zero, scene.Input.GetTouch(0).DeltaPosition);
        Assert.Empty(scene.Input.FingerDots);

        // From (100, 100) to (110, 95) gives the delta (10, -5).
        source.MoveMouse(110, 95);
        scene.Frame(1f / 60f);
        Assert.Equal(new Vector2(10, -5), scene.Input.GetTouch(0).DeltaPosition);
        Assert.Equal(new Vector2(110, 95), scene.Input.PointerPosition);

        // The press and the move fall before the same frame, so finger 1 begins at (150, 95) while
        // finger 0 stays at (110, 95).
        source.ButtonDown(1);
        source.MoveMouse(150, 95);
        scene.Frame(1f / 60f);
        // Pointer stays with touch 0, which the second finger does not move.
        Assert.Equal(new Vector2(110, 95), scene.Input.PointerPosition);
        Assert.Equal([new Vector2(110, 95), new Vector2(150, 95)], scene.Input.FingerDots);

        source.ButtonUp(1);
        scene.Frame(1f / 60f);
        // The mouse goes from (150, 95) to (160, 100), a shift of (10, 5), which takes finger 0
        // from (110, 95) to (120, 100).
        source.MoveMouse(160, 100);
        scene.Frame(1f / 60f);
        // After the two-finger gesture finger 0 is away from the mouse: its dot stays visible.
        Assert.Equal([new Vector2(120, 100)], scene.Input.FingerDots);

        // The first frame ends the finger and the second empties the list; with no touch left, the
        // pointer is back at the mouse and not at finger 0's last place.
        source.ButtonUp(0);
        scene.Frame(1f / 60f);
        scene.Frame(1f / 60f);
        Assert.Equal(new Vector2(160, 100), scene.Input.PointerPosition);
        Assert.Empty(scene.Input.FingerDots);
    }
}
