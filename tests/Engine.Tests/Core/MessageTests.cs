/*
 * Sends messages by name to objects carrying different behaviours and checks who answered through
 * their counters, and who did not through the scene's log. Delivery stays on the object itself and
 * does not go down to children. When nobody answers, an error line is logged unless the caller
 * says that no receiver is required.
 */
using Knockabout.Engine.Core;
using Knockabout.Engine.Tests.Core.Support;

namespace Knockabout.Engine.Tests.Core;

/// <summary>Named messages reach every behaviour of the object with a public parameterless method of that name.</summary>
public class MessageTests
{
    private const string NoReceiver = "Error: SendMessage Ping has no receiver!";

    [Fact]
    public void AMessageReachesEveryAnsweringBehaviourOfTheObjectOnly()
    {
        var scene = new Scene();
        var o = scene.CreateObject("o");
        var first = o.AddComponent<Pinged>();
        var second = o.AddComponent<Pinged>();
        var probe = o.AddComponent<CopyProbe>();
        var other = o.AddComponent<NotAReceiver>();
        // Has the right method but sits on a child object, so it must stay at zero.
        var child = scene.CreateObject("child", o).AddComponent<Pinged>();

        o.SendMessage("Ping");

        Assert.Equal((1, 1, 1), (first.Count, second.Count, probe.Pings));
        Assert.Equal(0, other.Count);
        Assert.Equal(0, child.Count);
        Assert.DoesNotContain(NoReceiver, scene.Log.Lines);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AnUnansweredMessageIsLoggedOnlyWhenAReceiverIsRequired(bool require, bool logged)
    {
        var scene = new Scene();
        var o = scene.CreateObject("o");
        var other = o.AddComponent<NotAReceiver>();

        o.SendMessage("Ping", require);

        Assert.Equal(logged, scene.Log.Contains(NoReceiver));
        Assert.Equal(0, other.Count);
    }

    [Fact]
    public void ADestroyedReceiverNoLongerAnswers()
    {
        var scene = new Scene();
        var o = scene.CreateObject("o");
        var p = o.AddComponent<Pinged>();
        scene.Destroy(p);
        // Destroy only queues the component; the flush carries it out now, without running a
        // frame.
        scene.FlushDestruction();

        o.SendMessage("Ping");

        Assert.Equal(0, p.Count);
        Assert.True(scene.Log.Contains(NoReceiver));
    }

    [Fact]
    public void TheErrorNamesTheMessage()
    {
        var scene = new Scene();
        scene.CreateObject("o").SendMessage("Explode");

        // Comparing the whole log also shows that the error is written just once and that a
        // receiver is required by default.
        Assert.Equal(["Error: SendMessage Explode has no receiver!"], scene.Log.Lines);
    }
}
