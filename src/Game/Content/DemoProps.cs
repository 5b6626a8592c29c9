using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Game.Content.Props;

namespace Knockabout.Game.Content;

/// <summary>
/// A few props dropped above the ground, to play with from the first frame: copies of the prop
/// templates, made (and named) as the spawn menu makes them.
/// </summary>
public static class DemoProps
{
    public static void Spawn(Scene scene, PropSet props)
    {
        var placed = new (Prop Prop, Vector3 Position, float Rotation)[]
        {
            (props.SmallCrate, new Vector3(-4f, 1.5f, 0f), 0f),
            (props.LargeCrate, new Vector3(-2.4f, 3.1f, 0f), 17f),
            (props.SmallCrate, new Vector3(-0.8f, 4.7f, 0f), 34f),
            (props.LargeCrate, new Vector3(0.8f, 6.3f, 0f), 51f),
            (props.Plank, new Vector3(-2.5f, 8.5f, 0f), 8f),
            (props.MetalCrate, new Vector3(3f, 1f, 0f), 0f),
            (props.Barrel, new Vector3(4.6f, 1f, 0f), 0f),
            (props.ConcreteBlock, new Vector3(-7f, 0.5f, 0f), 0f),
            (props.RubberBall, new Vector3(2.5f, 5f, 0f), 0f),
            (props.RubberBall, new Vector3(3.6f, 7f, 0f), 0f),
        };
        foreach (var (prop, position, rotation) in placed)
        {
            scene.Instantiate(prop.Template, position, rotation);
        }
    }
}
