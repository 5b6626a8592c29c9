using System.Numerics;
using Knockabout.Game.Interaction;
using Knockabout.Game.Tests.Support;

namespace Knockabout.Game.Tests.Interaction;

/// <summary>Pinch zoom with two fingers on empty space: the step measure, skipped jumps and the size bounds.</summary>
public sealed class PinchZoomTests
{
    private static readonly Vector2 Middle = new(640, 500);

    /// <summary>
    /// Two fingers at rest <paramref name="apart"/> px apart, measured once, with the controller's
    /// own sensitivity of 0.1 per pixel (not scaled by the window), as the step arithmetic below reads.
    /// </summary>
    private static GameHarness Pinch(float apart, float size)
    {
        var h = new GameHarness();
        h.Touch.scrollSensitivity = 0.1f;
        h.Touch.referenceHeight = 0f;
        h.Camera.OrthographicSize = size;
        h.DownAtScreen(0, Middle - new Vector2(apart / 2, 0));
        h.DownAtScreen(1, Middle + new Vector2(apart / 2, 0));
        h.Step(2);
        return h;
    }

    /// <summary>Moves both fingers toward each other by <paramref name="each"/> px per frame (negative spreads them), then rests; returns the size after each frame.</summary>
    private static List<float> Close(GameHarness h, float each, int frames, int restFrames = 1)
    {
        var sizes = new List<float>();
        float half = 200f;
        for (int i = 0; i < frames + restFrames; i++)
        {
            if (i < frames)
            {
                half -= each;
            }

            h.MoveOnScreen(0, Middle - new Vector2(half, 0));
            h.MoveOnScreen(1, Middle + new Vector2(half, 0));
            h.Step();
            sizes.Add(h.Camera.OrthographicSize);
        }

        return sizes;
    }

    [Fact]
    public void Closing_10_px_a_frame_changes_the_size_by_2_then_1_each_frame_then_minus_1_when_the_fingers_stop()
    {
        var h = Pinch(400, 1f);
        Assert.Equal(1f, h.Camera.OrthographicSize);

        var sizes = Close(h, 5f, frames: 4);
        float[] expected = [3f, 4f, 5f, 6f, 5f];
        Assert.Equal(expected.Length, sizes.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Approx.Equal(expected[i], sizes[i], 1e-3f);
        }

        // Rest to rest: (start distance - end distance) x 0.1.
        Approx.Equal(1f + (400f - 360f) * 0.1f, h.Camera.OrthographicSize, 1e-3f);
    }

    [Fact]
    public void A_first_pinch_frame_200_px_or_more_apart_only_measures_and_a_closer_one_zooms_at_once()
    {
        var far = Pinch(400, 5f);
        Assert.Equal(5f, far.Camera.OrthographicSize);
        Approx.Equal(400f, far.Touch.difference);

        // 30 px apart after one-finger frames: compared with 0, the size shrinks by 30 x 0.1 at once.
        var near = Pinch(30, 5f);
        Approx.Equal(5f - 3f, near.Camera.OrthographicSize, 1e-3f);
    }

    [Fact]
    public void The_end_of_a_touch_keeps_the_measure_and_a_one_finger_frame_clears_it()
    {
        var h = Pinch(400, 5f);
        h.Up(0);
        h.Up(1);
        h.Step(3);
        Assert.Equal(400f, h.Touch.difference);

        h.DownAtScreen(0, Middle);
        h.Step();
        Assert.Equal(0f, h.Touch.difference);
    }

    [Theory]
    [InlineData(-10f, CameraMovementForPhone.MinSize)]
    [InlineData(10f, CameraMovementForPhone.MaxSize)]
    public void The_size_stops_at_its_bounds_however_far_the_fingers_go(float each, float bound)
    {
        var h = Pinch(400, 5f);
        var sizes = Close(h, each, frames: 19, restFrames: 0);
        Assert.All(sizes, s => Assert.InRange(s, CameraMovementForPhone.MinSize, CameraMovementForPhone.MaxSize));
        Assert.Equal(bound, h.Camera.OrthographicSize);
    }

    [Theory]
    [InlineData(720f)]
    [InlineData(1440f)]
    public void In_the_game_a_pinch_across_half_the_windows_height_changes_the_size_by_a_third_of_its_range_at_any_height(float height)
    {
        var h = new GameHarness();
        h.Scene.ScreenSize = new Vector2(height * 16f / 9f, height);
        h.Camera.OrthographicSize = 8f;
        var middle = h.Scene.ScreenSize / 2f;
        // 240 px apart, so the first two-finger frame only measures (see the jump rule above).
        float half = 120f;
        h.DownAtScreen(0, middle - new Vector2(half, 0));
        h.DownAtScreen(1, middle + new Vector2(half, 0));
        h.Step(2);

        // Spread 3 px a frame per finger (a brisk pinch) until they are half the height further apart.
        var sizes = new List<float>();
        for (float spread = 0f; spread < height / 2f; spread += 6f)
        {
            half += 3f;
            h.MoveOnScreen(0, middle - new Vector2(half, 0));
            h.MoveOnScreen(1, middle + new Vector2(half, 0));
            h.Step();
            sizes.Add(h.Camera.OrthographicSize);
        }

        h.Step();
        float range = CameraMovementForPhone.MaxSize - CameraMovementForPhone.MinSize;
        Approx.Equal(8f - (range / 3f), h.Camera.OrthographicSize, 0.05f);

        // No frame jumps: the size changes in small steps all the way.
        for (int i = 1; i < sizes.Count; i++)
        {
            Assert.InRange(sizes[i - 1] - sizes[i], 0f, 0.2f);
        }
    }
}
