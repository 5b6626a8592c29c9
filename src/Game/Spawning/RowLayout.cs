using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Spawning;

/// <summary>
/// Places its object's children in a row, every frame: child i's anchored position is
/// <see cref="first"/> + i x <see cref="step"/> (canvas units). Children without a layout
/// rectangle are passed over but keep their place in the count.
/// </summary>
public sealed class RowLayout : Behaviour
{
    public Vector2 first;

    public Vector2 step = new(100f, 0f);

    protected override void OnFrame()
    {
        var children = Object.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].TryGetComponent<RectLayout>(out var layout))
            {
                var want = first + step * i;
                if (layout.AnchoredPosition != want)
                {
                    layout.AnchoredPosition = want;
                }
            }
        }
    }
}
