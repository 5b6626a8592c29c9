/*
 * Checks that ScrollClamp keeps a list's AnchoredPosition in range along its scroll axis. The
 * limit is buttonsSize times the number of children beyond maxButtonsCount, and at least 0;
 * inverse turns the range from 0..limit into -limit..0. The clamp acts when a frame runs, so the
 * tests set the position first, then call Frame and read the layout back.
 */
using System.Numerics;
using Knockabout.Engine.UI;
using Knockabout.Game.Spawning;
using Knockabout.Game.Tests.Spawning.Support;

namespace Knockabout.Game.Tests.Spawning;

public class ScrollClampTests
{
    /// <summary>
    /// With 5 children the limit is 130 x (5 - 3) = 260, so 300 becomes 260, and -300 becomes -260
    /// when inverse. The coordinate across the scroll axis, 7 or 50, must come through unchanged.
    /// </summary>
    [Theory]
    // vertical, inverse, children, start x, start y, clamped x, clamped y  (buttonsSize 130, maxButtonsCount 3)
    [InlineData(true, false, 5, 7f, 300f, 7f, 260f)]
    [InlineData(true, false, 5, 7f, -40f, 7f, 0f)]
    [InlineData(true, false, 5, 7f, 100f, 7f, 100f)]
    [InlineData(true, true, 5, 7f, -300f, 7f, -260f)]
    [InlineData(true, true, 5, 7f, 40f, 7f, 0f)]
    [InlineData(true, true, 5, 7f, -100f, 7f, -100f)]
    [InlineData(false, false, 5, 300f, 50f, 260f, 50f)]
    [InlineData(false, false, 5, -1f, 50f, 0f, 50f)]
    [InlineData(false, true, 5, -300f, 50f, -260f, 50f)]
    [InlineData(false, true, 5, 20f, 50f, 0f, 50f)]
    [InlineData(true, false, 3, 0f, 10f, 0f, 0f)]
    // Fewer children than fit in view: held at 0 in both directions.
    [InlineData(true, false, 2, 0f, 50f, 0f, 0f)]
    [InlineData(true, false, 2, 0f, -50f, 0f, 0f)]
    [InlineData(true, true, 2, 0f, -50f, 0f, 0f)]
    [InlineData(false, true, 0, 50f, 0f, 0f, 0f)]
    public void The_list_stays_within_its_bounds_along_the_scroll_axis(bool vertical, bool inverse, int children, float x, float y, float wantX, float wantY)
    {
        var f = new MenuFixture();
        var list = f.Scene.CreateObject("List", f.Canvas);
        var layout = list.AddComponent<RectLayout>();
        for (int i = 0; i < children; i++)
        {
            f.Scene.CreateObject($"Item {i}", list);
        }

        var clamp = list.AddComponent<ScrollClamp>();
        // Pins the defaults before two of them are overwritten, since the expected numbers in the
        // rows rest on 130 and 3.
        Assert.Equal((true, false, 130f, 3), (clamp.vertical, clamp.inverse, clamp.buttonsSize, clamp.maxButtonsCount));
        clamp.vertical = vertical;
        clamp.inverse = inverse;
        layout.AnchoredPosition = new Vector2(x, y);

        f.Frame();

        Approx.Equal(new Vector2(wantX, wantY), layout.AnchoredPosition);
    }

    [Fact]
    public void The_bound_follows_the_number_of_children_every_frame()
    {
        var f = new MenuFixture();
        var list = f.Scene.CreateObject("List", f.Canvas);
        var layout = list.AddComponent<RectLayout>();
        list.AddComponent<ScrollClamp>();
        for (int i = 0; i < 4; i++)
        {
            f.Scene.CreateObject($"Item {i}", list);
        }

        // Far past the limit, so the result is the limit itself: 130 x (4 - 3) = 130 here, and 260
        // once a fifth child is added.
        layout.AnchoredPosition = new Vector2(0f, 1000f);
        f.Frame();
        Approx.Equal(130f, layout.AnchoredPosition.Y);

        f.Scene.CreateObject("Item 4", list);
        layout.AnchoredPosition = new Vector2(0f, 1000f);
        f.Frame();
        Approx.Equal(260f, layout.AnchoredPosition.Y);
    }
}
