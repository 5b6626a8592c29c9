using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Tests.Physics.Support;

/// <summary>Builds small physics scenes: a ground slab, boxes and balls, and runs frames of one physics step each.</summary>
internal static class PhysicsFixture
{
    public const float Step = 0.02f;

    /// <summary>A static slab whose top surface lies at <paramref name="top"/>.</summary>
    public static BoxCollider Ground(Scene scene, float top = 0f, float width = 200f)
    {
        var o = scene.CreateObject("Ground");
        o.Position = new Vector3(0f, top - 0.5f, 0f);
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector2(width, 1f);
        return c;
    }

    public static Body Box(Scene scene, Vector2 position, Vector2? size = null, float mass = 1f, string name = "Box", SceneObject? parent = null)
    {
        var o = scene.CreateObject(name, parent);
        o.Position = new Vector3(position, 0f);
        var body = o.AddComponent<Body>();
        body.Mass = mass;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size ?? Vector2.One;
        return body;
    }

    public static Body Ball(Scene scene, Vector2 position, float radius = 0.5f, string name = "Ball")
    {
        var o = scene.CreateObject(name);
        o.Position = new Vector3(position, 0f);
        var body = o.AddComponent<Body>();
        o.AddComponent<CircleCollider>().Radius = radius;
        return body;
    }

    /// <summary>Two boxes on the ground, 4 m apart, put to sleep after one frame.</summary>
    public static (Scene Scene, Body A, Body B) TwoSleepers()
    {
        var scene = new Scene(1);
        Ground(scene);
        var a = Box(scene, new Vector2(-2f, 0.5f));
        var b = Box(scene, new Vector2(2f, 0.5f));
        Run(scene, 1);
        a.IsAwake = false;
        b.IsAwake = false;
        return (scene, a, b);
    }

    public static void Run(Scene scene, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            scene.Frame(Step);
        }
    }

    public static Vector2 XY(Vector3 v) => new(v.X, v.Y);
}
