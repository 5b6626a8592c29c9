using Knockabout.Engine.Core;
using Knockabout.Engine.Tests.Core.Support;

namespace Knockabout.Engine.Tests.Core;

/// <summary>An object's components version moves with every change to its components, and only then.</summary>
public class ComponentsVersionTests
{
    [Fact]
    public void MovesOnAddDestroyRequestAndRemovalOnly()
    {
        var scene = new Scene();
        var o = scene.CreateObject("o");
        int v0 = o.ComponentsVersion;

        var r = o.AddComponent<Recorder>();
        int v1 = o.ComponentsVersion;
        Assert.NotEqual(v0, v1);

        o.Position = new(1f, 2f, 0f);
        o.Name = "renamed";
        scene.Frame(0.02f);
        Assert.Equal(v1, o.ComponentsVersion); // nothing about the components changed

        scene.Destroy(r);
        int v2 = o.ComponentsVersion;
        Assert.NotEqual(v1, v2); // asked to go: answers about the components are stale already

        scene.EndFrame();
        Assert.NotEqual(v2, o.ComponentsVersion);
    }
}
