/*
 * Checks fingers given directly by id, without the mouse making them. Tests queue touch calls on
 * the shared ManualInputSource, then call Frame(), which runs one scene frame and returns the
 * touch list as text. Calls made between two frames are seen together in the next one, and an
 * ended or canceled finger is listed for one frame before it goes.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Input;

namespace Knockabout.Engine.Tests.Input;

public class DirectTouchTests
{
    private readonly Scene scene = new();
    private readonly ManualInputSource source = new();

    public DirectTouchTests() => scene.InputSource = source;

    private string Frame()
    {
        scene.Frame(1f / 60f);
        return TouchListFormat.Of(scene.Input);
    }

    [Fact]
    public void Three_fingers_keep_their_order_and_each_ends_for_one_frame()
    {
        source.TouchDown(5, new Vector2(10, 10));
        Assert.Equal("5 Began 10 10", Frame());

        // Fingers are listed in the order they went down, not by id, hence 5, 2, 9.
        source.TouchDown(2, new Vector2(20, 20));
        source.TouchDown(9, new Vector2(30, 30));
        source.TouchMove(5, new Vector2(12, 10));
        Assert.Equal("5 Moved 12 10; 2 Began 20 20; 9 Began 30 30", Frame());

        source.TouchUp(5);
        source.TouchMove(9, new Vector2(31, 30));
        Assert.Equal("5 Ended 12 10; 2 Stationary 20 20; 9 Moved 31 30", Frame());

        // The oldest finger still down is now index 0.
        Assert.Equal("2 Stationary 20 20; 9 Stationary 31 30", Frame());
        // The pointer follows the touch at index 0, which is finger 2 now that finger 5 has left.
        Assert.Equal(new Vector2(20, 20), scene.Input.PointerPosition);
    }

    [Fact]
    public void Cancel_reports_canceled_once_and_a_reused_id_begins_again()
    {
        source.TouchDown(0, new Vector2(5, 5));
        Frame();
        source.TouchCancel(0);
        Assert.Equal("0 Canceled 5 5", Frame());
        Assert.Equal("", Frame());

        source.TouchDown(0, new Vector2(7, 7));
        Assert.Equal("0 Began 7 7", Frame());
    }

    [Fact]
    public void A_tap_between_two_frames_is_still_seen_down_once()
    {
        source.TouchDown(3, new Vector2(1, 2));
        // The release comes before any frame has shown the press, so it is held back one frame:
        // Began first, Ended next.
        source.TouchUp(3);
        Assert.Equal("3 Began 1 2", Frame());
        Assert.Equal("3 Ended 1 2", Frame());
        Assert.Equal("", Frame());
    }

    [Fact]
    public void A_direct_finger_replaces_the_mouse_finger_with_the_same_id()
    {
        // Both the mouse and a direct touch claim id 0, and the list shows 5 5 with no trace of
        // 100 100.
        source.ButtonDown(0, new Vector2(100, 100));
        source.TouchDown(0, new Vector2(5, 5));
        source.TouchDown(4, new Vector2(6, 6));
        Assert.Equal("0 Began 5 5; 4 Began 6 6", Frame());
    }

    [Fact]
    public void Non_finite_positions_are_ignored()
    {
        source.TouchDown(1, new Vector2(5, 5));
        source.MoveMouse(50, 60);
        Frame();
        // One bad coordinate drops the whole move: the finger keeps y = 5 rather than taking 3,
        // and the mouse keeps y = 60 rather than taking 0.
        source.TouchMove(1, new Vector2(float.NaN, 3));
        source.MoveMouse(float.PositiveInfinity, 0);
        Assert.Equal("1 Stationary 5 5", Frame());
        Assert.Equal(new Vector2(50, 60), scene.Input.MousePosition);
        // Index 7 is past the end of a list of one touch and gives Touch.None instead of an
        // exception.
        Assert.Equal(Touch.None, scene.Input.GetTouch(7));
    }
}
