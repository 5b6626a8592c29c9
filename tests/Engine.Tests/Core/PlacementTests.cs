/*
 * Checks how a placement (position, rotation in degrees and per-axis scale) maps points between
 * local and world space, first on bare Placement values and then through parent chains in a scene.
 * The scene tests set local values on a small hierarchy and compare its world values with the
 * local placements applied by hand, innermost first. Chains feeds two tests, so a row added there
 * must hold in both. BuildArm and Descendants give the mirror test two matching subtrees to walk
 * side by side. Every test makes its own scene or placement, so none depends on another.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Tests.Core.Support;

namespace Knockabout.Engine.Tests.Core;

/// <summary>World and local conversion of points with rotation, scale and mirroring.</summary>
public class PlacementTests
{
    /// <summary>
    /// No row has a zero scale: such an axis loses its coordinate, and the round trip could not
    /// give the starting point back.
    /// </summary>
    public static TheoryData<float, float, float, float> Placements => new()
    {
        // rotation, scale x, scale y, scale z
        { 0f, 1f, 1f, 1f },
        { 90f, 1f, 1f, 1f },
        { 30f, 2f, 0.5f, 1f },
        { -135f, 3f, 3f, 2f },
        { 0f, -1f, 1f, 1f },
        { 60f, -2f, 2f, 1f },
        { 200f, 1f, -1f, 1f },
        { 45f, -1f, -1f, -1f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void PointsRoundTripThroughAPlacement(float rotation, float sx, float sy, float sz)
    {
        var p = new Placement(new Vector3(4, -2, 1), rotation, new Vector3(sx, sy, sz));
        var local = new Vector3(1.5f, -0.75f, 2f);

        // With the 90 degree row, (1.5, -0.75, 2) turns to (0.75, 1.5, 2) and moves to (4.75,
        // -0.5, 3). The inverse must undo the move, the turn and the scale in that order.
        Approx.Equal(local, p.InverseTransformPoint(p.TransformPoint(local)));
    }

    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 11f, 0f)] // plain move
    [InlineData(90f, 1f, 1f, 1f, 10f, 1f)] // a quarter turn counter-clockwise takes +x to +y
    [InlineData(90f, 2f, 1f, 1f, 10f, 2f)] // scale first, then turn
    [InlineData(0f, -1f, 1f, 1f, 9f, 0f)] // mirrored: +x goes to -x
    [InlineData(90f, -1f, 1f, 1f, 10f, -1f)]
    [InlineData(0f, 1f, 1f, 3f, 11f, 0f)] // z scales too: depth 0.5 + 3 * 0.5
    public void KnownPointsLandWhereExpected(float rotation, float sx, float sy, float sz, float wx, float wy)
    {
        var p = new Placement(new Vector3(10, 0, 0.5f), rotation, new Vector3(sx, sy, sz));

        var world = p.TransformPoint(new Vector3(1, 0, 0.5f));

        // Rotation leaves z alone, so depth is only scaled and moved: a z scale of 3 gives 0.5 +
        // 1.5 = 2. In the row with 90 degrees and x scale 2, (1, 0) becomes (2, 0), then (0, 2),
        // then (10, 2).
        Approx.Equal(new Vector3(wx, wy, 0.5f + sz * 0.5f), world);
    }

    public static TheoryData<float, float, float, float> Chains => new()
    {
        // parent rotation, parent scale x, child rotation, child scale x
        { 0f, 1f, 30f, 1f },
        { 45f, 2f, 30f, 1f },
        { 0f, -1f, 30f, 1f },
        { 20f, -1f, 30f, 1f },
        { 20f, -2f, -70f, 1f },
        { 20f, 1f, 30f, -1f },
        { 20f, -1f, 30f, -1f },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void AGrandchildSitsWhereItsParentsPlacementsPutIt(float parentRotation, float parentScaleX, float childRotation, float childScaleX)
    {
        // A mirrored or rotated ancestor must map points exactly as the chain of local placements
        // does; otherwise a mirrored ragdoll's limbs come apart from their joints.
        var scene = new Scene();
        var parent = scene.CreateObject("parent");
        // The y scale is the size of the x scale, so the parent may mirror but never stretches
        // unevenly. Uneven stretch above a rotated child would shear it, which one rotation and
        // one scale cannot express.
        parent.LocalPlacement = new Placement(new Vector3(3, 1, 0), parentRotation, new Vector3(parentScaleX, MathF.Abs(parentScaleX), 1));
        var child = scene.CreateObject("child", parent);
        child.LocalPlacement = new Placement(new Vector3(2, 0.5f, 0), childRotation, new Vector3(childScaleX, 1, 1));
        var grandchild = scene.CreateObject("grandchild", child);
        grandchild.LocalPosition = new Vector3(1, 0.25f, 0);

        // Applies the child's local placement and then the parent's, without using the child's own
        // world values. For the row { 0, -1, 30, 1 } the point (1, 0.25) becomes about (2.741,
        // 1.217) in the parent's space, and mirroring plus the move by (3, 1) gives (0.259,
        // 2.217).
        var expected = parent.TransformPoint(child.LocalPlacement.TransformPoint(grandchild.LocalPosition));

        Approx.Equal(expected, grandchild.Position);
        Approx.Equal(expected, child.TransformPoint(grandchild.LocalPosition));
        Approx.Equal(grandchild.LocalPosition, child.InverseTransformPoint(expected));
    }

    [Fact]
    public void AMirroredRootShowsTheMirrorImageOfItsSubtree()
    {
        var scene = new Scene();
        var plain = BuildArm(scene, 1f);
        var mirrored = BuildArm(scene, -1f);

        // Both arms are built in the same order and walked in the same order, so equal indexes
        // name matching nodes.
        var plainNodes = Descendants(plain).ToList();
        var mirroredNodes = Descendants(mirrored).ToList();
        for (int i = 0; i < plainNodes.Count; i++)
        {
            var a = plainNodes[i];
            var b = mirroredNodes[i];
            // The mirror plane is x = 0 because BuildArm leaves both roots unmoved: the upper node
            // sits at (0.5, 1) in one arm and (-0.5, 1) in the other.
            Approx.Equal(a.Position with { X = -a.Position.X }, b.Position);
            // A point off the node's x axis also shows a wrong turn or a lost flip, which the
            // node's position alone would not.
            var tipA = a.TransformPoint(new Vector3(1, 0.3f, 0));
            Approx.Equal(tipA with { X = -tipA.X }, b.TransformPoint(new Vector3(1, 0.3f, 0)));
            var dirA = a.TransformVector(Vector2.UnitX);
            Approx.Equal(dirA with { X = -dirA.X }, b.TransformVector(Vector2.UnitX));
            // The root's negative x scale must reach each node below it, as in -1 * 1 * 1.5 = -1.5
            // for the lower node.
            Assert.True(b.LossyScale.X < 0f);
        }
    }

    [Theory]
    [MemberData(nameof(Chains))]
    public void WorldPositionAndRotationSettersRoundTrip(float parentRotation, float parentScaleX, float childRotation, float childScaleX)
    {
        var scene = new Scene();
        var parent = scene.CreateObject("parent");
        parent.LocalPlacement = new Placement(new Vector3(-5, 2, 1), parentRotation, new Vector3(parentScaleX, MathF.Abs(parentScaleX), 1));
        var child = scene.CreateObject("child", parent);
        child.LocalPlacement = new Placement(Vector3.Zero, childRotation, new Vector3(childScaleX, 1, 1));
        var grandchild = scene.CreateObject("grandchild", child);
        grandchild.LocalPosition = new Vector3(1, 0, 0);

        // The world setters have to convert into the parent's space, which may be turned, scaled
        // or mirrored. Position is set first and read after the rotation, so a rotation setter
        // that shifted the object would fail.
        child.Position = new Vector3(7, 8, 9);
        child.Rotation = 50f;
        Approx.Equal(new Vector3(7, 8, 9), child.Position);
        Approx.Angle(50f, child.Rotation);

        child.SetWorldPose(new Vector3(-1, -2, 0), -20f);
        Approx.Equal(new Vector3(-1, -2, 0), child.Position);
        Approx.Angle(-20f, child.Rotation);
        // The grandchild must follow the child's new local placement, so it is not enough for the
        // child alone to report the new pose.
        Approx.Equal(parent.TransformPoint(child.LocalPlacement.TransformPoint(grandchild.LocalPosition)), grandchild.Position);
    }

    [Fact]
    public void WorldScaleIsTheProductOfTheLocalScales()
    {
        var scene = new Scene();
        var a = scene.CreateObject("a");
        a.LocalScale = new Vector3(-2, 3, 1);
        var b = scene.CreateObject("b", a);
        b.LocalScale = new Vector3(0.5f, -1, 2);

        // Axis by axis: -2 * 0.5 = -1, 3 * -1 = -3 and 1 * 2 = 2.
        Approx.Equal(new Vector3(-1, -3, 2), b.LossyScale);
    }

    [Fact]
    public void AZeroScaleAxisMapsBackToZeroInsteadOfInfinity()
    {
        var p = new Placement(new Vector3(1, 1, 0), 0f, new Vector3(0, 2, 0));

        var local = p.InverseTransformPoint(new Vector3(5, 5, 5));

        // Only y can be undone: (5 - 1) / 2 = 2. On x and z a division by the zero scale would
        // give infinity, so those axes must return exactly 0.
        Assert.Equal(new Vector3(0, 2, 0), local);
    }

    [Fact]
    public void MovingAParentMovesItsChildrenAndMarksThemChanged()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("parent");
        var child = scene.CreateObject("child", parent);
        child.LocalPosition = new Vector3(1, 0, 0);
        // Reads the world position before the parent moves, so that a stale value kept from this
        // read would show up below.
        _ = child.Position;
        ulong before = child.PlacementVersion;

        parent.LocalPlacement = new Placement(new Vector3(0, 5, 0), 90f, Vector3.One);

        // The quarter turn takes the child's (1, 0) to (0, 1), and the parent's move by 5 puts it
        // at (0, 6).
        Approx.Equal(new Vector3(0, 6, 0), child.Position);
        Approx.Angle(90f, child.Rotation);
        Assert.NotEqual(before, child.PlacementVersion);
    }

    /// <summary>
    /// Only the root takes the mirror factor; the nodes below get identical local placements, so
    /// any difference between two arms comes from the root.
    /// </summary>
    private static SceneObject BuildArm(Scene scene, float mirror)
    {
        var root = scene.CreateObject("root");
        root.LocalScale = new Vector3(mirror, 1, 1);
        var upper = scene.CreateObject("upper", root);
        upper.LocalPlacement = new Placement(new Vector3(0.5f, 1, 0), 30f, Vector3.One);
        var lower = scene.CreateObject("lower", upper);
        lower.LocalPlacement = new Placement(new Vector3(1, 0, 0), -50f, new Vector3(1.5f, 1.5f, 1));
        var hand = scene.CreateObject("hand", lower);
        hand.LocalPlacement = new Placement(new Vector3(0.8f, 0.1f, 0), 15f, Vector3.One);
        return root;
    }

    /// <summary>
    /// Walks depth first, each node before its own children, and leaves out the object it is given.
    /// </summary>
    private static IEnumerable<SceneObject> Descendants(SceneObject o)
    {
        foreach (var child in o.Children)
        {
            yield return child;
            foreach (var d in Descendants(child))
            {
                yield return d;
            }
        }
    }
}
