using System.Numerics;
using Knockabout.Engine.Core;

namespace Knockabout.Game.Constraints;

/// <summary>Point arithmetic shared by the constraint renderers; every helper takes a missing object quietly.</summary>
internal static class ConstraintPoints
{
    /// <summary>The world point of the local point (x, y, 0) of <paramref name="obj"/>; without the object, (x, y, 0) itself.</summary>
    public static Vector3 TP(SceneObject? obj, Vector2 p) =>
        SceneObject.Exists(obj) ? obj.TransformPoint(new Vector3(p, 0f)) : new Vector3(p, 0f);

    /// <summary>A world point in <paramref name="obj"/>'s local frame (x and y); without the object, the world x and y.</summary>
    public static Vector2 Local(SceneObject? obj, Vector3 world)
    {
        if (!SceneObject.Exists(obj))
        {
            return new Vector2(world.X, world.Y);
        }

        var p = obj.InverseTransformPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The object's world position, or zero without it.</summary>
    public static Vector3 PositionOf(SceneObject? obj) => SceneObject.Exists(obj) ? obj.Position : Vector3.Zero;

    /// <summary>Moves the object to a world position, when it exists.</summary>
    public static void SetPosition(SceneObject? obj, Vector3 position)
    {
        if (SceneObject.Exists(obj))
        {
            obj.Position = position;
        }
    }
}
