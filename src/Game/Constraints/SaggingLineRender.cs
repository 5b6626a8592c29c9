using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Constraints;

/// <summary>
/// A line that hangs between two anchors as a quadratic Bezier curve (the rope, the elastic band), and
/// measures its rest length <see cref="startDist"/>, which the constraint's watcher copies into the
/// distance joint. Positions are world units; the curve lies in the plane z = 0.
/// Lifecycle:
/// 1. Created with its constraint object; the builder sets <see cref="parent1"/>, <see cref="parent3"/>,
///    <see cref="localPos1"/> and <see cref="localPos3"/> before the creation step.
/// 2. Creation step: the far end starts at the first anchor and the rest length is measured to the far anchor.
/// 3. Every frame: while paused, a move of either body re-measures the rest length; the far end flies
///    to its anchor (closing 6 x the unscaled physics step of its way each frame) and then follows it;
///    the curve is rebuilt into the line strip.
/// 4. Destroyed with its constraint object.
/// </summary>
public abstract class SaggingLineRender : Behaviour
{
    /// <summary>The far end's fly-in gain per second of unscaled physics step.</summary>
    public const float FlyInRate = 6f;

    /// <summary>Within this distance (world units) of its anchor the far end counts as arrived.</summary>
    public const float ArriveDistance = 0.001f;

    /// <summary>The most points a curve gets, whatever <see cref="vertexCount"/> asks for.</summary>
    public const int MaxCurvePoints = 1025;

    /// <summary>Placed at the first anchor.</summary>
    public SceneObject? Point1;

    /// <summary>Placed at the curve's control point.</summary>
    public SceneObject? Point2;

    /// <summary>Placed at the far end.</summary>
    public SceneObject? Point3;

    /// <summary>The first body.</summary>
    public SceneObject? parent1;

    /// <summary>The second body; none when the far end is pinned to the world.</summary>
    public SceneObject? parent3;

    /// <summary>First anchor in <see cref="parent1"/>'s local frame.</summary>
    public Vector2 localPos1;

    /// <summary>Far anchor in <see cref="parent3"/>'s local frame, or a world point when <see cref="parent3"/> is none.</summary>
    public Vector2 localPos3;

    /// <summary>The drawn curve.</summary>
    public LineStrip? lineStrip;

    /// <summary>Curve steps: the curve parameter advances by 1 / this per point (12 gives 13 points). Values below 1 or not finite draw 12 steps.</summary>
    public float vertexCount = 12f;

    private Vector3 lastPos1;
    private Vector3 lastPos3;
    private Vector3 targetPos;
    private bool anchored;
    private float lastDist;

    /// <summary>Rest length of the rope, world units; measured at creation and by posing while paused.</summary>
    public float startDist;

    /// <summary>
    /// The three points in world space as the last frame left them. The point objects are parts of
    /// the constraint object, which rides on the first body; reading them back would let that body
    /// drag the flying far end along and hide its own moves from the paused re-measure.
    /// </summary>
    private Vector3 end1;
    private Vector3 end3;

    [NotCopied]
    private Vector3[]? curve;

    /// <summary>True once the far end has reached its anchor; from then on it follows the anchor exactly.</summary>
    public bool IsAnchored => anchored;

    /// <summary>
    /// Whether the line is drawn straight when its ends are <paramref name="chord"/> apart, beyond
    /// its rest length; a rope keeps sagging (a soft joint stretches a little), an elastic band does not.
    /// </summary>
    protected abstract bool StraightWhenStretched { get; }

    protected override void OnCreate()
    {
        var p1 = ConstraintPoints.TP(parent1, localPos1);
        end1 = end3 = p1;
        ConstraintPoints.SetPosition(Point1, p1);
        ConstraintPoints.SetPosition(Point3, p1);
        targetPos = FarAnchor();
        startDist = Vector3.Distance(p1, targetPos);

        // The bodies' positions as they stand now: a rope made during a pause must not take its
        // first paused frame for a move and measure itself from the far end that has not flown yet.
        if (SceneObject.Exists(parent1))
        {
            lastPos1 = parent1.Position;
        }

        if (SceneObject.Exists(parent3))
        {
            lastPos3 = parent3.Position;
        }
    }

    protected override void OnFrame()
    {
        bool paused = Time.TimeScale == 0f;
        if (paused && Moved())
        {
            startDist = Vector3.Distance(end1, end3);
        }

        if (SceneObject.Exists(parent1))
        {
            end1 = ConstraintPoints.TP(parent1, localPos1);
        }

        FlyFarEnd();
        ConstraintPoints.SetPosition(Point1, end1);
        ConstraintPoints.SetPosition(Point3, end3);

        var p1 = end1;
        var p3 = end3;
        float d = Vector3.Distance(p1, p3);
        var m = new Vector2((p1.X + p3.X) * 0.5f, (p1.Y + p3.Y) * 0.5f);
        Vector3 control;
        if ((paused && lastDist != startDist) || (StraightWhenStretched && d > startDist))
        {
            control = new Vector3(m, 0f);
        }
        else
        {
            control = new Vector3(m.X, m.Y - MathF.Sqrt(MathF.Abs((startDist * startDist) - (d * d))), 0f);
        }

        ConstraintPoints.SetPosition(Point2, control);
        DrawCurve(p1, control, p3);

        if (SceneObject.Exists(parent1))
        {
            lastPos1 = parent1.Position;
        }

        if (SceneObject.Exists(parent3))
        {
            lastPos3 = parent3.Position;
        }

        if (Time.TimeScale > 0f)
        {
            lastDist = startDist;
        }
    }

    /// <summary>
    /// Writes the quadratic Bezier through the three points, stepping the parameter by a 32-bit
    /// float sum (12 steps give 13 points, the last at t = 0.99999988).
    /// </summary>
    private void DrawCurve(Vector3 p1, Vector3 p2, Vector3 p3)
    {
        if (!Component.Exists(lineStrip))
        {
            return;
        }

        float steps = float.IsFinite(vertexCount) && vertexCount >= 1f ? vertexCount : 12f;
        float dt = 1f / steps;
        curve ??= new Vector3[16];
        int n = 0;
        for (float t = 0f; t <= 1f && n < MaxCurvePoints; t += dt)
        {
            var a = p1 + ((p2 - p1) * t);
            var b = p2 + ((p3 - p2) * t);
            var c = a + ((b - a) * t);
            if (n == curve.Length)
            {
                Array.Resize(ref curve, Math.Min(curve.Length * 2, MaxCurvePoints));
            }

            curve[n++] = new Vector3(c.X, c.Y, 0f);
        }

        lineStrip.SetPositions(curve.AsSpan(0, n));
    }

    private void FlyFarEnd()
    {
        if (anchored)
        {
            end3 = FarAnchor();
            return;
        }

        float k = Math.Clamp(FlyInRate * Time.UnscaledFixedStep, 0f, 1f);
        end3 += (targetPos - end3) * k;
        targetPos = FarAnchor();
        if (Vector3.Distance(end3, targetPos) < ArriveDistance)
        {
            anchored = true;
        }
    }

    /// <summary>Whether either body moved since the end of the last frame.</summary>
    private bool Moved()
    {
        if (SceneObject.Exists(parent1) && Vector3.Distance(lastPos1, parent1.Position) > 0f)
        {
            return true;
        }

        return SceneObject.Exists(parent3) && Vector3.Distance(lastPos3, parent3.Position) > 0f;
    }

    private Vector3 FarAnchor() => SceneObject.Exists(parent3) ? ConstraintPoints.TP(parent3, localPos3) : new Vector3(localPos3, 0f);
}
