using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Tests.Rendering;

/// <summary>A scene with a square 1000 x 1000 screen and a main camera at (0, 0, -10) showing -10..10 each way.</summary>
public sealed class RenderFixture
{
    public RenderFixture()
    {
        Scene = new Scene { ScreenSize = new Vector2(1000f, 1000f) };
        var camObject = Scene.CreateObject("camera");
        camObject.Position = new Vector3(0f, 0f, -10f);
        Camera = camObject.AddComponent<Camera>();
        Camera.OrthographicSize = 10f;
    }

    public Scene Scene { get; }

    public Camera Camera { get; }

    public RenderList List { get; } = new();

    /// <summary>A 100 x 100 pixel image: one world unit square at the default 100 pixels per unit.</summary>
    public Texture Texture { get; } = new(100, 100, "square");

    public SpriteRenderer AddSprite(string name, Vector3 position, int order = 0, SceneObject? parent = null, Sprite? sprite = null)
    {
        var o = Scene.CreateObject(name, parent);
        o.Position = position;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite ?? new Sprite(Texture);
        r.SortingOrder = order;
        return r;
    }

    public RenderList Collect()
    {
        RenderCollector.Collect(Scene, List);
        return List;
    }

    /// <summary>The single quad of each sprite item, in draw order.</summary>
    public List<Quad> SpriteQuads()
    {
        var result = new List<Quad>();
        foreach (var item in Collect().Items)
        {
            result.AddRange(List.QuadsOf(item).ToArray());
        }

        return result;
    }
}
