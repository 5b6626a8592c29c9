using Knockabout.Engine.Core;

namespace Knockabout.Engine.Tests.Core;

/// <summary>A behaviour that stops its step calls gets no more steps, keeps its other calls, and its copies step afresh.</summary>
public class StopStepCallsTests
{
    [Fact]
    public void StoppedStepsStayStoppedThroughReentryButCopiesStep()
    {
        var scene = new Scene();
        var template = scene.CreateTemplate("quitter");
        template.AddComponent<StepQuitter>().StopAfter = 2;
        var first = scene.Instantiate(template).GetComponent<StepQuitter>()!;

        for (int i = 0; i < 10; i++)
        {
            scene.Frame(0.02f);
        }

        Assert.Equal(2, first.Steps);
        Assert.Equal(10, first.Frames);

        first.Object.SetActive(false);
        scene.Frame(0.02f);
        first.Object.SetActive(true);
        scene.Frame(0.02f);
        Assert.Equal(2, first.Steps);

        var copy = scene.Instantiate(first.Object).GetComponent<StepQuitter>()!;
        for (int i = 0; i < 5; i++)
        {
            scene.Frame(0.02f);
        }

        Assert.Equal(3, copy.Steps); // the copied count was 2: one step of its own, and it stops again
        Assert.Equal(2, first.Steps);
    }

    private sealed class StepQuitter : Behaviour
    {
        public int StopAfter;
        public int Steps;
        public int Frames;

        protected internal override void OnStep()
        {
            Steps++;
            if (Steps >= StopAfter)
            {
                StopStepCalls();
            }
        }

        protected internal override void OnFrame() => Frames++;
    }
}
