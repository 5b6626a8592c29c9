/*
 * Makes one callback of each kind throw and checks that the scene survives it. Every row of Faults
 * prepares a scene so that a fault carrying the row's name is thrown while frames run; the single
 * theory then runs 60 frames and checks the fault count, the log line and an uninvolved Recorder.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Tests.Core.Support;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Tests.Core;

/// <summary>
/// An exception thrown by a behaviour is counted and logged at the callback it left, and the frame
/// goes on: the other behaviours still run, in this frame and the next.
/// </summary>
public sealed class BehaviourFaultTests
{
    /// <summary>
    /// Only builds the exception; the message ending is what the log check looks for.
    /// </summary>
    private static InvalidOperationException Fault(string where) => new(where + " fault");

    /// <summary>
    /// The handlers are attached after AddComponent returns, so the "create" row relies on the
    /// created callback running later than that.
    /// </summary>
    public static TheoryData<string, Action<Scene>> Faults => new()
    {
        { "create", s => s.CreateObject("Faulty").AddComponent<Recorder>().WhenCreated = _ => throw Fault("create") },
        { "step", s => s.CreateObject("Faulty").AddComponent<Recorder>().WhenStep = _ => throw Fault("step") },
        { "frame", s => s.CreateObject("Faulty").AddComponent<Recorder>().WhenFrame = _ => throw Fault("frame") },
        { "late", s => s.CreateObject("Faulty").AddComponent<Recorder>().WhenLate = _ => throw Fault("late") },
        { "routine", s => s.Routines.Delay(Wait.ForSeconds(0f), () => throw Fault("routine")) },
        {
            "destroy", s =>
            {
                // The object destroys itself from its own frame call, which brings on the throwing
                // destroy callback.
                var o = s.CreateObject("Faulty");
                o.AddComponent<Thrower>().OnDestroy = true;
                o.AddComponent<Recorder>().WhenFrame = r => r.Scene.Destroy(r.Object);
            }
        },
        {
            "contact", s =>
            {
                // With colliders centred on their objects, the ground's top is at 0.5 and the
                // box's bottom at 1 - 0.5 = 0.5, so they meet from the start.
                var ground = s.CreateObject("Ground");
                ground.AddComponent<BoxCollider>().Size = new Vector2(10f, 1f);
                var box = s.CreateObject("Faulty");
                box.LocalPosition = new Vector3(0f, 1f, 0f);
                box.AddComponent<Body>();
                box.AddComponent<BoxCollider>().Size = Vector2.One;
                box.AddComponent<Thrower>().OnContact = true;
            }
        },
        {
            "click", s =>
            {
                var canvas = s.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                var button = s.CreateObject("Faulty", canvas).AddComponent<Button>();
                button.Layout!.Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
                button.OnClick.Add(() => throw Fault("click"));
                var input = new ManualInputSource();
                input.ButtonDown(0, new Vector2(100f, 100f));
                s.InputSource = input;
                // The release waits for the next frame, so that press and release are not seen in
                // one.
                s.Routines.Delay(Wait.NextFrame, () => input.ButtonUp(0));
            }
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_thrown_exception_is_counted_and_the_frame_goes_on(string where, Action<Scene> setUp)
    {
        var scene = new Scene();
        var bystander = scene.CreateObject("Bystander").AddComponent<Recorder>();
        setUp(scene);
        for (int i = 0; i < 60; i++)
        {
            scene.Frame(1f / 60f);
        }

        // At least one, since some callbacks can throw again in later frames.
        Assert.True(scene.Faults.Count >= 1, where);
        Assert.Contains(scene.Log.Lines, l => l.StartsWith("Error: InvalidOperationException in ", StringComparison.Ordinal) && l.EndsWith(where + " fault", StringComparison.Ordinal));
        // Not one frame may be missed, including those in which the fault was thrown.
        Assert.Equal(60, bystander.Frames);
    }
}
