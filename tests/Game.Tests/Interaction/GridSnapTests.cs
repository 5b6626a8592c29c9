/*
 * Tests the quarter-unit grid of the touch controller from two sides: GridRound is called directly
 * with plain numbers, and whole drags are played through a GameHarness. A drag presses a finger on
 * a crate, steps the scene, moves the finger and steps again before any result is read. While time
 * runs the snapped point ends up in the target of a joint, and while paused it is written to the
 * body's own position, so the two cases are checked on different objects.
 */
using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Game.Interaction;
using Knockabout.Game.Tests.Support;

namespace Knockabout.Game.Tests.Interaction;

/// <summary>Grid rounding (halfway cases to the even neighbour) and snapped dragging, running and paused.</summary>
public sealed class GridSnapTests
{
    /// <summary>
    /// The scale is the number of cells per unit: 1.13 x 4 = 4.52 rounds to 5, which is 1.25.
    /// Halves go to the even cell, so 0.375 (1.5 cells) goes up to 0.5 while 0.625 (2.5 cells)
    /// comes down to 0.5. A zero, NaN or infinite scale gives the value back unrounded.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 0f)]
    [InlineData(1.5f, 1f, 2f)]
    [InlineData(2.5f, 1f, 2f)]
    [InlineData(-0.5f, 1f, 0f)]
    [InlineData(-1.5f, 1f, -2f)]
    [InlineData(1.13f, 4f, 1.25f)]
    [InlineData(0.375f, 4f, 0.5f)]
    [InlineData(0.625f, 4f, 0.5f)]
    [InlineData(0.125f, 4f, 0f)]
    [InlineData(-0.375f, 4f, -0.5f)]
    [InlineData(10.125f, 4f, 10f)]
    [InlineData(10.375f, 4f, 10.5f)]
    [InlineData(3.3f, 0f, 3.3f)]
    [InlineData(3.3f, float.NaN, 3.3f)]
    [InlineData(3.3f, float.PositiveInfinity, 3.3f)]
    public void Grid_rounding_goes_to_the_nearest_cell_and_halfway_to_the_even_one(float value, float scale, float expected) =>
        Assert.Equal(expected, CameraMovementForPhone.GridRound(value, scale));

    /// <summary>
    /// The camera is set so that these screen columns convert to world x exactly (size 4.5 at x 0
    /// makes the view 16 units wide over 1280 pixels), so the halfway cases arrive as exact halves.
    /// </summary>
    [Theory]
    [InlineData(1.13f, 1.25f, false)]
    [InlineData(0.375f, 0.5f, false)]
    [InlineData(0.625f, 0.5f, false)]
    [InlineData(0.125f, 0f, false)]
    [InlineData(1.13f, 1.25f, true)]
    [InlineData(0.375f, 0.5f, true)]
    [InlineData(0.625f, 0.5f, true)]
    [InlineData(0.125f, 0f, true)]
    public void A_snapped_drag_puts_the_target_or_the_paused_body_on_the_grid(float fingerX, float expectedX, bool paused)
    {
        var h = new GameHarness();
        h.Camera.OrthographicSize = 4.5f;
        h.Camera.Object.Position = new(0f, 4f, -10f);
        h.Handles.Hud.Interaction.SnapToggle.IsOn = true;
        if (paused)
        {
            h.SetTimeScale(0f);
        }

        var crate = h.Crate(new Vector2(0.2f, 4f));
        h.Down(0, new Vector2(0.2f, 4f));
        h.Step();
        Assert.True(h.Touch.snap);

        // One unit is 80 px here, so 1.13 lands on column 730.4. Row 405 is 45 px off the middle
        // of a 720 px window, or 0.5625 units: a quarter of a cell from a grid line, so y is no
        // halfway case.
        var screen = new Vector2(640f + fingerX * 80f, 405f);
        Approx.Equal(fingerX, h.WorldOf(screen).X, 1e-5f);
        h.MoveOnScreen(0, screen);
        h.Step();

        float expectedY = CameraMovementForPhone.GridRound(h.WorldOf(screen).Y, 4f);
        if (paused)
        {
            Assert.Equal(new Vector3(expectedX, expectedY, 0f), crate.Position);
            Assert.Equal(Vector2.Zero, crate.GetComponent<Body>()!.Velocity);
            Assert.Equal(0, GameHarness.TargetJointCount(crate));
        }
        else
        {
            // Only the target can be compared exactly, since the crate itself is pulled there by
            // the physics.
            Assert.Equal(new Vector2(expectedX, expectedY), h.Touch.trgJoint!.Target);
        }
    }

    [Fact]
    public void A_body_held_while_paused_is_placed_at_the_finger_with_z_0_and_no_velocity_every_frame()
    {
        var h = new GameHarness();
        h.SetTimeScale(0f);
        var crate = h.Crate(new Vector2(0, 6));
        // A depth and a velocity other than zero, so that the zeros checked below must have been
        // written by the drag.
        crate.LocalPosition = new Vector3(0, 6, 0.7f);
        crate.GetComponent<Body>()!.Velocity = new Vector2(3, 1);
        h.Down(0, new Vector2(0, 6));
        h.Step();
        Assert.Null(h.Touch.trgJoint);

        foreach (var p in new[] { new Vector2(1, 6.5f), new Vector2(2.3f, 7.1f), new Vector2(-1, 5) })
        {
            h.Move(0, p);
            h.Step();
            Approx.Equal(new Vector3(p, 0f), crate.Position, 1e-3f);
            Assert.Equal(Vector2.Zero, crate.GetComponent<Body>()!.Velocity);
        }

        // Time resuming mid-touch does not add a joint: the body keeps following by position.
        h.SetTimeScale(1f);
        h.Move(0, new Vector2(0.5f, 6));
        h.Step();
        Assert.Equal(0, GameHarness.TargetJointCount(crate));
        Approx.Equal(new Vector3(0.5f, 6, 0), crate.Position, 1e-3f);
    }
}
