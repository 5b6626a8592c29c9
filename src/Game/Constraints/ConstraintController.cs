using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Interaction;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Constraints;

/// <summary>
/// The constraint tool, on the object named "ConstraintButton" (which also carries the sliding panel
/// of kinds). While a kind other than 0 is selected the touch controller neither drags nor opens
/// menus, and this tool reads the touch every frame: the touch picks a body (tinted red for removal,
/// cyan otherwise), a preview line follows the finger for ropes, rods and welds, and the release
/// calls <see cref="AddConstraint"/> (see the partial file with the joints).
/// Lifecycle:
/// 1. Created with the HUD; the scene builder sets the templates and the world anchor body.
/// 2. Every frame: idle with kind 0 or two fingers down (the highlight goes back to white); otherwise
///    the first touch's phase: began picks, moved follows, ended builds, cancelled ends the gesture
///    without building (the preview goes and the highlight is cleared).
/// The selected kind persists until another selection; selecting does not touch a gesture in progress.
/// </summary>
public sealed partial class ConstraintController : Behaviour
{
    /// <summary>The selected constraint kind (see <see cref="ConstraintKinds"/>); 0 = off.</summary>
    public int selectedID;

    /// <summary>The nine constraint-object templates, by index: rope, breakable rope, rod, breakable rod, weld, breakable weld, spring, hinge, breakable hinge.</summary>
    public SceneObject?[] constraints = [];

    /// <summary>Template of the preview line (a <see cref="RopePreviewRender"/> with a three-point line).</summary>
    public SceneObject? ropePreview;

    private SceneObject? lastRopePreview;

    /// <summary>Where the touch began, in the picked body's local frame.</summary>
    private Vector2 posBegin;

    /// <summary>The picked body.</summary>
    private SceneObject? trg;

    /// <summary>The object the tool highlighted last.</summary>
    public SceneObject? lastGO;

    private Collider? hit;

    private Vector2 lastTouchPos;

    /// <summary>
    /// The body that joints pinned to empty space connect to: a static body fixed in the world (so a
    /// pin stays put when the camera pans or zooms); connected anchors are taken in its own frame.
    /// Without one, the main camera's own body (distance, spring and fixed joints) or its first
    /// child's stands in.
    /// </summary>
    public Body? worldAnchor;

    [NotCopied]
    private CameraMovementForPhone? touchController;

    [NotCopied]
    private readonly List<Collider> removalHits = [];

    /// <summary>A kind is chosen: the touch still picks bodies but holds, drags and opens nothing; the tool reads the touch itself.</summary>
    public bool IsOn => selectedID != 0;

    /// <summary>Whether the constraints' handles show: the removal kind is selected or a selection zone is captured.</summary>
    public bool HandlesShown => selectedID == ConstraintKinds.Removal || SceneObject.Exists(TouchController()?.capturedSelectZone);

    /// <summary>Whether <paramref name="tool"/> exists and has a kind chosen; a missing or destroyed tool counts as off.</summary>
    public static bool IsToolOn([NotNullWhen(true)] ConstraintController? tool) => Component.Exists(tool) && tool.IsOn;

    /// <summary>Selects a kind (0..11); other numbers are refused.</summary>
    public void SelectKind(int kind)
    {
        if ((uint)kind < ConstraintKinds.Count)
        {
            selectedID = kind;
        }
    }

    /// <summary>Selects the next kind (<paramref name="delta"/> 1) or the previous one (-1), wrapping round through 0.</summary>
    public void StepKind(int delta)
    {
        int k = (selectedID + delta) % ConstraintKinds.Count;
        selectedID = k < 0 ? k + ConstraintKinds.Count : k;
    }

    /// <summary>
    /// Whether a widget lies under the first touch; with no touch down, under the first touch's last
    /// position this test saw.
    /// </summary>
    public bool IsPointerOverUIObject()
    {
        var input = Scene.Input;
        if (input.TouchCount > 0)
        {
            lastTouchPos = input.GetTouch(0).Position;
        }

        return Scene.Ui.IsOverWidget(lastTouchPos);
    }

    protected override void OnFrame()
    {
        var input = Scene.Input;
        if (selectedID < 1 || input.TouchCount > 1)
        {
            Tint(lastGO, ColorF.White);
            return;
        }

        if (input.TouchCount == 0 || !Component.Exists(Scene.MainCamera))
        {
            return;
        }

        switch (input.GetTouch(0).Phase)
        {
            case TouchPhase.Began:
                Began();
                break;
            case TouchPhase.Moved:
                Moved();
                break;
            case TouchPhase.Ended:
                Released();
                break;
            case TouchPhase.Canceled:
                EndGesture();
                break;
        }
    }

    private void Began()
    {
        var point = PointerPoint();
        hit = Query(point);
        if (hit is null || !HasBody(hit.Object))
        {
            return;
        }

        var picked = hit.Object;
        lastGO = trg = picked;
        Tint(picked, KindColor());
        posBegin = ConstraintPoints.Local(picked, point);
        if (selectedID >= ConstraintKinds.Rope && selectedID <= ConstraintKinds.BreakableWeld && SceneObject.Exists(ropePreview))
        {
            // A preview left by a gesture that never ended must not stay behind.
            DestroyPreview();
            lastRopePreview = Scene.Instantiate(ropePreview);
            if (lastRopePreview.GetComponent<RopePreviewRender>() is { } preview)
            {
                preview.parent1 = picked;
                preview.localPos1 = posBegin;
            }
        }
    }

    private void Moved()
    {
        var point = PointerPoint();
        if (SceneObject.Exists(lastRopePreview) && lastRopePreview.GetComponent<RopePreviewRender>() is { } preview)
        {
            preview.localPos3 = ConstraintPoints.Local(preview.parent1, point);
        }

        hit = Query(point);
        if (hit is null)
        {
            Tint(lastGO, ColorF.White);
            return;
        }

        var under = hit.Object;
        if (HasBody(under))
        {
            if (SceneObject.Exists(lastGO))
            {
                Tint(lastGO, ReferenceEquals(under, lastGO) ? KindColor() : ColorF.White);
            }

            lastGO = under;
        }

        if (hit.IsTrigger)
        {
            float alpha = SceneObject.Exists(lastGO) && lastGO.GetComponent<SpriteRenderer>() is { } s ? s.Color.A : 1f;
            if (under.GetComponent<SpriteRenderer>() is { } own)
            {
                own.Color = new ColorF(1f, 0f, 0f, alpha);
            }

            lastGO = under;
        }
    }

    private void Released()
    {
        DestroyPreview();
        Tint(lastGO, ColorF.White);
        var point = PointerPoint();
        if (selectedID != ConstraintKinds.Removal)
        {
            if (SceneObject.Exists(trg))
            {
                hit = Query(point);
                var second = hit is not null && HasBody(hit.Object) ? hit.Object : null;
                AddConstraint(trg, second, posBegin);
            }
        }
        else
        {
            hit = RemovalQuery(point);
            if (hit is not null && HasBody(hit.Object))
            {
                AddConstraint(hit.Object, null, posBegin);
            }
        }

        // The removal release forgets its pick too, so a later join cannot start from a body that
        // was only picked for removal.
        trg = null;
    }

    /// <summary>A cancelled touch: the gesture ends without building anything.</summary>
    private void EndGesture()
    {
        DestroyPreview();
        Tint(lastGO, ColorF.White);
        trg = null;
    }

    private void DestroyPreview()
    {
        if (SceneObject.Exists(lastRopePreview))
        {
            Scene.Destroy(lastRopePreview);
        }

        lastRopePreview = null;
    }

    private ColorF KindColor() => selectedID == ConstraintKinds.Removal ? new ColorF(1f, 0f, 0f, 1f) : new ColorF(0f, 1f, 1f, 1f);

    /// <summary>Tints the sprite on the object itself, keeping its alpha; an object without a sprite is left alone.</summary>
    private static void Tint(SceneObject? obj, ColorF color)
    {
        if (SceneObject.Exists(obj) && obj.GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.Color = color with { A = sprite.Color.A };
        }
    }

    private Collider? Query(Vector3 point) => Scene.Physics.OverlapPoint(new Vector2(point.X, point.Y));

    /// <summary>
    /// The removal release's query: a shown handle under the point comes before the bodies there. A
    /// hinge's handle always lies on a body, and the engine's order would otherwise pick the body
    /// and remove its whole hierarchy instead of the one joint.
    /// </summary>
    private Collider? RemovalQuery(Vector3 point)
    {
        Scene.Physics.OverlapPointAll(new Vector2(point.X, point.Y), removalHits);
        Collider? found = removalHits.Count > 0 ? removalHits[0] : null;
        foreach (var c in removalHits)
        {
            if (c.Object.Tag == Tags.Constraint)
            {
                found = c;
                break;
            }
        }

        removalHits.Clear();
        return found;
    }

    private static bool HasBody(SceneObject obj) => obj.GetComponent<Body>() is not null;

    /// <summary>The pointer's world point (touch 0 while a touch is down) as the main camera shows it.</summary>
    private Vector3 PointerPoint()
    {
        var cam = Scene.MainCamera;
        var screen = Scene.Input.PointerPosition;
        return Component.Exists(cam) ? cam.ScreenToWorldPoint(new Vector3(screen, 0f)) : new Vector3(screen, 0f);
    }

    private CameraMovementForPhone? TouchController()
    {
        if (!Component.Exists(touchController))
        {
            touchController = Scene.MainCamera is { } cam && Component.Exists(cam) ? cam.Object.GetComponent<CameraMovementForPhone>() : null;
        }

        return touchController;
    }
}
