using Knockabout.Engine.Core;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Constraints;

/// <summary>
/// Base of the handle keepers on a constraint object. The handle (<see cref="coll"/>) is a small
/// trigger area with its own body and sprite, tagged "Constraint", that the removal kind and the
/// context menu destroy to remove the constraint. It is shown only while the removal kind is
/// selected or a selection zone is captured; hidden it takes part in no query.
/// Lifecycle:
/// 1. Creation step: finds the tool on the object named "ConstraintButton" and hides the handle.
/// 2. Every frame: a handle that was given and is gone destroys the constraint object (whose watcher then removes
///    the joints); otherwise the handle is shown or hidden (and placed, by the subclass).
/// </summary>
public abstract class ConstraintHandle : Behaviour
{
    /// <summary>The handle object.</summary>
    public SceneObject? coll;

    private ConstraintController? controller;

    protected override void OnCreate()
    {
        controller = Scene.Find(ObjectNames.ConstraintButton)?.GetComponent<ConstraintController>();
        if (SceneObject.Exists(coll))
        {
            coll.SetActive(false);
        }
    }

    protected override void OnFrame()
    {
        if (coll is null)
        {
            // Never given a handle: nothing to keep.
            return;
        }

        if (!SceneObject.Exists(coll))
        {
            Scene.Destroy(Object);
            return;
        }

        bool shown = Component.Exists(controller) && controller.HandlesShown;
        if (shown)
        {
            Place(coll);
        }

        if (coll.ActiveSelf != shown)
        {
            coll.SetActive(shown);
        }
    }

    /// <summary>Moves the shown handle where it belongs; by default it stays where it is.</summary>
    protected virtual void Place(SceneObject handle)
    {
    }
}
