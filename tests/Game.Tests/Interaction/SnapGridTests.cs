/*
 * Runs the whole game scene and checks the snap grid's two line strips as points, not pixels.
 * Flipping the HUD toggle takes effect in the next step, so each check follows one. A strip is one
 * continuous line, so it also holds the links between neighbouring grid lines; Lines returns those
 * too, and its callers keep only coordinates inside the camera's view.
 */
using System.Numerics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Interaction;
using Knockabout.Game.Tests.Support;

namespace Knockabout.Game.Tests.Interaction;

public sealed class SnapGridTests
{
    [Fact]
    public void The_grid_covers_the_view_on_the_snap_steps_only_while_snapping_is_on()
    {
        var h = new GameHarness();
        var grid = h.Scene.Find("Snap Grid")!.GetComponent<SnapGrid>()!;
        h.Step();
        Assert.Equal(0, grid.major!.PositionCount);
        Assert.Equal(0, grid.minor!.PositionCount);

        h.Handles.Hud.Interaction.SnapToggle.IsOn = true;
        h.Step();
        var camera = h.Camera;
        var (min, max) = (camera.ViewMin, camera.ViewMax);
        // Inside the view every line sits on a snap step, and the steps fill it edge to edge.
        var xs = Lines(grid.minor, vertical: true).Where(x => x >= min.X && x <= max.X).ToList();
        var ys = Lines(grid.minor, vertical: false).Where(y => y >= min.Y && y <= max.Y).ToList();
        // IEEERemainder gives the signed distance to the nearest step: 1.24 gives -0.01, where %
        // would give 0.24 and fail a line that is only a rounding error short.
        Assert.All(xs.Concat(ys), v => Assert.Equal(0f, MathF.IEEERemainder(v, 0.25f), 3));
        Assert.True(xs.Min() - min.X < 0.25f && max.X - xs.Max() < 0.25f, "minor lines across the whole width");
        Assert.True(ys.Min() - min.Y < 0.25f && max.Y - ys.Max() < 0.25f, "minor lines across the whole height");
        // Counts the whole numbers in view: from -3.4 to 3.4 that is 3 - (-3) + 1 = 7. A major
        // line missing or drawn twice breaks the count.
        Assert.Equal((int)MathF.Floor(max.X) - (int)MathF.Ceiling(min.X) + 1, Lines(grid.major, vertical: true).Count(x => x >= min.X && x <= max.X));
        Assert.All(Lines(grid.major, vertical: true).Where(x => x >= min.X && x <= max.X), v => Assert.Equal(MathF.Round(v), v, 3));

        // Every segment that crosses the view lies on a grid line: the strip turns outside it.
        for (int i = 1; i < grid.minor.PositionCount; i++)
        {
            var a = grid.minor.GetPosition(i - 1);
            var b = grid.minor.GetPosition(i);
            // Compares bounding boxes with strict bounds, so a segment that only touches the
            // view's edge does not count as crossing.
            bool crossesView = MathF.Max(a.X, b.X) > min.X && MathF.Min(a.X, b.X) < max.X && MathF.Max(a.Y, b.Y) > min.Y && MathF.Min(a.Y, b.Y) < max.Y;
            if (crossesView)
            {
                Assert.True(a.X == b.X || a.Y == b.Y, $"segment {a} -> {b} is not along a grid line");
            }
        }

        Assert.Equal(camera.WorldUnitsPerPixel, grid.major.Width, 5);

        h.Handles.Hud.Interaction.SnapToggle.IsOn = false;
        h.Step();
        Assert.Equal(0, grid.major.PositionCount);
    }

    /// <summary>The x of vertical segments (or the y of horizontal ones) of a strip.</summary>
    private static List<float> Lines(LineStrip line, bool vertical)
    {
        var found = new List<float>();
        for (int i = 1; i < line.PositionCount; i++)
        {
            var a = line.GetPosition(i - 1);
            var b = line.GetPosition(i);
            // Exact comparison leaves out slanted segments, and the second condition leaves out
            // zero-length ones.
            if (vertical && a.X == b.X && a.Y != b.Y)
            {
                found.Add(a.X);
            }
            else if (!vertical && a.Y == b.Y && a.X != b.X)
            {
                found.Add(a.Y);
            }
        }

        return found;
    }
}
