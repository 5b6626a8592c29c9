/*
 * Pins down when a behaviour's creation call runs, relative to the code that made it and to the
 * step, frame and late calls. Each test builds its own Scene, adds Recorder or ValueProbe
 * components, advances time with Scene.Frame and then reads counters or a CallLog. The log holds
 * entries of the form "label:event", and Recorder hooks such as WhenCreated and WhenStep let a
 * test create objects from inside a phase. Creation waits for Scene.Frame, so fields written after
 * AddComponent or Instantiate are in place when it runs.
 */
using Knockabout.Engine.Core;
using Knockabout.Engine.Tests.Core.Support;

namespace Knockabout.Engine.Tests.Core;

/// <summary>The creation step: once, after the creating code returned, before the first step or frame.</summary>
public class CreationStepTests
{
    [Fact]
    public void ACopyGivenFieldsByTheCopyingCodeSeesThemInItsCreationStep()
    {
        var scene = new Scene();
        var template = scene.CreateTemplate("t");
        template.AddComponent<ValueProbe>().Value = 1;

        var copy = scene.Instantiate(template);
        // Written after Instantiate has returned. Had the creation step run inside Instantiate,
        // ValueAtCreate could not be 7.
        copy.GetComponent<ValueProbe>()!.Value = 7;
        scene.Frame(0.02f);

        Assert.Equal(7, copy.GetComponent<ValueProbe>()!.ValueAtCreate);
        // The template is outside the world, so the frame gives it no creation step and its own
        // value of 1 is not recorded either.
        Assert.Equal(-1, template.GetComponent<ValueProbe>()!.ValueAtCreate);
    }

    [Fact]
    public void ACopyOfACreatedLiveObjectGetsItsOwnCreationStep()
    {
        var scene = new Scene();
        var calls = new CallLog();
        var source = scene.CreateObject("source").AddComponent<Recorder>();
        source.Calls = calls;
        source.Label = "source";
        scene.Frame(0.02f);

        // The source has already been created here, so this shows that its created state does not
        // pass to the copy. Only Label is set on the copy; its entries reach the log because
        // Instantiate carries the Calls reference over.
        var copy = scene.Instantiate(source.Object).GetComponent<Recorder>()!;
        copy.Label = "copy";
        scene.Frame(0.02f);

        Assert.Equal(["create", "step", "frame", "late"], calls.Of("copy"));
        Assert.Equal(1, calls.Of("source").Count(c => c == "create"));
    }

    [Fact]
    public void ACopyMadeInsideACreationStepIsCreatedAfterThatStepReturns()
    {
        var scene = new Scene();
        var template = scene.CreateTemplate("t");
        template.AddComponent<ValueProbe>();
        ValueProbe? made = null;
        var spawner = scene.CreateObject("spawner").AddComponent<Recorder>();
        // Value is set after Instantiate returns but still inside the spawner's creation step. A
        // nested creation would run before that assignment and miss the 3.
        spawner.WhenCreated = self =>
        {
            made = self.Scene.Instantiate(template).GetComponent<ValueProbe>()!;
            made.Value = 3;
        };

        // One frame is enough: a copy made during the creation phase is still created in that same
        // phase, even with no time passing.
        scene.Frame(0f);

        Assert.Equal(3, made!.ValueAtCreate);
    }

    [Theory]
    [InlineData(0.02f, "step")] // a frame with a step: the step comes first
    [InlineData(0.01f, "frame")] // a frame without a step
    [InlineData(0f, "frame")]
    public void CreationComesOnceBeforeTheFirstStepAndTheFirstFrame(float delta, string firstAfterCreate)
    {
        var scene = new Scene();
        var calls = new CallLog();
        var r = scene.CreateObject("probe").AddComponent<Recorder>();
        r.Calls = calls;

        // The second frame would expose a repeated creation in Creates. With 0.01 the first frame
        // owes no step and logs create, then frame; the step comes due when the second brings the
        // total to 0.02, too late to change entry 1.
        scene.Frame(delta);
        scene.Frame(delta);

        Assert.Equal("create", calls.Of("r")[0]);
        Assert.Equal(firstAfterCreate, calls.Of("r")[1]);
        Assert.Equal(1, r.Creates);
    }

    [Fact]
    public void ABehaviourAddedDuringAStepIsCreatedBeforeTheNextStep()
    {
        var scene = new Scene();
        var calls = new CallLog();
        var host = scene.CreateObject("host").AddComponent<Recorder>();
        host.Label = "host";
        host.Calls = calls;
        host.WhenStep = self =>
        {
            // Steps already counts the running step when the hook is called, so 1 means the first
            // step and only one object is added.
            if (self.Steps == 1)
            {
                var added = self.Scene.CreateObject("added").AddComponent<Recorder>();
                added.Label = "added";
                added.Calls = calls;
            }
        };

        // 0.04 owes two steps in one frame, so the creation has to happen between them. Take(5)
        // cuts off the frame and late entries that follow.
        scene.Frame(0.04f);

        Assert.Equal(["host:create", "host:step", "added:create", "host:step", "added:step"], calls.Entries.Take(5));
    }

    [Fact]
    public void ObjectsCreatedDuringTheFrameCallsWaitForTheNextFrame()
    {
        var scene = new Scene();
        var calls = new CallLog();
        var spawner = scene.CreateObject("spawner").AddComponent<Recorder>();
        spawner.Label = "spawner";
        // The spawner has no log of its own, so an empty log after the first frame proves that the
        // spawned object got no call at all, not even the late one.
        spawner.WhenFrame = self =>
        {
            if (self.Frames == 1)
            {
                var spawned = self.Scene.CreateObject("spawned").AddComponent<Recorder>();
                spawned.Label = "spawned";
                spawned.Calls = calls;
            }
        };

        scene.Frame(0f);
        Assert.Empty(calls.Entries);

        scene.Frame(0f);
        Assert.Equal(["spawned:create", "spawned:frame", "spawned:late"], calls.Entries);
    }

    /// <summary>
    /// MakeHidden switches on these labels. "inactive copy" is handled by its default branch, so a
    /// new label needs its own case there or it will repeat that setup.
    /// </summary>
    public static TheoryData<string> HiddenCases => ["self inactive", "parent inactive", "disabled", "inactive copy"];

    [Theory]
    [MemberData(nameof(HiddenCases))]
    public void AHiddenBehaviourIsCreatedOnlyWhenItComesIntoTheWorld(string hidden)
    {
        var scene = new Scene();
        var (r, show) = MakeHidden(scene, hidden);

        // Each of these frames owes a step, so the zero counts come from being hidden and not from
        // a lack of elapsed time.
        for (int i = 0; i < 3; i++)
        {
            scene.Frame(0.02f);
        }

        Assert.Equal(0, r.Creates);
        Assert.Equal(0, r.Steps);
        Assert.Equal(0, r.Frames);

        show();
        scene.Frame(0.02f);
        Assert.Equal(1, r.Creates);
        Assert.Equal(1, r.Frames);
    }

    [Fact]
    public void LeavingAndReenteringTheWorldDoesNotRepeatTheCreationStep()
    {
        var scene = new Scene();
        var o = scene.CreateObject("o");
        var r = o.AddComponent<Recorder>();
        scene.Frame(0.02f);

        o.SetActive(false);
        scene.Frame(0.02f);
        o.SetActive(true);
        // Toggled between two frames, so this covers the component's own switch as well as the
        // object's, which stayed off for a whole frame.
        r.Enabled = false;
        r.Enabled = true;
        scene.Frame(0.02f);

        Assert.Equal(1, r.Creates);
    }

    [Fact]
    public void ABehaviourHiddenBeforeItsCreationStepIsCreatedWhenShownAgain()
    {
        var scene = new Scene();
        var o = scene.CreateObject("o");
        var r = o.AddComponent<Recorder>();
        // The behaviour was added while active, so its creation was already due. Hiding it must
        // hold that creation back without losing it.
        o.SetActive(false);
        scene.Frame(0.02f);
        Assert.Equal(0, r.Creates);

        o.SetActive(true);
        scene.Frame(0.02f);
        Assert.Equal(1, r.Creates);
    }

    /// <summary>
    /// Returns the hidden behaviour with the action that brings it into the world. The action only
    /// flips a flag; the caller must run a frame afterwards to see the creation.
    /// </summary>
    private static (Recorder Behaviour, Action Show) MakeHidden(Scene scene, string hidden)
    {
        switch (hidden)
        {
            case "self inactive":
            {
                var o = scene.CreateObject("o");
                o.SetActive(false);
                return (o.AddComponent<Recorder>(), () => o.SetActive(true));
            }

            case "parent inactive":
            {
                var parent = scene.CreateObject("parent");
                parent.SetActive(false);
                var child = scene.CreateObject("child", parent);
                return (child.AddComponent<Recorder>(), () => parent.SetActive(true));
            }

            case "disabled":
            {
                // Unlike the inactive cases, the behaviour is added first and disabled afterwards,
                // which works because no frame runs in between.
                var r = scene.CreateObject("o").AddComponent<Recorder>();
                r.Enabled = false;
                return (r, () => r.Enabled = true);
            }

            default:
            {
                var template = scene.CreateTemplate("t");
                // The recorder sits on a child, so the copy's inactive root is what hides it, and
                // showing the root must reach down to the child.
                scene.CreateTemplate("child", template).AddComponent<Recorder>();
                template.SetActive(false);
                var copy = scene.Instantiate(template);
                return (copy.GetChild(0).GetComponent<Recorder>()!, () => copy.SetActive(true));
            }
        }
    }
}
