using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

namespace Knockabout.Engine.Physics;

/// <summary>
/// The joints a step checks for breaking (all but those resting with their bodies, see
/// <see cref="Joint.RestsWithItsBodies"/>), found with the step's bodies, in the world's joint
/// order. Each one's library joint and break force are kept side by side when the list is found,
/// so the check after a step reads one library joint after another and turns to a joint itself
/// only when that one may break: a crowd's ragdolls hold over a thousand hinges, every one looked
/// at each step. The copies stand while no joint has been built anew and no break force has
/// changed since the list was found (the world counts both, see <see cref="PhysicsWorld.JointEdits"/>);
/// otherwise every joint is asked itself. A library joint taken away since (a joint unbuilt) is
/// harmless: the joint itself decides, and an unbuilt one does not break.
/// <para>Lifecycle: one per world; filled by the world whenever it finds the step's bodies again.</para>
/// </summary>
internal sealed class JointBreaks
{
    private readonly List<Joint> joints = [];
    private AJoint?[] handles = [];
    private float[] limits = [];
    private long editsSeen = -1;

    /// <summary>Starts the list over; <paramref name="edits"/> is the world's count of joint edits now.</summary>
    public void Clear(long edits)
    {
        // The library joints of the last list go with it, so removed ones are not kept alive here.
        Array.Clear(handles, 0, joints.Count);
        joints.Clear();
        editsSeen = edits;
    }

    /// <summary>Adds <paramref name="joint"/>, with its library joint and break force as they are now.</summary>
    public void Add(Joint joint)
    {
        int i = joints.Count;
        if (i == handles.Length)
        {
            int n = Math.Max(16, handles.Length * 2);
            Array.Resize(ref handles, n);
            Array.Resize(ref limits, n);
        }

        joints.Add(joint);
        handles[i] = joint.LibraryJoint;
        limits[i] = joint.BreakForce;
    }

    /// <summary>
    /// After a step of 1 / <paramref name="invDt"/> seconds: breaks, in list order, each joint whose
    /// reaction force is above its limit or that the library disabled. <paramref name="edits"/> is
    /// the world's count of joint edits now.
    /// </summary>
    public void Check(PhysicsWorld world, float invDt, long edits)
    {
        if (edits != editsSeen)
        {
            for (int i = 0; i < joints.Count; i++)
            {
                joints[i].CheckBreak(world, invDt);
            }

            return;
        }

        for (int i = 0; i < joints.Count; i++)
        {
            // The same test as the joint's own; it decides again, and breaks, only where this one may.
            var h = handles[i];
            if (h is null)
            {
                continue;
            }

            bool mayBreak = !h.Enabled;
            if (!mayBreak && limits[i] < float.PositiveInfinity)
            {
                float f = h.GetReactionForce(invDt).Length();
                mayBreak = f > limits[i] || float.IsNaN(f);
            }

            if (mayBreak)
            {
                joints[i].CheckBreak(world, invDt);
            }
        }
    }
}
