using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Content;
using Knockabout.Game.Interaction;

namespace Knockabout.Game.Tests.Support;

/// <summary>
/// The game scene built headless (1280x720, no demo props) with a manual input source: put
/// fingers down at world points, move and lift them, press the mouse, step frames of 1/60 s and
/// read the controller's state. World points convert through the main camera as it is when the
/// helper is called. An exception a behaviour throws fails the test at once (the scene would only
/// count it and go on).
/// </summary>
public sealed class GameHarness
{
    public const float FrameSeconds = 1f / 60f;

    public GameHarness(bool mouseController = false, int seed = 1)
    {
        Scene = new Scene(seed) { ScreenSize = new Vector2(1280, 720) };
        Scene.Faults.Reported += (source, callback, e) =>
            throw new InvalidOperationException($"{source?.GetType().Name}.{callback} threw: {e.Message}", e);
        Handles = GameScene.Build(Scene, new GameSceneOptions { DemoProps = false, MouseController = mouseController });
        Scene.InputSource = Input;
        Step();
    }

    public Scene Scene { get; }

    public GameSceneHandles Handles { get; }

    public ManualInputSource Input { get; } = new();

    public Camera Camera => Handles.Camera;

    public CameraMovementForPhone Touch => Handles.TouchController ?? throw new InvalidOperationException("built with the mouse controller");

    public long Frame => Scene.Time.FrameCount;

    // ---- conversions -------------------------------------------------------------------

    public Vector2 ScreenOf(Vector2 world)
    {
        var s = Camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(s.X, s.Y);
    }

    public Vector2 WorldOf(Vector2 screen)
    {
        var w = Camera.ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Vector2(w.X, w.Y);
    }

    /// <summary>The screen centre of a widget.</summary>
    public static Vector2 ScreenOf(Widget widget) => widget.GetScreenRect().Center;

    // ---- fingers -----------------------------------------------------------------------

    public void Down(int finger, Vector2 world) => Input.TouchDown(finger, ScreenOf(world));

    public void DownAtScreen(int finger, Vector2 screen) => Input.TouchDown(finger, screen);

    public void Move(int finger, Vector2 world) => Input.TouchMove(finger, ScreenOf(world));

    public void MoveOnScreen(int finger, Vector2 screen) => Input.TouchMove(finger, screen);

    public void Up(int finger) => Input.TouchUp(finger);

    public void Cancel(int finger) => Input.TouchCancel(finger);

    // ---- time --------------------------------------------------------------------------

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Scene.Frame(FrameSeconds);
        }
    }

    /// <summary>Frames of exactly one physics step each (0.02 s).</summary>
    public void StepPhysicsFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Scene.Frame(Scene.Time.FixedStep);
        }
    }

    /// <summary>Sets the time scale at once: the time panel's easing is switched off so it stays.</summary>
    public void SetTimeScale(float scale)
    {
        Handles.Hud.Time.Enabled = false;
        Scene.Time.TimeScale = scale;
    }

    // ---- bodies ------------------------------------------------------------------------

    /// <summary>A 1x1 box body (no gravity unless asked) at a world point, angle in degrees.</summary>
    public SceneObject Crate(Vector2 at, float rotation = 0f, bool gravity = false, string name = "Crate")
    {
        var o = Scene.CreateObject(name);
        o.LocalPosition = new Vector3(at, 0f);
        o.LocalRotation = rotation;
        var body = o.AddComponent<Body>();
        body.Mass = 2f;
        body.GravityScale = gravity ? 1f : 0f;
        o.AddComponent<BoxCollider>().Size = Vector2.One;
        return o;
    }

    public MenuProbe AddMenuProbe() => Camera.Object.AddComponent<MenuProbe>();

    public static int TargetJointCount(SceneObject o) => o.GetComponents<TargetJoint>().Count;
}
