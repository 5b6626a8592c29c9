using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Content.Art;
using Knockabout.Game.Content.World;

namespace Knockabout.Game.Content;

/// <summary>A few crates, balls and a plank dropped above the ground, to play with from the first frame.</summary>
public static class DemoProps
{
    public static void Spawn(Scene scene, PhysicsMaterials materials)
    {
        var crate = ArtBook.ToSprite(ArtBook.Crate(16));
        var ball = ArtBook.ToSprite(ArtBook.Ball(16));
        for (int i = 0; i < 5; i++)
        {
            var o = scene.CreateObject("Crate");
            o.LocalPosition = new Vector3(-4f + i * 1.15f, 1.5f + i * 1.6f, 0);
            o.LocalRotation = i * 17f;
            var body = o.AddComponent<Body>();
            body.Mass = 8f;
            o.AddComponent<BoxCollider>().Size = Vector2.One;
            o.GetComponent<BoxCollider>()!.Material = materials.Wood;
            o.AddComponent<SpriteRenderer>().Sprite = crate;
        }

        for (int i = 0; i < 4; i++)
        {
            var o = scene.CreateObject("Ball");
            o.LocalPosition = new Vector3(2f + i * 1.3f, 3f + i * 2f, 0);
            o.AddComponent<Body>().Mass = 1f;
            var circle = o.AddComponent<CircleCollider>();
            circle.Radius = 0.5f;
            circle.Material = materials.Rubber;
            o.AddComponent<SpriteRenderer>().Sprite = ball;
        }
    }
}
