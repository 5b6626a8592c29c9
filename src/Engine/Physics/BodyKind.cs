namespace Knockabout.Engine.Physics;

/// <summary>
/// How a <see cref="Body"/> takes part in the simulation. Dynamic bodies are moved by gravity,
/// forces, contacts and joints; kinematic bodies move only by the velocity they are given and
/// push dynamic bodies without being pushed back; static bodies never move by themselves.
/// </summary>
public enum BodyKind
{
    Dynamic,
    Kinematic,
    Static,
}
