using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Constraints;

/// <summary>
/// The preview line of a joining touch: three points from the start point to the finger, both ends
/// held in the picked body's frame so the whole preview moves and turns with that body.
/// Lifecycle: made by the constraint tool when a touch of the rope, rod or weld kinds picks a body;
/// the tool moves <see cref="localPos3"/> with the finger and destroys the preview at the release.
/// </summary>
public sealed class RopePreviewRender : Behaviour
{
    public SceneObject? Point1;

    public SceneObject? Point3;

    /// <summary>The picked body.</summary>
    public SceneObject? parent1;

    /// <summary>Start of the preview in <see cref="parent1"/>'s frame.</summary>
    public Vector2 localPos1;

    /// <summary>The finger's position in <see cref="parent1"/>'s frame.</summary>
    public Vector2 localPos3;

    /// <summary>The drawn line (three points).</summary>
    public LineStrip? lineStrip;

    protected override void OnCreate() => PlaceEnds();

    protected override void OnFrame()
    {
        PlaceEnds();
        if (!Component.Exists(lineStrip))
        {
            return;
        }

        var p1 = ConstraintPoints.PositionOf(Point1);
        var p3 = ConstraintPoints.PositionOf(Point3);
        lineStrip.PositionCount = 3;
        lineStrip.SetPosition(0, p1);
        lineStrip.SetPosition(1, (p1 + p3) * 0.5f);
        lineStrip.SetPosition(2, p3);
    }

    private void PlaceEnds()
    {
        ConstraintPoints.SetPosition(Point1, ConstraintPoints.TP(parent1, localPos1));
        ConstraintPoints.SetPosition(Point3, ConstraintPoints.TP(parent1, localPos3));
    }
}
