using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using ARevoluteJoint = nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWheelJoint = nkast.Aether.Physics2D.Dynamics.Joints.WheelJoint;

namespace Knockabout.Engine.Physics;

/// <summary>
/// The library joint that holds a body's frozen position axes: a wheel joint to the world's anchor
/// (free along the other axis) for one axis, a pin at the centre of mass for both. Made where the
/// body's centre of mass is now; the body's owner removes it when the lock changes.
/// </summary>
internal static class AxisLockJoint
{
    internal static AJoint Create(PhysicsWorld world, ABody body, bool lockX, bool lockY)
    {
        var c = body.WorldCenter;
        AJoint j;
        if (lockX && lockY)
        {
            j = new ARevoluteJoint(world.Ground, body, c, body.LocalCenter, false);
        }
        else
        {
            var axis = lockX ? new AVector2(0f, 1f) : new AVector2(1f, 0f);
            j = new AWheelJoint(world.Ground, body, c, axis, true) { Frequency = 0f, DampingRatio = 0f, MotorEnabled = false };
        }

        j.CollideConnected = true;
        world.World.Add(j);
        return j;
    }
}
