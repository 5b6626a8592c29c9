/*
 * Drives a scene's clock through Frame and reads back the recorded lengths, totals and step
 * counts. Each test builds its own scene, so no time carries over between them. Unless a test sets
 * them, the fixed step is 0.02 and the frame clamp 0.1, and the expected counts follow from those:
 * a full clamped frame owes 0.1 / 0.02 = 5 steps.
 */
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Tests.Core;

/// <summary>The clocks: frame clamp, time scale, fixed step, and bad values refused.</summary>
public class GameTimeTests
{
    [Fact]
    public void ALongFrameIsClampedSoTheSimulationDoesNotSpiral()
    {
        var scene = new Scene();

        scene.Frame(5f);

        Assert.Equal(scene.Time.MaxFrameDelta, scene.Time.UnscaledDeltaTime);
        Assert.Equal(scene.Time.MaxFrameDelta, scene.Time.DeltaTime);
        // Without the clamp, five seconds would owe 250 steps of 0.02.
        Assert.Equal(5, scene.Time.StepCount);
        Assert.Equal(0.1, scene.Time.RealElapsed, 6);
    }

    [Theory]
    [InlineData(float.NaN, 0.5f)] // refused: stays as it was
    [InlineData(-1f, 0f)] // below zero: paused
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(2f, 2f)]
    public void TheTimeScaleRefusesNaNAndNegativeValues(float value, float expected)
    {
        var time = new Scene().Time;
        // A starting value other than the default 1 lets a refused NaN be told apart from a reset.
        time.TimeScale = 0.5f;

        time.TimeScale = value;

        Assert.Equal(expected, time.TimeScale);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ABadFixedStepIsRefused(float value)
    {
        // A step of zero or NaN would owe endless steps in one frame.
        var scene = new Scene();
        scene.Time.FixedStep = 0.01f;

        scene.Time.FixedStep = value;
        Assert.Equal(0.01f, scene.Time.FixedStep);

        scene.Frame(0.05f);
        // Five steps of 0.01 show that the kept value also drives the simulation; the default 0.02
        // would give only two.
        Assert.Equal(5, scene.Time.StepCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void ABadFrameClampIsRefused(float value)
    {
        var scene = new Scene();

        scene.Time.MaxFrameDelta = value;
        Assert.Equal(0.1f, scene.Time.MaxFrameDelta);

        scene.Frame(1f);
        Assert.Equal(0.1f, scene.Time.UnscaledDeltaTime);
        Assert.Equal(5, scene.Time.StepCount);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-0.5f)]
    public void ABadFrameLengthCountsAsAnEmptyFrame(float delta)
    {
        var scene = new Scene();

        scene.Frame(delta);

        Assert.Equal(0f, scene.Time.UnscaledDeltaTime);
        Assert.Equal(0.0, scene.Time.Elapsed);
        // The frame is still counted, although no time passes in it.
        Assert.Equal(1, scene.Time.FrameCount);
        Assert.Equal(0, scene.Time.StepCount);
    }

    [Fact]
    public void WhilePausedGameTimeStandsAndRealTimeAndTheUnscaledStepRunOn()
    {
        var scene = new Scene();
        scene.Time.TimeScale = 0f;

        for (int i = 0; i < 10; i++)
        {
            scene.Frame(0.02f);
        }

        Assert.Equal(0.0, scene.Time.Elapsed);
        Assert.Equal(0f, scene.Time.DeltaTime);
        Assert.Equal(0.2, scene.Time.RealElapsed, 5);
        Assert.True(scene.Time.UnscaledFixedStep > 0f);
        // Dividing the step by a scale of 0 has no finite result, so the plain fixed step is
        // reported while paused.
        Assert.Equal(scene.Time.FixedStep, scene.Time.UnscaledFixedStep);
    }

    [Theory]
    [InlineData(1f, 0.02f)]
    [InlineData(0.2f, 0.1f)]
    [InlineData(2f, 0.01f)]
    [InlineData(0f, 0.02f)]
    [InlineData(1e-45f, float.MaxValue)]
    public void TheUnscaledStepIsTheRealLengthOfOneStepAndStaysPositiveAndFiniteWhilePaused(float scale, float expected)
    {
        var scene = new Scene();
        scene.Time.TimeScale = scale;

        // The value is the fixed step divided by the scale: 0.02 / 0.2 = 0.1. For 1e-45 the
        // quotient overflows a float and is held at float.MaxValue. The tolerance grows with the
        // expected value, as a fixed one could not suit both extremes.
        Assert.Equal(expected, scene.Time.UnscaledFixedStep, expected * 1e-6f);
        Assert.True(float.IsFinite(scene.Time.UnscaledFixedStep) && scene.Time.UnscaledFixedStep > 0f);
    }

    [Fact]
    public void TheInterpolationFactorSaysHowFarTheFrameIsIntoTheNextStep()
    {
        var scene = new Scene();

        scene.Frame(0.03f);

        Assert.Equal(1, scene.Time.StepCount);
        // One step of 0.02 leaves 0.01 of the frame over, and 0.01 / 0.02 = 0.5.
        Assert.Equal(0.5f, scene.Time.InterpolationAlpha, 4);
    }
}
