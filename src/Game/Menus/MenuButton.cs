using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Menus;

/// <summary>
/// One entry of a context menu: the button is named <see cref="name"/> (the check operations find
/// it by that name), its label shows <see cref="textOn"/> or <see cref="textOff"/>, a click runs
/// <see cref="func"/>, and <see cref="checkFunc"/>, when set, runs once as the button is made to
/// set the label's on/off state. <see cref="icon"/> is drawn beside the label when set. Plain data,
/// read by <see cref="ContextMenu"/> on creation; bound to the template's menu, the events follow
/// each copy of it.
/// </summary>
[DeepCopy]
public sealed record class MenuButton
{
    public string name = "";

    public string textOn = "";

    public string textOff = "";

    public Action? func;

    public Action? checkFunc;

    public Sprite? icon;
}
