using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;

namespace Knockabout.Game.Spawning;

/// <summary>
/// Marks an attached part: an object whose own body was removed when it was attached to another
/// body, remembering that body's mass (kg) and centre of mass (body-local metres) so it can be
/// released as a free body again. The touch controller grabs such a part by the body of its
/// top-level object. The attaching and releasing come with the context menu's Parent action.
/// </summary>
public sealed class RigidBodyData : Behaviour
{
    private Body? body;

    /// <summary>The removed body's mass.</summary>
    public float mass;

    /// <summary>The removed body's centre of mass, in the body's local frame.</summary>
    public Vector2 centreOfMass;

    /// <summary>Reads the mass and centre of mass of the body on this object; without one nothing changes.</summary>
    public void Remember()
    {
        body = Object.GetComponent<Body>();
        if (body is not null)
        {
            mass = body.Mass;
            centreOfMass = body.CenterOfMass;
        }
    }
}
