using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Menus;

/// <summary>
/// The actions that switch a property of the menu target, or of every selected object in group
/// mode (the touch controller's selection list is not empty and holds the target), and the checks
/// that set their buttons' labels when the menu is made. Every action closes the menu, whatever it
/// did; the checks leave it open. A missing target or touch controller ends an action quietly.
/// States: frozen = at least one freeze flag; gravity on = gravity scale above 0 (switched to
/// exactly 0 or 1); no-collide = the object's own layer is 6 (the other state is layer 0).
/// </summary>
public sealed partial class ContextMenu
{
    /// <summary>The nudge (N, for one step) that wakes a body as it is unfrozen.</summary>
    public static readonly Vector2 WakeForce = new(0f, 0.0001f);

    /// <summary>Switches camera follow: off when it is on (whatever it follows), else on the target.</summary>
    public void Follow()
    {
        var touch = Touch;
        if (touch is not null)
        {
            if (touch.follow)
            {
                touch.follow = false;
                touch.followGO = null;
            }
            else if (SceneObject.Exists(trg))
            {
                touch.follow = true;
                touch.followGO = trg;
            }
        }

        Close();
    }

    /// <summary>Check of "Follow": on while the camera follows.</summary>
    public void FollowCheck() => SetLabel(ObjectNames.Follow, Touch?.follow);

    /// <summary>
    /// Removes, by the first rule that applies: a constraint handle under the finger (the selection
    /// stays); else every selected object itself; else the target's top-level object. The last two
    /// empty the selection list.
    /// </summary>
    public void Remove()
    {
        var selected = Touch?.selectedObjects;
        if (SceneObject.Exists(origin) && origin.Tag == Tags.Constraint)
        {
            Scene.Destroy(origin);
        }
        else if (selected is { Count: > 0 })
        {
            for (int i = 0; i < selected.Count; i++)
            {
                Scene.Destroy(selected[i]);
            }

            selected.Clear();
        }
        else
        {
            if (SceneObject.Exists(trg))
            {
                Scene.Destroy(trg.Root);
            }

            selected?.Clear();
        }

        Close();
    }

    /// <summary>Freezes an unfrozen target (or group) still, or unfreezes a frozen one and nudges it awake; the target's state decides for the group.</summary>
    public void Freeze()
    {
        var body = TargetBody();
        if (body is not null)
        {
            bool unfreeze = body.IsAnyFrozen;
            foreach (var b in BodiesActedOn())
            {
                SetFrozen(b, !unfreeze);
            }
        }

        Close();
    }

    /// <summary>Check of "Freeze": on while the target's body is frozen; left alone when the target has no body.</summary>
    public void FreezeCheck()
    {
        if (TargetBody() is { } body)
        {
            SetLabel(ObjectNames.Freeze, body.IsAnyFrozen);
        }
    }

    /// <summary>Sends the activation message: to each selected object without requiring a receiver, or to the target requiring one.</summary>
    public void Active()
    {
        if (IsGroupMode)
        {
            var selected = Touch!.selectedObjects;
            for (int i = 0; i < selected.Count; i++)
            {
                if (SceneObject.Exists(selected[i]))
                {
                    selected[i].SendMessage(MessageNames.Active, requireReceiver: false);
                }
            }
        }
        else if (SceneObject.Exists(trg))
        {
            trg.SendMessage(MessageNames.Active, requireReceiver: true);
        }

        Close();
    }

    /// <summary>Switches gravity: scale 0 when the target's is above 0, else 1; the target's scale decides for the group.</summary>
    public void Gravity()
    {
        var body = TargetBody();
        if (body is not null)
        {
            float scale = body.GravityScale > 0f ? 0f : 1f;
            foreach (var b in BodiesActedOn())
            {
                b.GravityScale = scale;
            }
        }

        Close();
    }

    /// <summary>Check of "Gravity": on while the target's gravity scale is above 0; left alone when the target has no body.</summary>
    public void GravityCheck()
    {
        if (TargetBody() is { } body)
        {
            SetLabel(ObjectNames.Gravity, body.GravityScale > 0f);
        }
    }

    /// <summary>Moves the target (or the group) to the no-collide layer, or back to the default layer when the target is on it.</summary>
    public void NoCollide()
    {
        if (SceneObject.Exists(trg))
        {
            int layer = trg.Layer == Layers.NoCollide ? Layers.Default : Layers.NoCollide;
            if (IsGroupMode)
            {
                var selected = Touch!.selectedObjects;
                for (int i = 0; i < selected.Count; i++)
                {
                    if (SceneObject.Exists(selected[i]))
                    {
                        selected[i].Layer = layer;
                    }
                }
            }
            else
            {
                trg.Layer = layer;
            }
        }

        Close();
    }

    /// <summary>Check of "NoCollide": on while the target is on the no-collide layer.</summary>
    public void NoCollideCheck() => SetLabel(ObjectNames.NoCollide, SceneObject.Exists(trg) ? trg.Layer == Layers.NoCollide : null);

    /// <summary>The selection list is not empty and holds the target.</summary>
    private bool IsGroupMode
    {
        get
        {
            var selected = Touch?.selectedObjects;
            return selected is { Count: > 0 } && trg is not null && selected.Contains(trg);
        }
    }

    private Body? TargetBody() => SceneObject.Exists(trg) ? trg.GetComponent<Body>() : null;

    /// <summary>In group mode the bodies of the selected objects that have one, else the target's body.</summary>
    private IEnumerable<Body> BodiesActedOn()
    {
        if (!IsGroupMode)
        {
            if (TargetBody() is { } own)
            {
                yield return own;
            }

            yield break;
        }

        var selected = Touch!.selectedObjects;
        for (int i = 0; i < selected.Count; i++)
        {
            if (SceneObject.Exists(selected[i]) && selected[i].GetComponent<Body>() is { } b)
            {
                yield return b;
            }
        }
    }

    private static void SetFrozen(Body body, bool frozen)
    {
        body.FreezeX = frozen;
        body.FreezeY = frozen;
        body.FreezeRotation = frozen;
        if (frozen)
        {
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0f;
        }
        else
        {
            body.AddForce(WakeForce);
        }
    }

    /// <summary>Sets the toggle of this menu's button <paramref name="name"/>; a null state or a missing button leaves every label as it is.</summary>
    private void SetLabel(string name, bool? on)
    {
        if (on is { } state && LabelOf(name) is { } label)
        {
            label.toggle = state;
        }
    }
}
