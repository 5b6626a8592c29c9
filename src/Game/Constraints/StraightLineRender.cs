using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Constraints;

/// <summary>
/// A straight two-point line between two anchors (rods, welds, springs) that measures its length
/// <see cref="startDist"/> (world units), which the constraint's watcher copies into a rod's or
/// spring's joint.
/// Lifecycle:
/// 1. Created with its constraint object; the builder sets the parents and local positions before
///    the creation step.
/// 2. Creation step: the far end starts at the first anchor; the far anchor as it stands now is the
///    fly-in target, and the length is measured to it.
/// 3. Every frame: while paused the length is re-measured between the ends as the last frame left
///    them (every paused frame, so posing sets the new length); the first end follows its body; the
///    far end flies to the target fixed at creation (closing 4 x the unscaled physics step of its
///    way each frame), then follows its anchor for good.
/// 4. Destroyed with its constraint object (it reads <see cref="parent1"/> without testing it: the
///    constraint object is a child of that body and goes with it).
/// </summary>
public abstract class StraightLineRender : Behaviour
{
    /// <summary>The far end's fly-in gain per second of unscaled physics step.</summary>
    public const float FlyInRate = 4f;

    /// <summary>Placed at the first anchor.</summary>
    public SceneObject? Point1;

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

    /// <summary>The drawn segment (two points).</summary>
    public LineStrip? lineStrip;

    /// <summary>The far end has arrived and follows its anchor; a template may start it so.</summary>
    public bool anchored;

    /// <summary>Length between the anchors, world units.</summary>
    public float startDist;

    private Vector3 targetPos;

    /// <summary>The two ends in world space as the last frame left them (see <see cref="SaggingLineRender"/> for why not the point objects).</summary>
    private Vector3 end1;
    private Vector3 end3;

    protected override void OnCreate()
    {
        var p1 = ConstraintPoints.TP(parent1, localPos1);
        end1 = end3 = p1;
        ConstraintPoints.SetPosition(Point1, p1);
        ConstraintPoints.SetPosition(Point3, p1);
        targetPos = FarAnchor();
        startDist = Vector3.Distance(p1, targetPos);
        LengthChanged();
    }

    protected override void OnFrame()
    {
        if (Time.TimeScale == 0f)
        {
            startDist = Vector3.Distance(end1, end3);
            LengthChanged();
        }

        end1 = ConstraintPoints.TP(parent1, localPos1);
        if (anchored)
        {
            end3 = FarAnchor();
        }
        else
        {
            float k = Math.Clamp(FlyInRate * Time.UnscaledFixedStep, 0f, 1f);
            end3 += (targetPos - end3) * k;
            if (Vector3.Distance(end3, targetPos) < SaggingLineRender.ArriveDistance)
            {
                anchored = true;
            }
        }

        ConstraintPoints.SetPosition(Point1, end1);
        ConstraintPoints.SetPosition(Point3, end3);
        if (Component.Exists(lineStrip))
        {
            lineStrip.PositionCount = 2;
            lineStrip.SetPosition(0, end1);
            lineStrip.SetPosition(1, end3);
        }
    }

    /// <summary>Called after each measure of <see cref="startDist"/> (creation and every paused frame).</summary>
    protected virtual void LengthChanged()
    {
    }

    private Vector3 FarAnchor() => SceneObject.Exists(parent3) ? ConstraintPoints.TP(parent3, localPos3) : new Vector3(localPos3, 0f);
}
