using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Panels;

namespace Knockabout.Game.Interaction;

/// <summary>
/// The camera: one finger on empty space drags the view, two fingers pinch the size within
/// [<see cref="MinSize"/>, <see cref="MaxSize"/>], and the camera can ease after <see cref="followGO"/>
/// while the unfollow panel is shown.
/// </summary>
public sealed partial class CameraMovementForPhone
{
    /// <summary>Smallest camera size (half the view height, world units).</summary>
    public const float MinSize = 0.5f;

    /// <summary>Largest camera size.</summary>
    public const float MaxSize = 10f;

    /// <summary>Pinch steps whose change reaches this many pixels are skipped (only measured).</summary>
    public const float PinchJump = 200f;

    /// <summary>The z the following camera settles at.</summary>
    public const float FollowZ = -10f;

    /// <summary>Stops following; the next follow step closes the unfollow panel. Bound to the panel's control.</summary>
    public void Unfollow() => follow = false;

    /// <summary>
    /// One easing step of the camera toward <see cref="followGO"/>: the same share (20 physics
    /// steps' worth, at most all) of the remaining distance every frame, z toward -10. A followed
    /// object that is gone ends the follow.
    /// </summary>
    public void Follow()
    {
        if (!SceneObject.Exists(followGO))
        {
            follow = false;
            return;
        }

        var cam = MainCamera;
        if (!Component.Exists(cam))
        {
            return;
        }

        var camObject = cam.Object;
        var c = camObject.Position;
        var f = followGO.Position;
        float k = Math.Clamp(20f * Time.FixedStep, 0f, 1f);
        camObject.Position = c + (new Vector3(f.X, f.Y, FollowZ) - c) * k;
    }

    /// <summary>
    /// One pinch step: m is the fingers' distance less their relative movement this frame; the size
    /// changes by (last m - m) x the pinch sensitivity (<see cref="scrollSensitivity"/>, scaled by
    /// <see cref="referenceHeight"/> over the window's height) unless that change is a jump.
    /// </summary>
    public void Zoom()
    {
        var cam = MainCamera;
        if (!Component.Exists(cam))
        {
            return;
        }

        var t0 = Scene.Input.GetTouch(0);
        var t1 = Scene.Input.GetTouch(1);
        float m = Vector2.Distance(t0.Position, t1.Position) - (t1.DeltaPosition - t0.DeltaPosition).Length();
        if (MathF.Abs(difference - m) < PinchJump)
        {
            float size = cam.OrthographicSize + (difference - m) * PinchSensitivity(cam);
            if (float.IsFinite(size))
            {
                cam.OrthographicSize = Math.Clamp(size, MinSize, MaxSize);
            }
        }

        difference = m;
    }

    /// <summary>Camera size per pixel of pinch change in this window.</summary>
    private float PinchSensitivity(Camera cam) =>
        referenceHeight > 0f ? scrollSensitivity * referenceHeight / cam.ScreenSize.Y : scrollSensitivity;

    /// <summary>Drags the view so the world point under the finger stays under it (not while following).</summary>
    public void Pan()
    {
        var cam = MainCamera;
        if (!follow && Component.Exists(cam))
        {
            var camObject = cam.Object;
            camObject.Position += mousePos - FirstTouchPoint();
        }

        // Pan runs only for a moved touch. Measured again after the camera has caught up with the
        // finger, the move is only the conversion's rounding, often exactly 0, which would leave a
        // panning touch unmarked and let it open a selection zone when it comes to rest.
        wasDragged = true;
    }

    /// <summary>Opens the unfollow panel while following and closes it once the follow is off; then eases the camera.</summary>
    private void FollowStep()
    {
        var panel = SceneObject.Exists(UnfollowMenu) ? UnfollowMenu.GetComponent<UISmoothSlide>() : null;
        if (follow)
        {
            if (panel is not null && panel.IsClosed)
            {
                panel.Open();
            }

            Follow();
        }
        else if (panel is not null && panel.IsOpen)
        {
            panel.Close();
        }
    }
}
