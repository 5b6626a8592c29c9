using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.UI;
using Knockabout.Game.Living;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Spawning;

/// <summary>
/// The clear panel: builds one button per <see cref="buttons"/> entry on creation and offers the
/// three ways of emptying the scene that those buttons call. What counts as spawned is decided by
/// each object's top-level object: a body there, or the tag "Ragdoll" there. Only active objects
/// are looked at (the copied objects held out of sight stay); destruction waits for the end of the
/// frame, so each pass sees the scene as it was when it started.
/// <para>Lifecycle: sits on the panel; the buttons live as long as it. The operations keep no state.</para>
/// </summary>
public sealed class ClearButtons : Behaviour
{
    /// <summary>The buttons to build, in order.</summary>
    public ClearButton[] buttons = [];

    /// <summary>Template of a clear button: a widget button whose child 0 carries a text label.</summary>
    public SceneObject? buttonPreset;

    protected override void OnCreate()
    {
        foreach (var b in buttons ?? [])
        {
            if (b is null || !SceneObject.Exists(buttonPreset))
            {
                continue;
            }

            var copy = Scene.Instantiate(buttonPreset, Object);
            copy.LocalScale = System.Numerics.Vector3.One;
            if (copy.ChildCount > 0 && copy.GetChild(0).GetComponent<TextLabel>() is { } label)
            {
                label.Text = b.name;
            }

            copy.Name = b.name;
            if (copy.GetComponent<Button>() is { } button)
            {
                button.OnClick.Add(() => b.func?.Invoke());
            }
        }
    }

    /// <summary>Removes everything spawned: every active object whose top-level object has a body or is a human.</summary>
    public void ClearEverything()
    {
        var all = Scene.LiveObjects;
        for (int i = 0; i < all.Count; i++)
        {
            var x = all[i];
            if (!IsActive(x))
            {
                continue;
            }

            var top = x.Root;
            if (top.GetComponent<Body>() is not null || top.Tag == Tags.Ragdoll)
            {
                Scene.Destroy(x);
            }
        }
    }

    /// <summary>Removes every human, living or dead: every active object whose top-level object is tagged "Ragdoll".</summary>
    public void ClearLiving()
    {
        var all = Scene.LiveObjects;
        for (int i = 0; i < all.Count; i++)
        {
            var x = all[i];
            if (IsActive(x) && x.Root.Tag == Tags.Ragdoll)
            {
                Scene.Destroy(x);
            }
        }
    }

    /// <summary>Removes the dead humans: whole humans whose first limb has no health left.</summary>
    public void ClearCorpses()
    {
        var all = Scene.LiveObjects;
        for (int i = 0; i < all.Count; i++)
        {
            var x = all[i];
            if (!IsActive(x))
            {
                continue;
            }

            var top = x.Root;
            if (top.Tag == Tags.Ragdoll && HumanController.IsDeadHuman(top))
            {
                Scene.Destroy(top);
            }
        }
    }

    private static bool IsActive(SceneObject o) => !o.IsDestroyed && o.ActiveInHierarchy;
}
