using Knockabout.Engine.Core;
using Knockabout.Engine.UI;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Constraints;

/// <summary>
/// Names the selected constraint kind next to its icon while the tool is on, and shows nothing while
/// it is off. Lifecycle: every frame, the label's text is rewritten only when the kind changed.
/// </summary>
public sealed class ConstraintKindLabel : Behaviour
{
    public ConstraintController? controller;

    public TextLabel? label;

    private int shown = -1;

    protected override void OnFrame()
    {
        if (!Component.Exists(controller) || !Component.Exists(label) || controller.selectedID == shown)
        {
            return;
        }

        shown = controller.selectedID;
        label.Text = controller.IsOn ? ConstraintKinds.Name(shown) : "";
    }
}
