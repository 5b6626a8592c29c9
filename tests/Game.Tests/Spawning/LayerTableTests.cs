using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Content.World;
using Knockabout.Game.Interaction;
using Knockabout.Game.Tests.Support;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Spawning;

/// <summary>Layer 6 meets only the bounds: its objects fall through props and each other but stay in the world.</summary>
public class LayerTableTests
{
    [Theory]
    // layer of the large crate on the ground, layer of the small crate dropped on it, where the small crate settles (y)
    [InlineData(0, 0, 1.875f)]
    [InlineData(0, 6, 0.375f)]
    [InlineData(6, 0, 0.375f)]
    [InlineData(6, 6, 0.375f)]
    public void A_crate_on_the_no_collide_layer_falls_through_props_onto_the_ground(int lowerLayer, int upperLayer, float settledY)
    {
        var h = new GameHarness();
        var props = h.Handles.Props!;
        var lower = h.Scene.Instantiate(props.LargeCrate.Template, new Vector3(12f, 0.75f, 0f), 0f);
        lower.Layer = lowerLayer;
        var upper = h.Scene.Instantiate(props.SmallCrate.Template, new Vector3(12f, 4f, 0f), 0f);
        upper.Layer = upperLayer;

        h.StepPhysicsFrames(150);

        Approx.Equal(settledY, upper.Position.Y, 0.03f);
        Approx.Equal(0.75f, lower.Position.Y, 0.03f);
    }

    [Fact]
    public void A_no_collide_ball_thrown_at_a_wall_stays_in_the_world()
    {
        var h = new GameHarness();
        var ball = h.Scene.Instantiate(h.Handles.Props!.RubberBall.Template, new Vector3(WorldBuilder.HalfWidth - 5f, 1f, 0f), 0f);
        ball.Layer = Layers.NoCollide;
        h.Step();
        ball.GetComponent<Body>()!.Velocity = new Vector2(40f, 0f);

        h.StepPhysicsFrames(100);

        Assert.InRange(ball.Position.X, -WorldBuilder.HalfWidth, WorldBuilder.HalfWidth);
        Assert.True(ball.Position.Y > 0f, $"y {ball.Position.Y}");
    }
}
