using Knockabout.Engine.Core;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Panels;

/// <summary>A label that shows <see cref="textOn"/> while <see cref="toggle"/> is set and <see cref="textOff"/> otherwise, every frame.</summary>
public sealed class ToggleText : Behaviour
{
    public string textOn = "";

    public string textOff = "";

    public bool toggle;

    public TextLabel? tex;

    protected override void OnFrame()
    {
        if (Component.Exists(tex))
        {
            tex.Text = (toggle ? textOn : textOff) ?? "";
        }
    }
}
