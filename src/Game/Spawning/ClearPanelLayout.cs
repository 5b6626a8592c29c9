using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Spawning;

/// <summary>
/// Stacks its object's children from the top of the panel down, once per frame: child i's
/// anchored position is <see cref="first"/> + i x <see cref="step"/> (canvas units). Children
/// without a layout rectangle keep their place in the count. It only writes a position that
/// changed, so a settled panel costs a comparison per button.
/// </summary>
public sealed class ClearPanelLayout : Behaviour
{
    public Vector2 first;

    public Vector2 step = new(0f, -40f);

    protected override void OnFrame()
    {
        var children = Object.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].GetComponent<RectLayout>() is { } layout)
            {
                var want = first + (step * i);
                if (layout.AnchoredPosition != want)
                {
                    layout.AnchoredPosition = want;
                }
            }
        }
    }
}
