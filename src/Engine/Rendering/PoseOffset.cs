using System.Numerics;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// The rigid move from a body's current pose to its interpolated drawing pose: points are turned
/// by <c>rotation</c> degrees about the body's current position, then carried to the
/// interpolated position. Identity when the nearest body has no step history.
/// </summary>
internal readonly struct PoseOffset
{
    private readonly Vector2 from;
    private readonly Vector2 to;
    private readonly float cos;
    private readonly float sin;
    private readonly bool active;

    private PoseOffset(Vector2 from, Vector2 to, float rotationDegrees)
    {
        this.from = from;
        this.to = to;
        (sin, cos) = MathF.SinCos(rotationDegrees * Placement.Deg2Rad);
        active = true;
        Rotation = rotationDegrees;
    }

    public bool IsIdentity => !active;

    /// <summary>Degrees added to anything drawn under the body.</summary>
    public float Rotation { get; }

    public static PoseOffset Identity => default;

    public Vector2 Apply(Vector2 p)
    {
        if (!active)
        {
            return p;
        }

        float dx = p.X - from.X, dy = p.Y - from.Y;
        return new Vector2(to.X + cos * dx - sin * dy, to.Y + sin * dx + cos * dy);
    }

    /// <summary>
    /// The offset for drawing <paramref name="obj"/>: from the nearest object at or above it
    /// that carries an in-world <see cref="IInterpolatedPose"/>; identity when there is none,
    /// when it has no history or when it answers with values that are not finite.
    /// </summary>
    public static PoseOffset For(SceneObject obj, float alpha)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is not IInterpolatedPose pose || !c.InWorld)
                {
                    continue;
                }

                if (!pose.TryGetInterpolatedPose(alpha, out var position, out float rotation)
                    || !float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(rotation))
                {
                    return Identity;
                }

                var current = o.WorldPlacement;
                return new PoseOffset(new Vector2(current.Position.X, current.Position.Y), position, rotation - current.Rotation);
            }
        }

        return Identity;
    }
}
