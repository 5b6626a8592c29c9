using System.Numerics;
using Knockabout.Engine.Core;

namespace Knockabout.Game.Spawning;

/// <summary>
/// The pointer point: where the pointer (touch 0, else the mouse) is in the world, through the
/// main camera, with its depth (z) set to 0, the plane that bodies live on. World units (metres).
/// </summary>
public static class PointerPoint
{
    /// <summary>False, and the origin, when the scene has no main camera to look through.</summary>
    public static bool TryGet(Scene scene, out Vector3 point)
    {
        var camera = scene.MainCamera;
        if (!Component.Exists(camera))
        {
            point = Vector3.Zero;
            return false;
        }

        var screen = scene.Input.PointerPosition;
        var world = camera.ScreenToWorldPoint(new Vector3(screen, 0f));
        point = new Vector3(world.X, world.Y, 0f);
        return float.IsFinite(point.X) && float.IsFinite(point.Y);
    }
}
