/*
 * Builds one small scene, runs a single frame of it and exposes the objects whose written form a
 * test wants to check. The constructor does the whole set-up, so the properties are filled once
 * and then only read. A test may change those objects and call Json() again, because the scene is
 * serialised anew on each call.
 */
using System.Numerics;
using System.Text.Json;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Core;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Tests.Diagnostics.Support;

/// <summary>Two boxes joined by a limited hinge, a probe behaviour, an inactive object, a camera, three widgets and an animator.</summary>
public sealed class SnapshotFixture
{
    public SnapshotFixture()
    {
        Scene = new Scene();
        var cam = Scene.CreateObject("Eye");
        cam.LocalPosition = new Vector3(1f, 2f, -10f);
        cam.AddComponent<Camera>().OrthographicSize = 3f;
        // Both bodies must exist before the hinge, which sits on B and names A as its other end.
        // Read in B's own space, the anchor (-1, 0) is the world point (1, 0), midway between the
        // boxes.
        A = Box("A", new Vector2(0f, 0f));
        B = Box("B", new Vector2(2f, 0f));
        Hinge = B.Object.AddComponent<HingeJoint>();
        Hinge.ConnectedBody = A;
        Hinge.Anchor = new Vector2(-1f, 0f);
        Hinge.UseLimits = true;
        Hinge.LowerAngle = -30f;
        Hinge.UpperAngle = 45f;
        Hinge.BreakForce = 500f;
        Probe = A.Object.AddComponent<SnapshotProbe>();
        Probe.target = B.Object;
        Hidden = Scene.CreateObject("Hidden");
        // The value 7 differs from the probe's default of 1.5, so this probe can be told from the
        // one on A.
        Hidden.AddComponent<SnapshotProbe>().speed = 7f;
        Hidden.SetActive(false);
        var canvas = Scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        Slider = Scene.CreateObject("Level", canvas).AddComponent<Slider>();
        Slider.Value = 0.25f;
        Scene.CreateObject("Switch", canvas).AddComponent<Toggle>().IsOn = true;
        Scene.CreateObject("Caption", canvas).AddComponent<TextLabel>().Text = "hello";
        Animator = A.Object.AddComponent<Animator>();
        Animator.SetFloat("Speed", 2f);
        Animator.SetBool("Dead", true);
        Scene.Frame(0.02f);
    }

    public Scene Scene { get; }

    public Body A { get; }

    public Body B { get; }

    public HingeJoint Hinge { get; }

    public SnapshotProbe Probe { get; }

    public SceneObject Hidden { get; }

    public Slider Slider { get; }

    public Animator Animator { get; }

    /// <summary>
    /// The JsonDocument is left undisposed because the returned element reads from it and would
    /// throw after disposal.
    /// </summary>
    public JsonElement Json() => JsonDocument.Parse(SceneSnapshot.ToJson(Scene)).RootElement;

    private Body Box(string name, Vector2 at)
    {
        var o = Scene.CreateObject(name);
        o.LocalPosition = new Vector3(at, 0f);
        var body = o.AddComponent<Body>();
        // Gravity would otherwise pull the boxes from their set places during the constructor's
        // frame.
        body.GravityScale = 0f;
        o.AddComponent<BoxCollider>().Size = Vector2.One;
        return body;
    }
}

