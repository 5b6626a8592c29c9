/*
 * Checks the points that rope and elastic renders write into their line strip against positions
 * worked out from the anchors and the rest length. Hang sets up a line between two objects and
 * returns it as a Rig, through which a test moves an anchor, changes the time scale or alters a
 * setting, steps the scene and then reads the line. The rope made while paused is built by hand
 * instead, because the time scale has to be zero before the rope exists.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Constraints;
using Knockabout.Game.Tests.Support;

namespace Knockabout.Game.Tests.Constraints;

/// <summary>
/// The rope's curve (a 13-point quadratic Bezier whose parameter is a float sum), its sag, its fly-in
/// and its rest length re-measured by posing while paused; the elastic band's straight stretch.
/// The rope hangs between two plain objects that nothing moves but the test.
/// </summary>
public sealed class SaggingLineRenderTests
{
    private sealed record Rig(GameHarness H, SaggingLineRender Render, SceneObject A, SceneObject B)
    {
        public LineStrip Line => Render.lineStrip!;

        /// <summary>
        /// With 13 points the integer division gives index 6, which is six steps of 1/12 along the
        /// curve, so this is the point at t = 0.5.
        /// </summary>
        public Vector3 Middle => Line.GetPosition(Line.PositionCount / 2);
    }

    /// <summary>A rope (or, with <paramref name="elastic"/>, an elastic band) from A's origin to B's origin, flown in and settled.</summary>
    private static Rig Hang(Vector2 a, Vector2 b, bool elastic = false, float? rest = null, bool settle = true)
    {
        var h = new GameHarness();
        var template = h.Handles.Constraints!.Controller.constraints[0]!;
        var rope = h.Scene.Instantiate(template);
        // No joint here to watch: the watcher would take the rope away at once.
        rope.GetComponent<ConstraintRemover>()!.Enabled = false;
        var pa = h.Scene.CreateObject("A");
        pa.LocalPosition = new Vector3(a, 0f);
        var pb = h.Scene.CreateObject("B");
        pb.LocalPosition = new Vector3(b, 0f);
        SaggingLineRender render = rope.GetComponent<RopeRender>()!;
        if (elastic)
        {
            // The band takes over the rope's three points and its strip, and the rope's own render
            // is switched off before the first frame, so the two do not both draw into one strip.
            var band = rope.AddComponent<ElasticRender>();
            band.Point1 = render.Point1;
            band.Point2 = render.Point2;
            band.Point3 = render.Point3;
            band.lineStrip = render.lineStrip;
            render.Enabled = false;
            render = band;
        }

        render.parent1 = pa;
        render.parent3 = pb;
        h.Step();
        // A line measures startDist for itself as it starts, so the wanted rest length goes in
        // after that first frame, where the measurement cannot replace it.
        if (rest is { } r)
        {
            render.startDist = r;
        }

        if (settle)
        {
            // The fly-in closes a fixed share of the remaining gap per frame, so the end nears its
            // anchor ever more slowly and needs many frames to become anchored.
            h.Step(120);
        }

        return new Rig(h, render, pa, pb);
    }

    [Fact]
    public void The_curve_has_13_points_from_the_first_anchor_to_just_short_of_the_far_one()
    {
        var rig = Hang(new Vector2(-2f, 8f), new Vector2(2f, 8f), rest: 6f);
        Assert.True(rig.Render.IsAnchored);
        Assert.Equal(13, rig.Line.PositionCount);

        var p1 = new Vector3(-2f, 8f, 0f);
        var p3 = new Vector3(2f, 8f, 0f);
        var p2 = new Vector3(0f, 8f - MathF.Sqrt(36f - 16f), 0f);
        // Repeats the float sum instead of writing 1: twelve additions of 1/12 end at 0.99999988,
        // and the last point is evaluated there.
        float t = 0f;
        for (int i = 0; i < 12; i++)
        {
            t += 1f / 12f;
        }

        Assert.Equal(0.99999988f, t);
        Approx.Equal(p1, rig.Line.GetPosition(0), 1e-5f);
        var a = p1 + ((p2 - p1) * t);
        var b = p2 + ((p3 - p2) * t);
        Approx.Equal(a + ((b - a) * t), rig.Line.GetPosition(12), 1e-5f);
        // The miss is about a millionth of a unit, well inside the 1e-5 tolerance above, so an
        // exact comparison is needed to show that the curve stops short.
        Assert.NotEqual(p3, rig.Line.GetPosition(12));
    }

    public static TheoryData<Vector2, Vector2, float> Slack => new()
    {
        // Level, slanted, vertical: the drop is always straight down in world y.
        { new Vector2(-2f, 8f), new Vector2(2f, 8f), 6f },
        { new Vector2(-2f, 6f), new Vector2(1f, 10f), 7f },
        { new Vector2(0f, 10f), new Vector2(0f, 7f), 5f },
    };

    [Theory]
    [MemberData(nameof(Slack))]
    public void A_slack_rope_hangs_half_its_slack_below_the_middle_of_its_chord(Vector2 a, Vector2 b, float rest)
    {
        var rig = Hang(a, b, rest: rest);
        float d = Vector2.Distance(a, b);
        var chordMiddle = (a + b) / 2f;
        // The control point lies sqrt(rest² - d²) below the chord's middle, and a quadratic Bezier
        // at t = 0.5 reaches half that depth. For the slanted case d = 5 and rest = 7, so the drop
        // is sqrt(24) / 2, about 2.45, and the middle sits near y = 5.55.
        float drop = MathF.Sqrt((rest * rest) - (d * d)) / 2f;
        Approx.Equal(new Vector3(chordMiddle.X, chordMiddle.Y - drop, 0f), rig.Middle, 1e-4f);
    }

    /// <summary>
    /// At rest 4 the slack term sqrt(16 - 16) is zero, hence a straight rope; the two rows with 3.5
    /// differ in the kind of line alone.
    /// </summary>
    public static TheoryData<bool, float, bool> Stretch => new()
    {
        // elastic, rest length (the ends are 4 apart), drawn straight
        { false, 4f, true },
        { false, 3.5f, false },
        { true, 3.5f, true },
        { true, 5f, false },
    };

    [Theory]
    [MemberData(nameof(Stretch))]
    public void At_its_rest_length_a_line_is_straight_and_beyond_it_only_the_elastic_stays_straight(bool elastic, float rest, bool straight)
    {
        var rig = Hang(new Vector2(-2f, 8f), new Vector2(2f, 8f), elastic, rest);
        Assert.Equal(13, rig.Line.PositionCount);
        if (straight)
        {
            for (int i = 0; i < 13; i++)
            {
                Approx.Equal(8f, rig.Line.GetPosition(i).Y, 1e-4f);
            }
        }
        else
        {
            // A slack elastic, or a rope stretched past its rest length, bends downward, never upward.
            Assert.True(rig.Middle.Y < 7.9f, $"middle at {rig.Middle}");
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_far_end_flies_in_by_six_unscaled_steps_a_frame_running_or_paused(float timeScale)
    {
        // Without settling, Hang has run a single frame, so the far end is still in flight when it
        // is measured.
        var rig = Hang(new Vector2(-2f, 8f), new Vector2(2f, 8f), settle: false);
        rig.H.SetTimeScale(timeScale);
        var p3 = rig.Render.Point3!;
        float k = 6f * rig.H.Scene.Time.UnscaledFixedStep;
        float before = p3.Position.X;
        rig.H.Step();
        Approx.Equal(before + ((2f - before) * k), p3.Position.X, 1e-4f);
        Assert.False(rig.Render.IsAnchored);

        rig.H.Step(200);
        Assert.True(rig.Render.IsAnchored);
        // Once anchored there is no easing left: a single frame puts the end exactly on the moved
        // anchor, even at time scale zero.
        rig.B.LocalPosition = new Vector3(3f, 9f, 0f);
        rig.H.Step();
        Approx.Equal(new Vector3(3f, 9f, 0f), p3.Position, 1e-5f);
    }

    [Fact]
    public void Posing_while_paused_re_measures_the_rest_length_draws_it_straight_and_the_new_length_sags_once_running()
    {
        var rig = Hang(new Vector2(-3f, 8f), new Vector2(3f, 8f), rest: 8f);
        rig.H.SetTimeScale(0f);
        rig.H.Step(5);
        Approx.Equal(8f, rig.Render.startDist);
        Assert.True(rig.Middle.Y < 7.9f);

        rig.B.LocalPosition = new Vector3(1f, 8f, 0f);
        rig.H.Step();
        // Measured from where the last frame left the ends: the old far end, 6 from the first.
        Approx.Equal(6f, rig.Render.startDist, 1e-4f);
        Approx.Equal(8f, rig.Middle.Y, 1e-4f);
        // Further paused frames without a move must leave the length at 6, although the ends are
        // now 4 apart.
        rig.H.Step(3);
        Approx.Equal(6f, rig.Render.startDist, 1e-4f);
        Approx.Equal(8f, rig.Middle.Y, 1e-4f);

        rig.H.SetTimeScale(1f);
        rig.H.Step();
        // Running again, the rope uses the re-measured length 6 over a chord of 4, so its middle
        // hangs sqrt(20) / 2, about 2.24, below y = 8.
        Approx.Equal(8f - (MathF.Sqrt(36f - 16f) / 2f), rig.Middle.Y, 1e-4f);
    }

    [Fact]
    public void A_rope_made_while_paused_keeps_the_length_it_was_made_with()
    {
        var h = new GameHarness();
        h.SetTimeScale(0f);
        var rope = h.Scene.Instantiate(h.Handles.Constraints!.Controller.constraints[0]!);
        rope.GetComponent<ConstraintRemover>()!.Enabled = false;
        var pa = h.Scene.CreateObject("A");
        pa.LocalPosition = new Vector3(-2f, 8f, 0f);
        var render = rope.GetComponent<RopeRender>()!;
        render.parent1 = pa;
        // No parent3 is set, so this is a world position, 4 from A, and the length must stay 4
        // throughout the paused fly-in.
        render.localPos3 = new Vector2(2f, 8f);
        h.Step(60);
        Approx.Equal(4f, render.startDist, 1e-4f);
    }

    /// <summary>
    /// NaN fails every ordered comparison, so a plain "not above zero" check lets it through, and
    /// dividing 1 by infinity gives a step of zero that would never advance the curve.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_curve_step_count_that_makes_no_sense_draws_the_usual_curve(float steps)
    {
        var rig = Hang(new Vector2(-2f, 8f), new Vector2(2f, 8f), rest: 5f);
        rig.Render.vertexCount = steps;
        rig.H.Step();
        Assert.Equal(13, rig.Line.PositionCount);
    }
}
