using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Menus;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Interaction;

/// <summary>
/// The touch controller's side of the context menus: opening the held object's menu under a
/// finger that rests on it (or at once under a right-click), and closing every open menu when a
/// held body is dragged. The menus themselves and their actions are <see cref="ContextMenu"/>'s.
/// Lifecycle: made by its controller's constructor and lives as long as the controller; a copied
/// controller makes its own.
/// </summary>
internal sealed class TouchContextMenus
{
    public TouchContextMenus(CameraMovementForPhone touch) => Touch = touch;

    /// <summary>The touch controller these menus open from.</summary>
    public CameraMovementForPhone Touch { get; }

    /// <summary>
    /// Opens the held object's context menu at the first touch (the receiver of the delayed
    /// "ContextMenuOpen"): the menu's target is the held object, its origin the object of the
    /// collider under the pointer ("null" is logged when there is none). Nothing opens while the
    /// touch has been dragged; either way the touch opens no further menu.
    /// </summary>
    public void OpenForHeld()
    {
        var t = Touch;
        if (t.wasDragged)
        {
            return;
        }

        var point = t.PointerPoint();
        t.hit = t.Scene.Physics.OverlapPoint(new Vector2(point.X, point.Y));
        if (t.HasHeld && SceneObject.Exists(t.menu) && SceneObject.Exists(t.mainCanvas))
        {
            var copy = t.Scene.Instantiate(t.menu, t.mainCanvas);
            copy.LocalScale = Vector3.One;
            var at = t.Scene.Input.GetTouch(0).Position;
            copy.Position = new Vector3(at.X, at.Y, 0f);
            if (copy.GetComponent<ContextMenu>() is { } menu)
            {
                menu.trg = t.GOtarget;
                if (t.hit is not null)
                {
                    menu.origin = t.hit.Object;
                }
                else
                {
                    t.Scene.Log.Write(LogTexts.Null);
                }
            }
        }

        t.wasDragged = true;
    }

    /// <summary>Closes every open context menu (through the main canvas's menu closer).</summary>
    public void CloseAll()
    {
        var canvas = Touch.mainCanvas;
        if (SceneObject.Exists(canvas))
        {
            canvas.GetComponent<MenusCloser>()?.CloseMenus(0);
        }
    }
}
