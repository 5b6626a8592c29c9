using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Living;

namespace Knockabout.Game.Interaction;

/// <summary>
/// Posing while paused without pulling joints apart: places a held body toward the pointer so that
/// what it is joined to stays joined.
/// <list type="bullet">
/// <item>A body joined to nothing (holding and friction joints do not count) is placed directly,
/// its origin at the pointer, as posing always did.</item>
/// <item>Bodies welded or slid together (fixed and slider joints) are one piece and move as one.</item>
/// <item>A human's main body (the limb the others' <see cref="HumanController.mainObj"/> names, the
/// chest) moves the whole figure with it: everything joined to it, directly or not, moves by the
/// same amount.</item>
/// <item>Any other limb turns about the joint that ties it toward the main body, toward the pointer
/// and within that hinge's angle limits, and the limbs beyond it (farther from the main body) turn
/// with it as one piece. What that joint cannot reach the next joints toward the main body make
/// up, each turning within its own limits (the elbow, then the shoulder for a hand), so a hand
/// dragged away bends the arm toward it. A jointed body that is not a human's takes the body it
/// is joined to as its main body: it turns about that joint alone (a world pin first, if it has
/// one).</item>
/// <item>With snapping on, the held body's resulting angle is snapped (kept within its limits).</item>
/// <item>Nothing pinned to the world, static, kinematic or fully frozen is moved (the held piece
/// itself excepted): a move that would need it, or whose far side loops back to the near side,
/// leaves those joints still.</item>
/// </list>
/// The held object goes to z = 0 (the others keep their depth), every moved body stops (no
/// velocity, no spin), and moved limbs that remember poses take their new angles as their rest
/// angles, so the pose holds when time runs again. One instance serves one controller and reuses
/// its working lists; it keeps nothing between calls. Units: world metres and degrees.
/// </summary>
internal sealed class JointedPose
{
    /// <summary>Node 0 stands for the world (joints without a connected body).</summary>
    private const int World = 0;

    /// <summary>Passes over the chain of joints toward the main body; each brings the held body closer.</summary>
    private const int ChainPasses = 8;

    private readonly List<Body?> nodes = [null];
    private readonly List<Vector2> position = [Vector2.Zero];
    private readonly List<float> rotation = [0f];
    private readonly Dictionary<Body, int> nodeOf = [];
    private readonly List<int> unionParent = [0];
    private readonly List<(int A, int B, Joint Joint)> edges = [];
    private readonly List<int> queue = [];
    private readonly Dictionary<int, int> reachedBy = [];
    private readonly List<int> chain = [];
    private readonly List<HashSet<int>> beyond = [];
    private readonly HashSet<int> moving = [];
    private readonly List<(SceneObject Object, Vector3 Position, float Rotation)> poses = [];
    private readonly HashSet<SceneObject> posed = [];

    /// <summary>
    /// Places <paramref name="held"/> toward <paramref name="target"/> (a world point) as the rules
    /// above say. <paramref name="angleSnapScale"/> is the rotation grid's steps per degree, applied
    /// when <paramref name="snap"/> is on.
    /// </summary>
    public void Place(Scene scene, SceneObject held, Vector2 target, bool snap, float angleSnapScale)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y))
        {
            return;
        }

        var body = held.GetComponent<Body>();
        try
        {
            if (body is null || !Survey(scene, held, body, out int h, out bool whole))
            {
                // Joined to nothing: straight to the pointer.
                held.Position = new Vector3(target, 0f);
                if (body is not null)
                {
                    body.Velocity = Vector2.Zero;
                }

                return;
            }

            if (whole)
            {
                var offset = target - position[h];
                ForMoving(n => position[n] += offset);
            }
            else
            {
                TurnChain(h, target);
                if (snap && chain.Count > 0)
                {
                    SnapHeld(h, angleSnapScale);
                }
            }

            Apply(held, turned: chain.Count > 0, zeroHeldZ: true);
        }
        finally
        {
            Clear();
        }
    }

    /// <summary>
    /// Turns <paramref name="held"/> to <paramref name="angle"/> (world degrees) while paused by the
    /// same rules: a body joined to nothing turns in place, a main body (or a welded piece) turns
    /// its whole figure about its own origin, any other jointed body turns about its joint toward
    /// the main body, within that hinge's limits, with the bodies beyond it.
    /// </summary>
    public void TurnTo(Scene scene, SceneObject held, float angle)
    {
        if (!float.IsFinite(angle))
        {
            return;
        }

        var body = held.GetComponent<Body>();
        try
        {
            if (body is null || !Survey(scene, held, body, out int h, out bool whole))
            {
                held.Rotation = angle;
                return;
            }

            float delta = Wrap(angle - rotation[h]);
            if (whole)
            {
                TurnPiece(moving, position[h], delta);
            }
            else if (chain.Count > 0)
            {
                // Only the nearest joint turns; the joints nearer the main body stay as they are.
                var joint = edges[chain[0]].Joint;
                var near = beyond[0];
                TurnPiece(near, Pivot(joint, near), WithinLimits(joint, near, delta));
                moving.Clear();
                moving.UnionWith(near);
            }

            Apply(held, turned: chain.Count > 0, zeroHeldZ: false);
        }
        finally
        {
            Clear();
        }
    }

    /// <summary>
    /// Gathers the joint graph around the held body and decides how it moves: false when it is
    /// joined and welded to nothing (it is placed directly); otherwise <paramref name="whole"/>
    /// tells a piece that moves as one (a welded piece with no other joints, or a human's main body
    /// with its figure; its clusters are marked moving unless something in it is pinned) from a
    /// body that turns on the chain of joints toward its main body.
    /// </summary>
    private bool Survey(Scene scene, SceneObject held, Body body, out int h, out bool whole)
    {
        Gather(scene, body);
        h = nodeOf[body];
        int hc = Cluster(h);
        bool joined = ClusterEdges(hc);
        whole = !joined || IsMainBody(held, hc);
        if (!joined && Alone(h))
        {
            return false;
        }

        if (whole)
        {
            Reach(hc, -1, -1, -1);
            if (!AnyImmovable(reachedBy.Keys, hc))
            {
                moving.UnionWith(reachedBy.Keys);
            }
        }
        else
        {
            BuildChain(held, hc);
        }

        return true;
    }

    /// <summary>Whether the node's cluster is the node alone (nothing welded to it).</summary>
    private bool Alone(int node)
    {
        int c = Cluster(node);
        for (int n = 1; n < nodes.Count; n++)
        {
            if (n != node && Cluster(n) == c)
            {
                return false;
            }
        }

        return true;
    }

    // ---- the joint graph ---------------------------------------------------------------

    private void Gather(Scene scene, Body held)
    {
        Node(held);
        foreach (var joint in scene.FindAll<Joint>())
        {
            if (joint is TargetJoint or FrictionJoint || !joint.Enabled || joint.IsDestroyPending || joint.IsBroken)
            {
                continue;
            }

            var own = joint.Body;
            var other = joint.ConnectedBody;
            if (own is null || ReferenceEquals(own, other) || (other is not null && other.IsDestroyPending))
            {
                continue;
            }

            int a = Node(own);
            int b = other is null ? World : Node(other);
            if (joint is FixedJoint or SliderJoint)
            {
                Union(a, b);
            }
            else
            {
                edges.Add((a, b, joint));
            }
        }
    }

    private int Node(Body body)
    {
        if (!nodeOf.TryGetValue(body, out int id))
        {
            id = nodes.Count;
            nodes.Add(body);
            var o = body.Object;
            var p = o.Position;
            position.Add(new Vector2(p.X, p.Y));
            rotation.Add(o.Rotation);
            unionParent.Add(id);
            nodeOf[body] = id;
        }

        return id;
    }

    private int Cluster(int node)
    {
        while (unionParent[node] != node)
        {
            unionParent[node] = unionParent[unionParent[node]];
            node = unionParent[node];
        }

        return node;
    }

    private void Union(int a, int b)
    {
        int ra = Cluster(a), rb = Cluster(b);
        if (ra == rb)
        {
            return;
        }

        // The world stays its own root, so "welded to the world" reads as "in the world's cluster".
        if (ra == World)
        {
            unionParent[rb] = ra;
        }
        else
        {
            unionParent[ra] = rb;
        }
    }

    /// <summary>Whether any joint ties cluster <paramref name="c"/> to another cluster.</summary>
    private bool ClusterEdges(int c)
    {
        foreach (var (a, b, _) in edges)
        {
            int ca = Cluster(a), cb = Cluster(b);
            if (ca != cb && (ca == c || cb == c))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A human's limb without a main body of its own (the chest), or one welded to its main body.</summary>
    private bool IsMainBody(SceneObject held, int hc)
    {
        if (held.GetComponent<HumanController>() is not { } life)
        {
            return false;
        }

        var main = SceneObject.Exists(life.mainObj) ? life.mainObj.GetComponent<Body>() : null;
        return main is null || ReferenceEquals(main.Object, held) || (nodeOf.TryGetValue(main, out int m) && Cluster(m) == hc);
    }

    /// <summary>
    /// The joints the held piece turns about, nearest first, each with the clusters beyond it:
    /// toward a human's main body when it is reachable through joints, else the one joint toward
    /// a world pin or the first body the piece is joined to. The chain stops before a joint whose
    /// far side loops back or holds something that must not move.
    /// </summary>
    private void BuildChain(SceneObject held, int hc)
    {
        if (held.GetComponent<HumanController>() is { } life && SceneObject.Exists(life.mainObj)
            && life.mainObj.GetComponent<Body>() is { } main && nodeOf.TryGetValue(main, out int m) && Reach(Cluster(m), -1, -1, hc))
        {
            // Walk from the held piece back along the edges it was reached by.
            for (int c = hc; reachedBy[c] >= 0;)
            {
                int e = reachedBy[c];
                chain.Add(e);
                int ca = Cluster(edges[e].A), cb = Cluster(edges[e].B);
                c = ca == c ? cb : ca;
            }
        }
        else
        {
            int first = -1;
            for (int i = 0; i < edges.Count; i++)
            {
                int ca = Cluster(edges[i].A), cb = Cluster(edges[i].B);
                if (ca == cb || (ca != hc && cb != hc))
                {
                    continue;
                }

                if (IsImmovable(ca == hc ? cb : ca, hc))
                {
                    first = i;
                    break;
                }

                if (first < 0)
                {
                    first = i;
                }
            }

            chain.Add(first);
        }

        // What lies beyond each joint of the chain: the side of the held piece when the joint is cut.
        int near = hc;
        for (int k = 0; k < chain.Count; k++)
        {
            var (a, b, _) = edges[chain[k]];
            int ca = Cluster(a), cb = Cluster(b);
            int far = ca == near ? cb : ca;
            bool loops = Reach(hc, near, far, far);
            if (loops || AnyImmovable(reachedBy.Keys, hc))
            {
                chain.RemoveRange(k, chain.Count - k);
                break;
            }

            beyond.Add([.. reachedBy.Keys]);
            moving.UnionWith(reachedBy.Keys);
            near = far;
        }
    }

    /// <summary>
    /// Breadth-first over the clusters from <paramref name="start"/>, not crossing between
    /// <paramref name="cutA"/> and <paramref name="cutB"/>; fills <see cref="reachedBy"/> with the
    /// edge each cluster was reached by (-1 for the start). True when <paramref name="goal"/> was reached.
    /// </summary>
    private bool Reach(int start, int cutA, int cutB, int goal)
    {
        reachedBy.Clear();
        queue.Clear();
        reachedBy[start] = -1;
        queue.Add(start);
        for (int q = 0; q < queue.Count; q++)
        {
            int c = queue[q];
            for (int i = 0; i < edges.Count; i++)
            {
                int ca = Cluster(edges[i].A), cb = Cluster(edges[i].B);
                if (ca == cb || (ca != c && cb != c))
                {
                    continue;
                }

                int next = ca == c ? cb : ca;
                if ((c == cutA && next == cutB) || (c == cutB && next == cutA) || reachedBy.ContainsKey(next))
                {
                    continue;
                }

                reachedBy[next] = i;
                queue.Add(next);
            }
        }

        return reachedBy.ContainsKey(goal);
    }

    private bool AnyImmovable(IEnumerable<int> clusters, int held)
    {
        foreach (int c in clusters)
        {
            if (IsImmovable(c, held))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The world's cluster, or one with a static, kinematic or fully frozen body; the held piece counts as movable unless welded to the world.</summary>
    private bool IsImmovable(int cluster, int held)
    {
        if (cluster == World)
        {
            return true;
        }

        if (cluster == held)
        {
            return false;
        }

        for (int n = 1; n < nodes.Count; n++)
        {
            var b = nodes[n]!;
            if (Cluster(n) == cluster && (b.Kind != BodyKind.Dynamic || b.IsFullyFrozen))
            {
                return true;
            }
        }

        return false;
    }

    // ---- turning -----------------------------------------------------------------------

    /// <summary>
    /// Turns the joints of the chain in turn, nearest first, each bringing the held body's origin
    /// toward the target as far as its limits allow; a few passes settle a bent limb.
    /// </summary>
    private void TurnChain(int held, Vector2 target)
    {
        for (int pass = 0; pass < ChainPasses; pass++)
        {
            for (int k = 0; k < chain.Count; k++)
            {
                var joint = edges[chain[k]].Joint;
                var q = Pivot(joint, beyond[k]);
                var from = position[held] - q;
                var to = target - q;
                if (from.LengthSquared() < 1e-8f || to.LengthSquared() < 1e-8f)
                {
                    continue;
                }

                float delta = Wrap((MathF.Atan2(to.Y, to.X) - MathF.Atan2(from.Y, from.X)) * Placement.Rad2Deg);
                delta = WithinLimits(joint, beyond[k], delta);
                if (float.IsFinite(delta))
                {
                    TurnPiece(beyond[k], q, delta);
                }
            }

            if (Vector2.DistanceSquared(position[held], target) < 1e-8f)
            {
                break;
            }
        }
    }

    /// <summary>Snaps the held body's angle by turning the nearest joint of the chain, kept within its limits.</summary>
    private void SnapHeld(int held, float angleSnapScale)
    {
        if (!(angleSnapScale > 0f) || !float.IsFinite(angleSnapScale))
        {
            return;
        }

        var joint = edges[chain[0]].Joint;
        float r = rotation[held];
        float delta = CameraMovementForPhone.GridRound(r, angleSnapScale) - r;
        if (MathF.Abs(WithinLimits(joint, beyond[0], delta) - delta) > 1e-4f)
        {
            // Rounding crossed a limit: the grid step on the inside.
            delta += delta > 0f ? -1f / angleSnapScale : 1f / angleSnapScale;
        }

        TurnPiece(beyond[0], Pivot(joint, beyond[0]), delta);
    }

    private void TurnPiece(HashSet<int> piece, Vector2 q, float delta)
    {
        // A body somewhere at a non-finite place would spread NaN over the whole piece.
        if (delta == 0f || !float.IsFinite(delta) || !float.IsFinite(q.X) || !float.IsFinite(q.Y))
        {
            return;
        }

        float rad = delta * Placement.Deg2Rad;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        for (int n = 1; n < nodes.Count; n++)
        {
            if (piece.Contains(Cluster(n)))
            {
                var d = position[n] - q;
                position[n] = q + new Vector2((cos * d.X) - (sin * d.Y), (sin * d.X) + (cos * d.Y));
                rotation[n] += delta;
            }
        }
    }

    /// <summary>
    /// The turn clamped so a limited hinge's angle stays within its limits (or, when it already lies
    /// outside them, goes no further out). Other joints do not limit the turn.
    /// </summary>
    private float WithinLimits(Joint joint, HashSet<int> piece, float delta)
    {
        if (joint is not HingeJoint { UseLimits: true } hinge)
        {
            return delta;
        }

        int own = nodeOf[joint.Body!];
        float other = joint.ConnectedBody is { } c ? rotation[nodeOf[c]] : 0f;
        float relative = Wrap(rotation[own] - other - hinge.ReferenceAngle);

        // The hinge's angle is the own body's less the connected one's: turning the own side adds
        // to it, turning the connected side takes from it.
        float sign = piece.Contains(Cluster(own)) ? 1f : -1f;
        float lo = MathF.Min(MathF.Min(hinge.LowerAngle, hinge.UpperAngle), relative);
        float hi = MathF.Max(MathF.Max(hinge.LowerAngle, hinge.UpperAngle), relative);
        return (Math.Clamp(relative + (sign * delta), lo, hi) - relative) * sign;
    }

    /// <summary>Where a piece turns: the joint's anchor on the piece's side, in the world, as the piece now lies.</summary>
    private Vector2 Pivot(Joint joint, HashSet<int> piece)
    {
        int own = nodeOf[joint.Body!];
        if (joint is not HingeJoint && !piece.Contains(Cluster(own)) && joint.ConnectedBody is { } connected)
        {
            return AnchorInWorld(nodeOf[connected], joint.ConnectedAnchor);
        }

        // A hinge's two anchors are one point; the own one is always known.
        return AnchorInWorld(own, joint.Anchor);
    }

    /// <summary>A point of a body's object (local, scaled with it) where the body now lies.</summary>
    private Vector2 AnchorInWorld(int node, Vector2 local)
    {
        var scale = nodes[node]!.Object.LossyScale;
        var p = new Vector2(local.X * scale.X, local.Y * scale.Y);
        float rad = rotation[node] * Placement.Deg2Rad;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        return position[node] + new Vector2((cos * p.X) - (sin * p.Y), (sin * p.X) + (cos * p.Y));
    }

    // ---- writing the poses -------------------------------------------------------------

    private void ForMoving(Action<int> act)
    {
        for (int n = 1; n < nodes.Count; n++)
        {
            if (moving.Contains(Cluster(n)))
            {
                act(n);
            }
        }
    }

    /// <summary>
    /// Writes the new poses of the moving bodies, keeps every other body below them where it is,
    /// parents first so a moved parent does not carry its children twice; the held object goes to
    /// z = 0 when asked (a drag; a turn leaves the depth alone). The moved bodies stop, and when joints <paramref name="turned"/>, moved limbs that
    /// remember poses take their new angles as rest angles (a figure only carried keeps its own).
    /// </summary>
    private void Apply(SceneObject held, bool turned, bool zeroHeldZ)
    {
        ForMoving(n =>
        {
            var o = nodes[n]!.Object;
            Record(o, new Vector3(position[n], o.Position.Z), rotation[n]);
        });

        int moved = poses.Count;
        for (int i = 0; i < moved; i++)
        {
            KeepBelow(poses[i].Object);
        }

        poses.Sort((x, y) => Depth(x.Object).CompareTo(Depth(y.Object)));
        foreach (var (o, p, r) in poses)
        {
            o.Position = zeroHeldZ && ReferenceEquals(o, held) ? p with { Z = 0f } : p;
            o.Rotation = r;
        }

        ForMoving(n =>
        {
            var b = nodes[n]!;
            b.Velocity = Vector2.Zero;
            b.AngularVelocity = 0f;
        });
        if (turned)
        {
            ForMoving(n => nodes[n]!.Object.GetComponent<HumanController>()?.KeepPose());
        }
    }

    private void KeepBelow(SceneObject o)
    {
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.GetComponent<Body>() is not null)
            {
                Record(c, c.Position, c.Rotation);
            }

            KeepBelow(c);
        }
    }

    private void Record(SceneObject o, Vector3 p, float r)
    {
        if (posed.Add(o))
        {
            poses.Add((o, p, r));
        }
    }

    private static int Depth(SceneObject o)
    {
        int d = 0;
        for (var p = o.Parent; p is not null; p = p.Parent)
        {
            d++;
        }

        return d;
    }

    /// <summary>An angle in degrees brought into (-180, 180].</summary>
    private static float Wrap(float a)
    {
        a %= 360f;
        return a > 180f ? a - 360f : (a <= -180f ? a + 360f : a);
    }

    private void Clear()
    {
        nodes.RemoveRange(1, nodes.Count - 1);
        position.RemoveRange(1, position.Count - 1);
        rotation.RemoveRange(1, rotation.Count - 1);
        unionParent.RemoveRange(1, unionParent.Count - 1);
        nodeOf.Clear();
        edges.Clear();
        queue.Clear();
        reachedBy.Clear();
        chain.Clear();
        beyond.Clear();
        moving.Clear();
        poses.Clear();
        posed.Clear();
    }
}
