using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Tests.Rendering;

/// <summary>Objects at or below a body are drawn at the body's pose between its last two steps.</summary>
public class InterpolatedDrawingTests
{
    [Theory]
    [InlineData(0.005f, 0.25f)]
    [InlineData(0.01f, 0.5f)]
    [InlineData(0.02f, 0f)] // a whole step was taken: the frame sits on the newest state
    [InlineData(0.03f, 0.5f)]
    public void AlphaIsTheFrameShareOfTheNextStep(float frame, float alpha)
    {
        var scene = new Scene();

        scene.Frame(frame);

        Approx.Equal(alpha, scene.Time.InterpolationAlpha, 1e-3f);
    }

    [Fact]
    public void TheBodyAndEverythingBelowItDrawAtTheInterpolatedPose()
    {
        var f = new RenderFixture();
        var body = f.AddSprite("body", Vector3.Zero);
        var pose = body.Object.AddComponent<FakeBody>();
        pose.Previous = (new Vector2(-2f, 0f), -90f);
        var child = f.AddSprite("child", Vector3.Zero, parent: body.Object);
        child.Object.LocalPosition = new Vector3(1f, 0f, 0f);
        f.Scene.Frame(0.01f);

        var quads = f.SpriteQuads();

        // Halfway between (-2, 0) at -90 degrees and (0, 0) at 0: (-1, 0) at -45 degrees.
        Approx.Equal(0.5f, pose.LastAlpha);
        Approx.Equal(new Vector2(-1f, 0f), Centre(quads[0]));
        Approx.Equal(new Vector2(-1f + MathF.Sqrt(0.5f), -MathF.Sqrt(0.5f)), Centre(quads[1]));
        Approx.Equal(new Vector3(1f, 0f, 0f), child.Object.Position); // the scene itself is untouched
    }

    [Fact]
    public void TheNearestBodyWinsAndNoHistoryMeansTheCurrentPose()
    {
        var f = new RenderFixture();
        var root = f.AddSprite("root", Vector3.Zero);
        root.Object.AddComponent<FakeBody>().Previous = (new Vector2(-4f, 0f), 0f);
        var limb = f.AddSprite("limb", new Vector3(2f, 0f, 0f), parent: root.Object);
        var limbBody = limb.Object.AddComponent<FakeBody>();
        limbBody.Previous = (new Vector2(2f, -2f), 0f);
        f.Scene.Frame(0.01f);

        var quads = f.SpriteQuads();
        Approx.Equal(new Vector2(-2f, 0f), Centre(quads[0]));
        Approx.Equal(new Vector2(2f, -1f), Centre(quads[1]));

        limbBody.HasHistory = false;
        Approx.Equal(new Vector2(2f, 0f), Centre(f.SpriteQuads()[1]));
    }

    private static Vector2 Centre(Quad q) => (q.BottomLeft + q.TopRight) / 2f;

    /// <summary>A body stand-in: its current pose is its object's, its previous pose is set by the test.</summary>
    private sealed class FakeBody : Component, IInterpolatedPose
    {
        public (Vector2 Position, float Rotation) Previous { get; set; }

        public bool HasHistory { get; set; } = true;

        public float LastAlpha { get; private set; } = -1f;

        public bool TryGetInterpolatedPose(float alpha, out Vector2 position, out float rotationDegrees)
        {
            LastAlpha = alpha;
            var p = Object.Position;
            position = Vector2.Lerp(Previous.Position, new Vector2(p.X, p.Y), alpha);
            rotationDegrees = Previous.Rotation + (Object.Rotation - Previous.Rotation) * alpha;
            return HasHistory;
        }
    }
}
