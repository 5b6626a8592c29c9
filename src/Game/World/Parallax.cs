using System.Numerics;
using Knockabout.Engine.Core;

namespace Knockabout.Game.World;

/// <summary>
/// Keeps a backdrop layer at a fixed share of the camera's movement, so farther layers seem to
/// move slower: 1 moves with the camera (the sky), 0 stays in the world.
/// </summary>
public sealed class Parallax : Behaviour
{
    /// <summary>Share of the camera's movement, 0..1.</summary>
    public float follow = 0.5f;

    /// <summary>Where the layer stands when the camera is at the origin.</summary>
    public Vector2 home;

    protected override void OnLateFrame()
    {
        var cam = Scene.MainCamera;
        if (!Component.Exists(cam))
        {
            return;
        }

        var c = cam.Object.Position;
        Object.Position = new Vector3(home.X + c.X * follow, home.Y + c.Y * follow, Object.Position.Z);
    }
}
