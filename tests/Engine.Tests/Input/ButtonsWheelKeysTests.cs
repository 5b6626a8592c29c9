/*
 * Checks how mouse buttons, the wheel and keys appear in a scene's input state over successive
 * frames. A test sets the device state on the shared ManualInputSource, calls Frame, then reads
 * scene.Input; nothing set on the source is read back before a frame has run. Going down and going
 * up are differences between two frames, so most checks need at least two Frame calls in the right
 * order.
 */
using Knockabout.Engine.Core;
using Knockabout.Engine.Input;

namespace Knockabout.Engine.Tests.Input;

public class ButtonsWheelKeysTests
{
    private readonly Scene scene = new();
    private readonly ManualInputSource source = new();

    public ButtonsWheelKeysTests() => scene.InputSource = source;

    public static TheoryData<int, bool, bool, bool, bool, bool> ButtonCases()
    {
        var cases = new TheoryData<int, bool, bool, bool, bool, bool>();
        // Button 1 can't be added here alone: Set writes the middle button for any number but 0,
        // so the test would press the middle button and read the right one.
        foreach (int button in new[] { 0, 2 })
        {
            // held this frame, held last frame -> down, held, up
            cases.Add(button, false, false, false, false, false);
            cases.Add(button, true, false, true, true, false);
            cases.Add(button, true, true, false, true, false);
            cases.Add(button, false, true, false, false, true);
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(ButtonCases))]
    public void A_button_went_down_is_held_went_up(int button, bool now, bool before, bool down, bool held, bool up)
    {
        void Set(bool value)
        {
            if (button == 0)
            {
                source.LeftButton = value;
            }
            else
            {
                source.MiddleButton = value;
            }
        }

        // The first frame only lays down the previous state. With before = true and now = false,
        // the second frame sees the change and reports up, but neither down nor held.
        Set(before);
        scene.Frame(0.016f);
        Set(now);
        scene.Frame(0.016f);
        Assert.Equal((down, held, up), (scene.Input.GetMouseButtonDown(button), scene.Input.GetMouseButton(button), scene.Input.GetMouseButtonUp(button)));
        // Only buttons 0, 1 and 2 exist, and the middle one makes no finger.
        Assert.False(scene.Input.GetMouseButton(3) || scene.Input.GetMouseButtonDown(-1));
        if (button == 2)
        {
            Assert.Equal(0, scene.Input.TouchCount);
        }
    }

    [Fact]
    public void Wheel_axis_counts_for_one_frame_and_unknown_axes_are_zero()
    {
        // Scrolls made before the same frame add up: 2 + 1 = 3 notches, read as 0.3, so one notch
        // is worth 0.1.
        source.Scroll(2f);
        source.Scroll(1f);
        scene.Frame(0.016f);
        Assert.Equal(0.3f, scene.Input.GetAxis("Mouse ScrollWheel"), 5);
        Assert.Equal(0f, scene.Input.GetAxis("Horizontal"));
        scene.Frame(0.016f);
        Assert.Equal(0f, scene.Input.GetAxis("Mouse ScrollWheel"));

        source.Scroll(-1f);
        scene.Frame(0.016f);
        Assert.True(scene.Input.GetAxis("Mouse ScrollWheel") < 0f);
    }

    [Fact]
    public void Keys_go_down_stay_held_and_go_up_and_a_tap_lasts_one_frame()
    {
        source.KeyDown(Key.Space);
        // A tap needs no KeyUp: P is down in the first frame and reports its release in the
        // second, while Space stays held until it is let go.
        source.KeyTap(Key.P);
        scene.Frame(0.016f);
        Assert.True(scene.Input.GetKeyDown(Key.Space) && scene.Input.GetKey(Key.Space));
        Assert.True(scene.Input.GetKeyDown(Key.P));

        scene.Frame(0.016f);
        Assert.False(scene.Input.GetKeyDown(Key.Space));
        Assert.True(scene.Input.GetKey(Key.Space));
        Assert.True(scene.Input.GetKeyUp(Key.P));
        Assert.False(scene.Input.GetKey(Key.P));

        source.KeyUp(Key.Space);
        scene.Frame(0.016f);
        Assert.True(scene.Input.GetKeyUp(Key.Space));
        // A key value with no defined name reads as not pressed instead of throwing.
        Assert.False(scene.Input.GetKey((Key)9999));
    }

    [Fact]
    public void Without_a_source_nothing_is_pressed()
    {
        source.LeftButton = true;
        source.KeyDown(Key.A);
        scene.Frame(0.016f);
        // Taking the source away while a button and a key are held counts as letting go of both.
        // The next frame reports the releases and ends the finger at 0 0, since the mouse never
        // moved, and the frame after that has no touches.
        scene.InputSource = null;
        scene.Frame(0.016f);
        Assert.True(scene.Input.GetMouseButtonUp(0));
        Assert.True(scene.Input.GetKeyUp(Key.A));
        Assert.Equal("0 Ended 0 0", TouchListFormat.Of(scene.Input));
        scene.Frame(0.016f);
        Assert.Equal(0, scene.Input.TouchCount);
    }
}
