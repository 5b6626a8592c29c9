using System.Numerics;
using Knockabout.Engine.Core;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Knockabout.Engine.Physics;

/// <summary>
/// Maps a collider's local points (its object's local space, scale included) into the frame of the
/// library body that carries its shapes (position and rotation of the body, no scale).
/// </summary>
internal readonly struct ShapeFrame
{
    private readonly Placement colliderWorld;
    private readonly Vector2 hostPosition;
    private readonly float hostSin;
    private readonly float hostCos;

    public ShapeFrame(Placement colliderWorld, Vector2 hostPosition, float hostRadians)
    {
        this.colliderWorld = colliderWorld;
        this.hostPosition = hostPosition;
        (hostSin, hostCos) = MathF.SinCos(hostRadians);
    }

    /// <summary>Absolute world scale of the collider's object on x and y.</summary>
    public Vector2 AbsScale => new(MathF.Abs(colliderWorld.Scale.X), MathF.Abs(colliderWorld.Scale.Y));

    /// <summary>True when the world scale mirrors shapes (an odd number of negative axes), which flips polygon winding.</summary>
    public bool Mirrored => colliderWorld.Scale.X * colliderWorld.Scale.Y < 0f;

    public AVector2 Point(Vector2 local)
    {
        var w = colliderWorld.TransformPoint(new Vector3(local, 0f));
        float dx = w.X - hostPosition.X, dy = w.Y - hostPosition.Y;
        return new AVector2(hostCos * dx + hostSin * dy, -hostSin * dx + hostCos * dy);
    }

    /// <summary>A local direction in the host frame, unit length (zero when degenerate).</summary>
    public AVector2 Direction(Vector2 localDirection)
    {
        var w = colliderWorld.TransformVector(localDirection);
        var d = new Vector2(hostCos * w.X + hostSin * w.Y, -hostSin * w.X + hostCos * w.Y);
        float len = d.Length();
        return len > 1e-9f && float.IsFinite(len) ? new AVector2(d.X / len, d.Y / len) : AVector2.Zero;
    }
}
