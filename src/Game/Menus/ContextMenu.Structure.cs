using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Spawning;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Menus;

/// <summary>
/// The actions that change the scene's structure. <see cref="Parent"/> attaches the selected
/// bodies to the target (each loses its body, remembering its mass in a <see cref="RigidBodyData"/>,
/// and rides on the target's body as its child) or releases attached parts as free bodies again.
/// <see cref="Copy"/> stores a copy of the target's whole top-level object, or of every selected
/// hierarchy, in a new copy container (the previous one goes) and hands it to the spawn menu's
/// copy slot. A group copy swaps identities: the selected objects rest, inactive, in the container,
/// while a duplicate that the spawn menu unpacks in the same frame takes their places in the scene.
/// </summary>
public sealed partial class ContextMenu
{
    /// <summary>
    /// Attaches or releases, by the menu origin: an origin with a body attaches every selected body
    /// but the target to the target; an origin that is an attached part is released on its own
    /// (fewer than two selected) or with every selected attached part. Distance, fixed and slider
    /// joints of the parts involved are removed first. A released part's new body has the default
    /// settings apart from its remembered mass and centre of mass.
    /// </summary>
    public void Parent()
    {
        var selected = Touch?.selectedObjects ?? [];
        if (SceneObject.Exists(origin))
        {
            if (origin.GetComponent<Body>() is not null)
            {
                Attach(selected);
            }
            else if (origin.GetComponent<RigidBodyData>() is { } record)
            {
                ReleaseParts(selected, record);
            }
        }

        Close();
    }

    /// <summary>Check of "Parent": on while the origin (the target when there is no origin) is an attached part.</summary>
    public void ParentCheck()
    {
        var part = SceneObject.Exists(origin) ? origin : trg;
        SetLabel(ObjectNames.Parent, SceneObject.Exists(part) ? part.GetComponent<RigidBodyData>() is not null : null);
    }

    /// <summary>
    /// Copies the target's top-level object (placed at the target's world position and rotation), or
    /// in group mode moves every selected hierarchy, into a new copy container at the pointer point,
    /// hidden in its inactive paste container, and hands the container to the spawn menu.
    /// </summary>
    public void Copy()
    {
        var touch = Touch;
        touch?.CleanSelected();
        bool group = IsGroupMode;
        var previous = Scene.Find(ObjectNames.CopyContainer);
        if (previous is not null)
        {
            Scene.Destroy(previous);
        }

        if (!SceneObject.Exists(copyContainer) || (!group && !SceneObject.Exists(trg)))
        {
            Close();
            return;
        }

        PointerPoint.TryGet(Scene, out var point);
        var box = Scene.Instantiate(copyContainer, point, 0f);
        copyContainerPrivate = box;
        var paste = Scene.Instantiate(copyContainer, point, 0f);
        paste.Name = ObjectNames.PasteContainer;
        if (group)
        {
            // The selection container holds the selected hierarchies after a paused drag. Moved
            // whole, it would be dissolved by the upkeep once the list is empty, setting the stored
            // originals free in the scene beside their copies; each hierarchy moves by itself instead.
            touch!.DissolveSelectionContainer();
            var selected = touch.selectedObjects;
            var moved = new List<SceneObject>();
            for (int i = 0; i < selected.Count; i++)
            {
                if (!SceneObject.Exists(selected[i]))
                {
                    continue;
                }

                var root = selected[i].Root;
                if (ReferenceEquals(root, box) || moved.Exists(m => ReferenceEquals(m, root)))
                {
                    continue;
                }

                root.SetParent(paste, keepWorld: true);
                moved.Add(selected[i].Root);
            }

            Pack(box, paste);
            var duplicate = Scene.Instantiate(box);
            selected.Clear();
            Scene.Destroy(duplicate);
        }
        else
        {
            var root = trg!.Root;
            var copy = Scene.Instantiate(root, trg.Position, trg.Rotation);
            copy.SetParent(paste, keepWorld: true);
            Pack(box, paste);
        }

        if (SceneObject.Exists(menuSorting) && menuSorting.GetComponent<SpawnMenuSorting>() is { } spawnMenu)
        {
            spawnMenu.copy = box;
        }

        Close();
    }

    private void Attach(List<SceneObject> selected)
    {
        RemoveConstrains(origin!);
        for (int i = 0; i < selected.Count; i++)
        {
            var g = selected[i];
            if (!SceneObject.Exists(g) || ReferenceEquals(g, trg) || g.GetComponent<Body>() is not { } body)
            {
                continue;
            }

            RemoveConstrains(g);
            g.AddComponent<RigidBodyData>().Remember();
            Scene.Destroy(body);
            if (SceneObject.Exists(trg))
            {
                g.SetParent(trg, keepWorld: true);
            }
        }
    }

    private void ReleaseParts(List<SceneObject> selected, RigidBodyData originRecord)
    {
        if (SceneObject.Exists(trg))
        {
            RemoveConstrains(trg);
        }

        if (selected.Count < 2)
        {
            Free(origin!, originRecord);
            return;
        }

        for (int i = 0; i < selected.Count; i++)
        {
            var g = selected[i];
            if (SceneObject.Exists(g) && g.GetComponent<RigidBodyData>() is { } record)
            {
                RemoveConstrains(g);
                Free(g, record);
            }
        }
    }

    /// <summary>Makes an attached part a free top-level body again with its remembered mass and centre of mass, and drops its record.</summary>
    private void Free(SceneObject part, RigidBodyData record)
    {
        part.SetParent(null, keepWorld: true);
        var body = part.AddComponent<Body>();
        body.Mass = record.mass;
        body.CenterOfMass = record.centreOfMass;
        Scene.Destroy(record);
    }

    /// <summary>Destroys every distance, fixed and slider joint on <paramref name="o"/>; spring and hinge joints stay.</summary>
    private void RemoveConstrains(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is DistanceJoint or FixedJoint or SliderJoint && !components[i].IsDestroyed)
            {
                Scene.Destroy(components[i]);
            }
        }
    }

    /// <summary>Puts the paste container into the copy container, names it, and hides the copies.</summary>
    private static void Pack(SceneObject box, SceneObject paste)
    {
        paste.SetParent(box, keepWorld: true);
        box.Name = ObjectNames.CopyContainer;
        paste.SetActive(false);
    }
}
