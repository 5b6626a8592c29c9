using Knockabout.Engine.Core;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Spawning;

/// <summary>
/// Shows only the part of a list that lies in its window: after the frame's movement, each child
/// of <see cref="content"/> is active exactly while the centre of its screen rectangle lies in
/// <see cref="viewport"/>'s. The widgets have no clipping of their own, so the pages of the spawn
/// strip beside the one shown, and the category buttons scrolled out of their bar, would
/// otherwise be drawn over the world and catch the presses meant for it.
/// </summary>
public sealed class ViewportClip : Behaviour
{
    public RectLayout? viewport;

    public SceneObject? content;

    // The pass last run and the scene's layout marks taken after it (its own placing and switching
    // count as done): while they and the two references stay, a pass would switch nothing.
    [NotCopied]
    private bool clipKnown;

    [NotCopied]
    private LayoutMarks clipMarks;

    [NotCopied]
    private RectLayout? clipViewport;

    [NotCopied]
    private SceneObject? clipContent;

    protected override void OnLateFrame()
    {
        if (!Component.Exists(viewport) || !SceneObject.Exists(content))
        {
            return;
        }

        var ui = Scene.Ui;
        if (clipKnown && ui.Marks == clipMarks && ReferenceEquals(viewport, clipViewport) && ReferenceEquals(content, clipContent))
        {
            return;
        }

        Clip(viewport, content);
        clipKnown = true;
        clipMarks = ui.Marks;
        clipViewport = viewport;
        clipContent = content;
    }

    private static void Clip(RectLayout viewport, SceneObject content)
    {
        var window = viewport.GetScreenRect();
        var area = RectLayout.SyncForChildren(content, out var areaMin);
        var children = content.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.TryGetComponent<RectLayout>(out var layout))
            {
                continue;
            }

            bool inside = window.Contains(layout.GetScreenRectUnder(area, areaMin).Center);
            if (child.ActiveSelf != inside)
            {
                child.SetActive(inside);
            }
        }
    }
}
