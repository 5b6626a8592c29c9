/*
 * Checks the far end, measured length and material tiling of rods and springs, and the three
 * points of the rope preview. Line builds a rod or spring from its template with anchors 4 apart
 * and runs one frame, so its callers receive a line still in flight. They then step the scene,
 * paused or running, and read the render's fields. The preview has its own setup, since it hangs
 * on one picked body.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Game.Constraints;
using Knockabout.Game.Tests.Support;

namespace Knockabout.Game.Tests.Constraints;

/// <summary>
/// The rod's and spring's straight lines: the fly-in toward the anchor as it stood at creation, the
/// length measured on every paused frame, the spring's coils tiled by rest length, and the preview.
/// </summary>
public sealed class StraightLineRenderTests
{
    private const int RodTemplate = 2;
    /// <summary>
    /// The template at this index has to carry a FixedSpringRender, because the spring tests cast
    /// the render to it.
    /// </summary>
    private const int SpringTemplate = 6;

    private static (GameHarness H, StraightLineRender Render, SceneObject B) Line(int template, bool paused = false)
    {
        var h = new GameHarness();
        // The pause comes before the line is created, so that its first frame and whole fly-in
        // pass at time scale zero.
        if (paused)
        {
            h.SetTimeScale(0f);
        }

        var obj = h.Scene.Instantiate(h.Handles.Constraints!.Controller.constraints[template]!);
        obj.GetComponent<ConstraintRemover>()!.Enabled = false;
        var a = h.Scene.CreateObject("A");
        a.LocalPosition = new Vector3(-2f, 8f, 0f);
        var b = h.Scene.CreateObject("B");
        b.LocalPosition = new Vector3(2f, 8f, 0f);
        var render = obj.GetComponent<StraightLineRender>()!;
        render.parent1 = a;
        render.parent3 = b;
        h.Step();
        return (h, render, b);
    }

    [Fact]
    public void The_far_end_flies_by_four_unscaled_steps_a_frame_to_where_its_anchor_was_then_follows_it()
    {
        var (h, rod, b) = Line(RodTemplate);
        float k = 4f * h.Scene.Time.UnscaledFixedStep;
        float before = rod.Point3!.Position.X;
        h.Step();
        Approx.Equal(before + ((2f - before) * k), rod.Point3.Position.X, 1e-4f);

        // Moved while it flies: the far end still aims at where the anchor was at creation.
        b.LocalPosition = new Vector3(2f, 10f, 0f);
        h.Step(300);
        Assert.True(rod.anchored);
        Approx.Equal(new Vector3(2f, 10f, 0f), rod.Point3.Position, 1e-5f);
        // The anchors are now sqrt(16 + 4), about 4.47, apart, yet the length stays 4 because a
        // running rod is not measured again.
        Approx.Equal(4f, rod.startDist, 1e-4f);
        Assert.Equal(2, rod.lineStrip!.PositionCount);
    }

    [Fact]
    public void A_rod_made_while_paused_ends_the_pause_with_the_length_between_its_anchors()
    {
        var (h, rod, _) = Line(RodTemplate, paused: true);
        h.Step(3);
        // While paused the length is taken from the drawn ends, so it is short of 4 until the far
        // end has arrived.
        Assert.True(rod.startDist < 4f);
        h.Step(300);
        Approx.Equal(4f, rod.startDist, 1e-3f);
    }

    [Fact]
    public void A_spring_retiles_its_coils_at_creation_and_while_paused_but_not_when_stretched_running()
    {
        var (h, line, b) = Line(SpringTemplate);
        var spring = (FixedSpringRender)line;
        // A length of 4 gives 40 repeats, 10 per unit, already on the first frame while the far
        // end is still flying in.
        Approx.Equal(40f, spring.mat!.MainTextureScale.X, 1e-4f);
        Assert.Same(spring.mat, spring.lineStrip!.Material);

        h.Step(300);
        b.LocalPosition = new Vector3(4f, 8f, 0f);
        h.Step(10);
        Approx.Equal(40f, spring.mat.MainTextureScale.X, 1e-4f);

        h.SetTimeScale(0f);
        h.Step(2);
        // The stretch to 6 made while running takes effect on the tiling once paused: 6 × 10 = 60.
        Approx.Equal(60f, spring.mat.MainTextureScale.X, 1e-3f);
        Approx.Equal(6f, spring.startDist, 1e-4f);
    }

    [Fact]
    public void Each_spring_tiles_a_material_of_its_own()
    {
        var (h, first, _) = Line(SpringTemplate);
        var template = h.Handles.Constraints!.Controller.constraints[SpringTemplate]!;
        var shared = template.GetComponent<FixedSpringRender>()!.mat;
        Assert.NotSame(shared, ((FixedSpringRender)first).mat);
        // The template must still read one repeat after a spring made from it was tiled to 40;
        // sharing the material would change it for other springs as well.
        Assert.Equal(Vector2.One, shared!.MainTextureScale);
    }

    [Fact]
    public void The_preview_reaches_from_the_start_point_to_the_finger_and_turns_with_the_picked_body()
    {
        var h = new GameHarness();
        var obj = h.Scene.Instantiate(h.Handles.Constraints!.Controller.ropePreview!);
        var picked = h.Scene.CreateObject("Picked");
        picked.LocalPosition = new Vector3(1f, 5f, 0f);
        var preview = obj.GetComponent<RopePreviewRender>()!;
        preview.parent1 = picked;
        preview.localPos1 = new Vector2(0.5f, 0f);
        // Both local points are relative to the picked body at (1, 5), so the finger end lands at
        // x = 1 + 2.5 = 3.5.
        preview.localPos3 = new Vector2(2.5f, 0f);
        h.Step();
        var line = preview.lineStrip!;
        Assert.Equal(3, line.PositionCount);
        Approx.Equal(new Vector3(1.5f, 5f, 0f), line.GetPosition(0), 1e-5f);
        Approx.Equal(new Vector3(2.5f, 5f, 0f), line.GetPosition(1), 1e-5f);
        Approx.Equal(new Vector3(3.5f, 5f, 0f), line.GetPosition(2), 1e-5f);

        picked.LocalRotation = 90f;
        h.Step();
        // A quarter turn takes the offset (2.5, 0) to (0, 2.5), which puts the finger end at (1, 5
        // + 2.5).
        Approx.Equal(new Vector3(1f, 7.5f, 0f), line.GetPosition(2), 1e-4f);
    }
}
