using Knockabout.Engine.Input;

namespace Knockabout.Engine.Tests.Input;

public class LatchedButtonTests
{
    // Each step is what the device reported before a frame: 'p' press, 'r' release, 'H' holds it
    // down now, 'U' holds it up now, '2' two key presses then up; the expected string is what each
    // frame sees ('1' down, '0' up).
    public static TheoryData<string[], string> Sequences => new()
    {
        { ["p", "", "r", ""], "1100" },            // an ordinary press across frames
        { ["pr", "", ""], "100" },                 // down and up between two frames: still seen
        { ["prpr", "", "", "", ""], "10100" },     // a double click inside one gap: both presses
        { ["p", "rp", "", "r", ""], "10100" },     // let go and pressed again between two frames
        { ["prprprpr", "", "", "", "", ""], "101000" }, // a burst keeps the last two presses only
        { ["H", "H", "U"], "110" },                // a source that only knows the state
        { ["2", "", "", ""], "1010" },             // two presses seen only as a count, up now
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Every_press_shows_for_a_frame_and_the_state_catches_up_with_the_device(string[] steps, string expected)
    {
        var button = new LatchedButton();
        var seen = "";
        foreach (string step in steps)
        {
            foreach (char c in step)
            {
                switch (c)
                {
                    case 'p': button.Press(); break;
                    case 'r': button.Release(); break;
                    case 'H': button.Hold(true); break;
                    case 'U': button.Hold(false); break;
                    case '2': button.Pressed(2, heldNow: false); break;
                }
            }

            seen += button.Advance() ? '1' : '0';
        }

        Assert.Equal(expected, seen);
        Assert.Equal(button.Device, seen[^1] == '1');
    }
}
