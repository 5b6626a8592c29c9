using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;

namespace Knockabout.Game.Living;

/// <summary>
/// Stops a human's own parts from colliding with each other, so limbs can overlap at their joints
/// and pass through one another, while two humans still collide. Lifecycle: sits on the ragdoll
/// root; its creation step pairs up the first collider of every object that holds one (the root
/// and its active descendants, in hierarchy order) and switches collisions between each pair off.
/// Parts added later are not paired.
/// </summary>
public sealed class RagdollCollisions : Behaviour
{
    protected override void OnCreate()
    {
        var colliders = Object.GetComponentsInChildren<Collider>();
        var firsts = new Collider?[colliders.Count];
        for (int i = 0; i < colliders.Count; i++)
        {
            firsts[i] = colliders[i].Object.GetComponent<Collider>();
        }

        Scene.Physics.IgnoreCollisionsAmong(firsts);
    }
}
