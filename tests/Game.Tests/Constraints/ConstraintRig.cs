using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Constraints;
using Knockabout.Game.Tests.Support;

namespace Knockabout.Game.Tests.Constraints;

/// <summary>The game scene with the constraint tool at hand: crates with sprites (so tints show) and one-finger gestures.</summary>
internal sealed class ConstraintRig
{
    public GameHarness H { get; } = new();

    public ConstraintController Tool => H.Handles.Constraints!.Controller;

    public Scene Scene => H.Scene;

    /// <summary>A 1x1 crate with a sprite, floating unless <paramref name="gravity"/>.</summary>
    public SceneObject Crate(Vector2 at, bool gravity = false, float mass = 2f, string name = "Crate")
    {
        var c = H.Crate(at, gravity: gravity, name: name);
        c.GetComponent<Body>()!.Mass = mass;
        c.AddComponent<SpriteRenderer>();
        return c;
    }

    /// <summary>A crate that nothing moves (a fixed beam to hang things from).</summary>
    public SceneObject Fixed(Vector2 at)
    {
        var c = Crate(at, name: "Beam");
        c.GetComponent<Body>()!.Kind = BodyKind.Static;
        return c;
    }

    /// <summary>Chooses <paramref name="kind"/>, puts a finger down at <paramref name="from"/>, moves it to <paramref name="to"/> and lifts it there.</summary>
    public void Gesture(int kind, Vector2 from, Vector2 to)
    {
        Tool.SelectKind(kind);
        H.Down(0, from);
        H.Step();
        H.Move(0, to);
        H.Step();
        H.Up(0);
        H.Step();
    }

    /// <summary>The constraint objects under <paramref name="body"/>.</summary>
    public static List<SceneObject> ConstraintsOn(SceneObject body) =>
        body.Children.Where(c => SceneObject.Exists(c) && c.GetComponent<ConstraintRemover>() is not null).ToList();

    public static SceneObject Handle(SceneObject constraint) => constraint.Children.Single(c => c.Name == "Handle");

    public static int Joints(SceneObject body) => body.GetComponents<Joint>().Count(j => Component.Exists(j));
}
