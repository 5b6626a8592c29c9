using Knockabout.Engine.Core;

namespace Knockabout.Engine.Tests.Core;

/// <summary>Lookup by name and by tag keeps up with renames, re-tags, copies and destruction (it skips the walk for names and tags nobody has).</summary>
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

    [Fact]
    public void TagCountsFollowRetagsCopiesAndDestruction()
    {
        var scene = new Scene();
        var template = scene.CreateTemplate("menu");
        template.Tag = "Menu";
        Assert.Equal(0, scene.CountListedWithTag("Menu")); // templates are not in the world
        Assert.Null(scene.FindWithTag("Menu"));

        var first = scene.Instantiate(template);
        var second = scene.CreateObject("plain");
        second.Tag = "Menu";
        Assert.Equal(2, scene.CountListedWithTag("Menu"));
        Assert.Equal([first, second], scene.FindAllWithTag("Menu"));

        second.SetActive(false); // still counted: the count bounds what the lookups find
        Assert.Equal(2, scene.CountListedWithTag("Menu"));
        Assert.Equal([first], scene.FindAllWithTag("Menu"));

        second.Tag = "Other";
        scene.Destroy(first);
        Assert.Equal(1, scene.CountListedWithTag("Menu")); // until the end of the frame
        scene.EndFrame();
        Assert.Equal(0, scene.CountListedWithTag("Menu"));
        Assert.Equal(1, scene.CountListedWithTag("Other"));
        first.Tag = "Menu"; // re-tagging a removed object changes nothing in the world
        Assert.Equal(0, scene.CountListedWithTag("Menu"));
        Assert.Empty(scene.FindAllWithTag("Menu"));
    }
}
