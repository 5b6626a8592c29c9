using Knockabout.Engine.Core;

namespace Knockabout.Engine.Tests.Core;

/// <summary>Lookup by name keeps up with renames, copies and destruction (it skips the walk for names nobody has).</summary>
public class FindByNameTests
{
    [Fact]
    public void FollowsRenamesCopiesAndDestruction()
    {
        var scene = new Scene();
        var crate = scene.CreateObject("crate");
        Assert.Same(crate, scene.Find("crate"));

        crate.Name = "box";
        Assert.Null(scene.Find("crate"));
        Assert.Same(crate, scene.Find("box"));

        var template = scene.CreateTemplate("box");
        Assert.Same(crate, scene.Find("box")); // templates are not in the world

        var copy = scene.Instantiate(template);
        Assert.Same(copy, scene.Find("box(Clone)"));

        scene.Destroy(crate);
        scene.EndFrame();
        Assert.Null(scene.Find("box"));

        copy.Name = "box";
        Assert.Same(copy, scene.Find("box"));
        scene.Destroy(copy);
        scene.EndFrame();
        copy.Name = "crate"; // renaming a removed object changes nothing in the world
        Assert.Null(scene.Find("crate"));
        Assert.Null(scene.Find("box"));
    }

    [Fact]
    public void TwoOfOneNameStayFindableUntilBothGo()
    {
        var scene = new Scene();
        var first = scene.CreateObject("twin");
        var second = scene.CreateObject("twin");

        scene.Destroy(first);
        scene.EndFrame();
        Assert.Same(second, scene.Find("twin"));

        second.Name = "single";
        Assert.Null(scene.Find("twin"));
    }
}
