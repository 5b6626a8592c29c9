using Knockabout.Game.Interaction;
using Knockabout.Game.Tests.Support;

namespace Knockabout.Game.Tests.Interaction;

/// <summary>The touch controller's selection and context-menu seams belong to one controller each, also after a copy.</summary>
public sealed class TouchSeamTests
{
    [Fact]
    public void A_copied_touch_controller_works_through_seams_bound_to_itself_not_to_the_source()
    {
        var h = new GameHarness();
        var copy = h.Scene.Instantiate(h.Touch.Object).GetComponent<CameraMovementForPhone>()!;
        h.Step();

        Assert.Same(copy, copy.Selection.Touch);
        Assert.Same(copy, copy.ContextMenus.Touch);
        Assert.Same(h.Touch, h.Touch.Selection.Touch);
        Assert.Same(h.Touch, h.Touch.ContextMenus.Touch);
    }
}
