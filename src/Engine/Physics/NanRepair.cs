using Knockabout.Engine.Core;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Knockabout.Engine.Physics;

/// <summary>
/// Keeps a NaN out of the library's step from staying in the world. The library's rope and rod
/// solvers divide by the length between their ends; when a weld or a slider drives those ends
/// onto one point, every body solved with them turns NaN at once. The write-back puts each such
/// body back to its last written pose, at rest (<see cref="Body"/>), and tells this; after the
/// write-back this mends what the NaN spread into and would bring back at every step: static
/// library bodies (their solver rows are multiplied by a zero inverse mass, and zero times NaN is
/// NaN) go back to their objects' placements (the world's anchor to the origin) with their speed
/// cleared; the put-back bodies' contacts restart from no impulse and their joints are built anew;
/// and a rope or rod whose ends now meet breaks, as a joint past its break force does.
/// <para>Lifecycle: one per <see cref="PhysicsWorld"/>; idle until a body is put back. Relies on
/// Aether 2.2.0's public contact manifolds and on its static type clearing a body's speed.</para>
/// </summary>
internal sealed class NanRepair(PhysicsWorld physics)
{
    // The library bodies put back since the last repair.
    private readonly List<ABody> faulted = [];

    /// <summary>How many times a body was put back since the world was made.</summary>
    public long Contained { get; private set; }

    /// <summary>The write-back put <paramref name="handle"/> back after the step left it NaN.</summary>
    public void Note(ABody handle)
    {
        Contained++;
        faulted.Add(handle);
    }

    /// <summary>After the write-back of a step: mends what the step's NaN spread into, when it left any; whether it did.</summary>
    public bool AfterWriteBack()
    {
        if (faulted.Count == 0)
        {
            return false;
        }

        BreakLinksWithMeetingEnds();
        PutBackStatics();
        for (int i = 0; i < faulted.Count; i++)
        {
            ClearContactImpulses(faulted[i]);
            if (faulted[i].Tag is Body body)
            {
                RebuildJointsOf(body);
            }
        }

        faulted.Clear();
        return true;
    }

    /// <summary>A rope or rod whose two ends meet has no direction to pull along, and its solver would divide by zero again at every step.</summary>
    private void BreakLinksWithMeetingEnds()
    {
        var joints = physics.JointList;
        for (int i = joints.Count - 1; i >= 0; i--)
        {
            if (joints[i] is DistanceJoint link && link.EndsMeet())
            {
                link.BreakNow(physics);
            }
        }
    }

    private void PutBackStatics()
    {
        var list = physics.World.BodyList;
        for (int i = 0; i < list.Count; i++)
        {
            var h = list[i];
            if (h.BodyType != ABodyType.Static || IsSound(h))
            {
                continue;
            }

            // A static body's object (a frozen body's own, a bare collider's) says where it is.
            var owner = h.Tag switch { Body b => b.Object, Collider c => c.Object, _ => null };
            var at = AVector2.Zero;
            float turn = 0f;
            if (owner is not null)
            {
                var w = owner.WorldPlacement;
                at = new AVector2(w.Position.X, w.Position.Y);
                turn = w.Rotation * Placement.Deg2Rad;
            }

            bool finite = AetherMath.IsFinite(at) && float.IsFinite(turn);
            h.SetTransform(finite ? at : AVector2.Zero, finite ? turn : 0f);
            ClearStaticSpeed(h);
            faulted.Add(h);
        }
    }

    /// <summary>The library's setters refuse a static body's speed; becoming static again clears it.</summary>
    internal static void ClearStaticSpeed(ABody h)
    {
        h.BodyType = ABodyType.Dynamic;
        h.BodyType = ABodyType.Static;
    }

    private static bool IsSound(ABody h) =>
        AetherMath.IsFinite(h.Position) && float.IsFinite(h.Rotation) && AetherMath.IsFinite(h.LinearVelocity) && float.IsFinite(h.AngularVelocity);

    /// <summary>The solver starts each step from the impulses it kept; a NaN kept there would come back.</summary>
    private static void ClearContactImpulses(ABody h)
    {
        for (var edge = h.ContactList; edge is not null; edge = edge.Next)
        {
            var c = edge.Contact;
            var points = c.Manifold.Points;
            var p0 = points[0];
            var p1 = points[1];
            p0.NormalImpulse = p0.TangentImpulse = 0f;
            p1.NormalImpulse = p1.TangentImpulse = 0f;
            points[0] = p0;
            points[1] = p1;
            c.Manifold.Points = points;
        }
    }

    /// <summary>A joint keeps its impulses between steps too: built anew at the next sync, it starts from none.</summary>
    private void RebuildJointsOf(Body body)
    {
        var joints = physics.JointList;
        for (int j = 0; j < joints.Count; j++)
        {
            if (joints[j].IsBuiltWith(body))
            {
                joints[j].Unbuild(physics);
                physics.MarkJointsDirty();
            }
        }
    }
}
