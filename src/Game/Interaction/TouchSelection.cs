using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Spawning;

namespace Knockabout.Game.Interaction;

/// <summary>
/// The touch controller's multi-selection: opening the selection zone under a still finger,
/// stretching it with the finger (reselecting every body and attached part whose own position
/// lies in it, edges included, and whose z is above -10), gathering the selected hierarchies under
/// the selection container, and the per-frame upkeep of the selection list. The selection list,
/// zone and container stay the controller's fields, since other subsystems read and clear them
/// there; this type holds the steps that work on them.
/// Units: the zone's corners are screen pixels; its size is canvas units under a local scale of 3.
/// Lifecycle: made by its controller's constructor and lives as long as the controller; a copied
/// controller makes its own.
/// </summary>
internal sealed class TouchSelection
{
    /// <summary>Local scale the zone is given when it opens (its size is divided by it).</summary>
    public const float ZoneScale = 3f;

    /// <summary>Objects at this z or below (the camera's plane and behind it) are never selected.</summary>
    public const float NearestSelectableZ = -10f;

    /// <summary>Tint of a selected object's sprite.</summary>
    public static readonly ColorF SelectionTint = new(1f, 1f, 1f, 0.7f);

    public TouchSelection(CameraMovementForPhone touch) => Touch = touch;

    /// <summary>The touch controller whose selection this is.</summary>
    public CameraMovementForPhone Touch { get; }

    private Scene Scene => Touch.Scene;

    /// <summary>
    /// Opens the selection zone at the pointer (the receiver of the delayed "SelectZoneOpen"), unless
    /// the touch cannot pan or has been dragged. From then on the touch resizes the zone instead of
    /// panning; the selection itself stays as it is until the finger moves.
    /// </summary>
    public void OpenZone()
    {
        var t = Touch;
        if (!t.canDrag || t.wasDragged)
        {
            return;
        }

        DropDestroyed();
        t.canDrag = false;
        if (!SceneObject.Exists(t.selectZone) || !SceneObject.Exists(t.mainCanvas))
        {
            return;
        }

        var pointer = Scene.Input.PointerPosition;
        var zone = Scene.Instantiate(t.selectZone, t.mainCanvas);
        zone.SiblingIndex = 0;
        zone.LocalScale = new Vector3(ZoneScale, ZoneScale, ZoneScale);
        zone.Position = new Vector3(pointer, 0f);
        t.capturedSelectZone = zone;
        t.capturedSelectZonePos = pointer;
    }

    /// <summary>Stretches the open zone from its starting corner to the pointer and selects what lies inside.</summary>
    public void ResizeZone()
    {
        var t = Touch;
        var zone = t.capturedSelectZone;
        var cam = Scene.MainCamera;
        var layout = SceneObject.Exists(zone) ? zone.GetComponent<RectLayout>() : null;
        if (layout is null || !Component.Exists(cam))
        {
            return;
        }

        var pointer = Scene.Input.PointerPosition;
        float dx = pointer.X - t.capturedSelectZonePos.X;
        float dy = pointer.Y - t.capturedSelectZonePos.Y;
        layout.Pivot = new Vector2(dx > 0f ? 0f : 1f, dy > 0f ? 0f : 1f);
        var v = cam.ScreenToViewportPoint(new Vector3(dx, dy, 0f)) - cam.ScreenToViewportPoint(Vector3.Zero);
        var canvas = SceneObject.Exists(t.mainCanvas) ? t.mainCanvas.GetComponent<RectLayout>()?.Size ?? Vector2.Zero : Vector2.Zero;
        layout.SizeDelta = new Vector2(MathF.Abs(v.X * canvas.X) / ZoneScale, MathF.Abs(v.Y * canvas.Y) / ZoneScale);
        SelectInZone();
    }

    /// <summary>Rebuilds the selection list from the zone: every active body or attached part whose screen position lies in it.</summary>
    public void SelectInZone()
    {
        var t = Touch;
        var cam = Scene.MainCamera;
        t.CleanSelected();
        t.selectedObjects.Clear();
        if (!Component.Exists(cam))
        {
            return;
        }

        var corner = t.capturedSelectZonePos;
        var pointer = Scene.Input.PointerPosition;
        var all = Scene.LiveObjects;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy)
            {
                continue;
            }

            var p = o.Position;
            var s = cam.WorldToScreenPoint(p);
            if (IsInRange(corner, pointer, new Vector2(s.X, s.Y))
                && (o.GetComponent<Body>() is not null || o.GetComponent<RigidBodyData>() is not null)
                && p.Z > NearestSelectableZ)
            {
                t.selectedObjects.Add(o);
                Tint(o, SelectionTint);
            }
        }
    }

    /// <summary>True when <paramref name="v3"/> lies in the axis-aligned rectangle spanned by the other two, edges included.</summary>
    public static bool IsInRange(Vector2 v1, Vector2 v2, Vector2 v3) =>
        MathF.Min(v1.X, v2.X) <= v3.X && v3.X <= MathF.Max(v1.X, v2.X)
        && MathF.Min(v1.Y, v2.Y) <= v3.Y && v3.Y <= MathF.Max(v1.Y, v2.Y);

    /// <summary>
    /// Puts the selection into the selection container at <paramref name="point"/> (world) and makes
    /// the container the held object: an existing container first lets go of what it held; each
    /// selected hierarchy's root then moves under it once, keeping its world placement.
    /// </summary>
    public void Gather(Vector3 point)
    {
        var t = Touch;
        var box = t.thisSelectContainer;
        if (SceneObject.Exists(box))
        {
            Release(box);
        }
        else
        {
            if (!SceneObject.Exists(t.selectedContainer))
            {
                return;
            }

            box = Scene.Instantiate(t.selectedContainer);
            t.thisSelectContainer = box;
        }

        box.Position = point;
        var selected = t.selectedObjects;
        for (int i = 0; i < selected.Count; i++)
        {
            if (!SceneObject.Exists(selected[i]))
            {
                continue;
            }

            var root = selected[i].Root;
            if (!ReferenceEquals(root, box))
            {
                root.SetParent(box, keepWorld: true);
            }
        }

        t.GOtarget = box;
    }

    /// <summary>End-of-frame upkeep: dissolves the container of an empty selection, drops destroyed entries.</summary>
    public void Maintain()
    {
        if (Touch.selectedObjects.Count == 0)
        {
            Dissolve();
        }

        DropDestroyed();
    }

    /// <summary>Lets the selected hierarchies go from the selection container (keeping their world placement) and destroys it.</summary>
    public void Dissolve()
    {
        var box = Touch.thisSelectContainer;
        if (SceneObject.Exists(box))
        {
            Release(box);
            Scene.Destroy(box);
        }
    }

    /// <summary>Tints every selected object's sprite with <paramref name="tint"/>; entries without one are passed over.</summary>
    public void TintAll(ColorF tint)
    {
        var selected = Touch.selectedObjects;
        for (int i = 0; i < selected.Count; i++)
        {
            Tint(selected[i], tint);
        }
    }

    /// <summary>Tints the sprite on <paramref name="o"/>, if it has one.</summary>
    public static void Tint(SceneObject? o, ColorF tint)
    {
        if (SceneObject.Exists(o) && o.GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.Color = tint;
        }
    }

    /// <summary>
    /// Drops destroyed entries, scanning from the front: the entry that moves into a removed one's
    /// place is looked at in the next pass, so a run of destroyed entries takes a frame each.
    /// </summary>
    private void DropDestroyed()
    {
        var selected = Touch.selectedObjects;
        for (int i = 0; i < selected.Count; i++)
        {
            if (!SceneObject.Exists(selected[i]))
            {
                selected.RemoveAt(i);
            }
        }
    }

    private static void Release(SceneObject box)
    {
        for (int i = box.ChildCount - 1; i >= 0; i--)
        {
            box.GetChild(i).SetParent(null, keepWorld: true);
        }
    }
}
