using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Interaction;

/// <summary>
/// A trigger area that selects what enters it: the entering collider's object is tinted green and
/// becomes the touch controller's whole selection list; an object leaving is tinted white again.
/// Lifecycle: sits on an object with a trigger collider (which one is the scene's choice); reacts
/// only to trigger reports; keeps no state.
/// </summary>
public sealed class ZoneSelect : Behaviour, ITriggerReceiver
{
    /// <summary>Tint of an object that entered the area.</summary>
    public static readonly ColorF EnteredTint = new(0f, 1f, 0f, 1f);

    public void OnTriggerEnter(Collider other)
    {
        var o = other.Object;
        TouchSelection.Tint(o, EnteredTint);
        var touch = Component.Exists(Scene.MainCamera) ? Scene.MainCamera.Object.GetComponent<CameraMovementForPhone>() : null;
        if (touch is not null)
        {
            touch.selectedObjects.Clear();
            touch.selectedObjects.Add(o);
        }
    }

    public void OnTriggerLeave(Collider other) => TouchSelection.Tint(other.Object, ColorF.White);
}
