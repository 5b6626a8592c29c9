using System.Numerics;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Tests.Core;

/// <summary>
/// An object reads as mirrored exactly while the product of the local x scales up its chain is
/// not positive, asked again and again across every change that can flip it: its own scale or an
/// ancestor's (by scale or by whole placement), a new parent (kept in place or not), a parent
/// left, and moves that leave every scale alone.
/// </summary>
public class MirroredTests
{
    private static readonly Dictionary<string, Action<SceneObject, SceneObject, SceneObject, SceneObject>> Changes = new()
    {
        ["its own scale flips"] = (_, leaf, _, _) => leaf.LocalScale = new Vector3(-1f, 1f, 1f),
        ["the root's scale flips"] = (_, _, _, root) => root.LocalScale = new Vector3(-2f, 1f, 1f),
        ["the middle's placement flips it"] = (_, _, middle, _) => middle.LocalPlacement = new Placement(Vector3.One, 30f, new Vector3(-1f, 1f, 1f)),
        ["the root's scale goes to zero"] = (_, _, _, root) => root.LocalScale = new Vector3(0f, 1f, 1f),
        ["it moves under a plain object"] = (plain, leaf, _, _) => leaf.SetParent(plain, keepWorld: false),
        ["it moves under a plain object in place"] = (plain, leaf, _, _) => leaf.SetParent(plain, keepWorld: true),
        ["the middle moves under a plain object"] = (plain, _, middle, _) => middle.SetParent(plain, keepWorld: false),
        ["it leaves its chain in place"] = (_, leaf, _, _) => leaf.SetParent(null, keepWorld: true),
        ["everything moves and turns"] = (_, leaf, middle, root) =>
        {
            root.LocalPosition = new Vector3(3f, 4f, 0f);
            middle.LocalRotation = 90f;
            leaf.SetWorldPose(new Vector3(1f, 1f, 0f), 45f);
        },
    };

    public static TheoryData<string> ChangeNames => [.. Changes.Keys];

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void It_reads_as_the_product_of_the_local_x_scales_after_each_change(string change)
    {
        var scene = new Scene();
        var root = scene.CreateObject("root");
        root.LocalScale = new Vector3(-1f, 1f, 1f);
        var middle = scene.CreateObject("middle", root);
        var leaf = scene.CreateObject("leaf", middle);
        leaf.LocalScale = new Vector3(-0.5f, 1f, 1f);
        var plain = scene.CreateObject("plain");
        var objects = new[] { leaf, middle, root };
        foreach (var o in objects)
        {
            Assert.Equal(Product(o), o.IsMirrored);
        }

        Changes[change](plain, leaf, middle, root);
        foreach (var o in objects)
        {
            Assert.True(Product(o) == o.IsMirrored, $"{change}: {o.Name}");
        }
    }

    private static bool Product(SceneObject o)
    {
        float x = 1f;
        for (var p = o; p is not null; p = p.Parent)
        {
            x *= p.LocalScale.X;
        }

        return !(x > 0f);
    }
}
