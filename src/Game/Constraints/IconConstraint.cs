using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Constraints;

/// <summary>
/// Shows the selected kind's icon on the image of its own object. Lifecycle: the creation step finds
/// the image; every frame the image takes the entry of <see cref="icons"/> at the tool's kind
/// number. A kind without an icon, or a missing tool or image, leaves the image as it is.
/// </summary>
public sealed class IconConstraint : Behaviour
{
    public ConstraintController? controller;

    /// <summary>One sprite per kind number, index 0 (tool off) included.</summary>
    public Sprite?[] icons = [];

    private Image? render;

    protected override void OnCreate() => render = Object.GetComponent<Image>();

    protected override void OnFrame()
    {
        if (!Component.Exists(controller) || !Component.Exists(render))
        {
            return;
        }

        int kind = controller.selectedID;
        if ((uint)kind < (uint)icons.Length && icons[kind] is { } icon)
        {
            render.Sprite = icon;
        }
    }
}
