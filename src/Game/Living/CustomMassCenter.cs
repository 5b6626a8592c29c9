using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;

namespace Knockabout.Game.Living;

/// <summary>
/// Puts the centre of mass of its object's body at a point set in the template (metres in the
/// body's frame; only x and y count). Lifecycle: applied once, in the creation step; a body that
/// is missing then is left alone.
/// </summary>
public sealed class CustomMassCenter : Behaviour
{
    /// <summary>The centre of mass in the body's local frame; z is not used.</summary>
    public Vector3 mass;

    protected override void OnCreate()
    {
        if (Object.GetComponent<Body>() is { } body)
        {
            body.CenterOfMass = new Vector2(mass.X, mass.Y);
        }
    }
}
