/*
 * Runs each kind of joint in a small scene and checks where the bodies settle, when the joint
 * counts as simulated and what its settings read. Hanging ties a box to a world point and
 * HangingFromABody ties it to a frozen body; the other tests build their own scenes. Settings are
 * made before the first step, since the joint is built during a step and fills in its automatic
 * values then. Later edits are followed by more steps before anything is read. Worked times take a
 * step as 0.02 s.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Tests.Physics.Support;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>Joints: built when both ends are in the world, live edits, breaking, rope and rod, hinge limits, copies.</summary>
public class JointTests
{
    private static (Scene Scene, Body Box, DistanceJoint Rope) Hanging(float breakForce = float.PositiveInfinity)
    {
        var scene = new Scene(1);
        var box = PhysicsFixture.Box(scene, new Vector2(0f, 3f), new Vector2(0.5f, 0.5f), mass: 2f);
        var rope = box.Object.AddComponent<DistanceJoint>();
        // No connected body is set, so this is a world point. The box starts 2 m below it, and its
        // weight of 2 * 9.81 = 19.62 N is the load that the break tests compare against.
        rope.ConnectedAnchor = new Vector2(0f, 5f);
        rope.BreakForce = breakForce;
        return (scene, box, rope);
    }

    /// <summary>A box on a rope two metres below a frozen box.</summary>
    private static (Scene Scene, Body Anchor, Body Box, DistanceJoint Rope) HangingFromABody()
    {
        var scene = new Scene(1);
        var anchor = PhysicsFixture.Box(scene, new Vector2(0f, 5f), name: "Anchor");
        // Frozen, the upper box stays at its place like a wall, yet it can still be deactivated or
        // destroyed to see what the joint does.
        anchor.IsFullyFrozen = true;
        var box = PhysicsFixture.Box(scene, new Vector2(0f, 3f));
        var rope = box.Object.AddComponent<DistanceJoint>();
        rope.ConnectedBody = anchor;
        return (scene, anchor, box, rope);
    }

    [Theory]
    [InlineData(10f, true)]   // weight 19.6 N
    [InlineData(40f, false)]
    [InlineData(float.PositiveInfinity, false)]
    public void AJointOverItsBreakForceIsRemovedAndDestroyed(float breakForce, bool breaks)
    {
        var (scene, box, rope) = Hanging(breakForce);
        PhysicsFixture.Run(scene, 30);

        Assert.Equal(breaks, !Component.Exists(rope));
        // IsBroken stays readable on the destroyed component, which tells a break from an ordinary
        // removal.
        Assert.Equal(breaks, rope.IsBroken);
        Assert.Equal(!breaks, rope.IsSimulated);
        if (breaks)
        {
            // Thirty steps are 0.6 s, in which free fall covers about 1.8 m, from 3 to roughly
            // 1.2.
            Assert.True(box.Object.Position.Y < 2f, "the box falls once its rope is gone");
            Assert.Equal(0f, rope.ReactionForce);
        }
        else
        {
            Approx.Equal(3f, box.Object.Position.Y, 0.02f);
            // At rest the rope carries exactly the weight, about 19.62 N.
            Approx.Equal(2f * 9.81f, rope.ReactionForce, 0.2f);
        }
    }

    [Theory]
    [InlineData(40f, 10f, true)]   // weight 19.6 N
    [InlineData(float.PositiveInfinity, 10f, true)]
    [InlineData(40f, 30f, false)]
    [InlineData(40f, float.PositiveInfinity, false)]
    public void ABreakForceChangedWhileTheJointHoldsCountsFromTheNextStep(float before, float after, bool breaks)
    {
        // A few steps: the box still swings awake (a sleeping one's joint keeps the reaction it last had).
        var (scene, box, rope) = Hanging(before);
        PhysicsFixture.Run(scene, 10);
        Assert.True(Component.Exists(rope));
        // Guards the premise of the test: the new limit is compared with a fresh reaction only
        // while the box is awake.
        Assert.True(box.IsAwake);

        // The row that starts at infinity shows that a joint built as unbreakable must also begin
        // to be checked once it has a limit.
        rope.BreakForce = after;
        PhysicsFixture.Run(scene, 3);

        Assert.Equal(breaks, !Component.Exists(rope));
    }

    [Fact]
    public void ABrokenJointStillExistsUntilTheEndOfItsFrame()
    {
        var (scene, _, rope) = Hanging(1f);
        // Update and EndFrame are called separately here to look between them: the break happens
        // in Update, while the component is removed in EndFrame.
        scene.Update(PhysicsFixture.Step);
        Assert.True(rope.IsBroken);
        Assert.True(Component.Exists(rope));
        Assert.False(rope.IsSimulated);
        scene.EndFrame();
        Assert.False(Component.Exists(rope));
        // The destroyed rope still leads to its object, but the object no longer lists it.
        Assert.Null(rope.Object.GetComponent<DistanceJoint>());
    }

    [Theory]
    [InlineData(false, 2f)] // a rod pushes the body out to its length
    [InlineData(true, 1f)]  // a rope lets it stay closer
    public void RodKeepsItsLengthRopeOnlyLimitsIt(bool maxDistanceOnly, float expected)
    {
        var scene = new Scene(1);
        scene.Physics.Gravity = Vector2.Zero;
        var body = PhysicsFixture.Ball(scene, new Vector2(0f, 4f), 0.2f);
        var joint = body.Object.AddComponent<DistanceJoint>();
        joint.ConnectedAnchor = new Vector2(0f, 5f);
        // The ball starts 1 m from the anchor, half the set length. With no gravity only the joint
        // can move it, so a rod ends at 2 and a rope leaves it at 1.
        joint.Distance = 2f;
        joint.MaxDistanceOnly = maxDistanceOnly;
        PhysicsFixture.Run(scene, 60);
        Approx.Equal(expected, Vector2.Distance(PhysicsFixture.XY(body.Object.Position), new Vector2(0f, 5f)), 0.02f);

        // Pulled away, both stop at the length.
        body.Velocity = new Vector2(0f, -10f);
        // Sixty steps at speed 10 would carry a free ball 12 m, so only the joint can stop it at
        // 2.
        PhysicsFixture.Run(scene, 60);
        Approx.Equal(2f, Vector2.Distance(PhysicsFixture.XY(body.Object.Position), new Vector2(0f, 5f)), 0.05f);
    }

    [Fact]
    public void AutomaticDistanceIsTheSeparationAtBuildAndEditsApplyLive()
    {
        var (scene, box, rope) = Hanging();
        // The automatic length is measured when the joint is built, so one step must run before
        // Distance can be read: 5 - 3 = 2.
        PhysicsFixture.Run(scene, 1);
        Approx.Equal(2f, rope.Distance, 1e-3f);
        // Setting ConnectedAnchor in Hanging switched its automatic value off, just as setting
        // Distance does below.
        Assert.False(rope.AutoConfigureConnectedAnchor);

        rope.Distance = 3f;
        Assert.False(rope.AutoConfigureDistance);
        PhysicsFixture.Run(scene, 100);
        // The longer rope lets the box down by 1 m, to 5 - 3 = 2.
        Approx.Equal(2f, box.Object.Position.Y, 0.03f);
    }

    [Theory]
    [InlineData(false, -90f)]
    [InlineData(true, -30f)]
    public void HingeSwingsDownOrStopsAtItsLowerLimit(bool useLimits, float expectedAngle)
    {
        var scene = new Scene(1);
        var bar = PhysicsFixture.Box(scene, new Vector2(1f, 5f), new Vector2(2f, 0.2f));
        // Damping takes the swing out, so that the bar is at rest after 400 steps, or 8 s, instead
        // of still swinging past the expected angle.
        bar.AngularDamping = 5f;
        var hinge = bar.Object.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector2(-1f, 0f); // pinned to the world at its left end
        hinge.UseLimits = useLimits;
        // The limits are set in both cases, so the first one also shows that they have no effect
        // while UseLimits is false.
        hinge.LowerAngle = -30f;
        hinge.UpperAngle = 30f;
        PhysicsFixture.Run(scene, 400);

        Approx.Equal(expectedAngle, bar.Object.Rotation, 2.5f); // the solver lets a limit give by its 2 degree slop
        Approx.Equal(expectedAngle, hinge.JointAngle, 2.5f);
        // The pinned end must still be at (0, 5). The pattern only names the transformed point so
        // that its Z can be dropped; it always matches, so default is never used.
        Approx.Equal(new Vector2(0f, 5f), bar.Object.TransformPoint(new Vector3(-1f, 0f, 0f)) is var p ? new Vector2(p.X, p.Y) : default, 0.02f);
    }

    [Fact]
    public void HingeAngleIsTheOwnBodyRelativeToTheConnectedOneFromTheBuildPose()
    {
        var scene = new Scene(1);
        scene.Physics.Gravity = Vector2.Zero;
        var upper = PhysicsFixture.Box(scene, new Vector2(0f, 0f), new Vector2(1f, 0.2f), name: "Upper");
        upper.Object.Rotation = 20f;
        var lower = PhysicsFixture.Box(scene, new Vector2(1f, 0f), new Vector2(1f, 0.2f), name: "Lower");
        lower.Object.Rotation = 50f;
        var hinge = lower.Object.AddComponent<HingeJoint>();
        hinge.ConnectedBody = upper;
        PhysicsFixture.Run(scene, 1);
        // The reference is own minus connected angle at build, 50 - 20 = 30. JointAngle is
        // measured from it and so starts at 0 although the bodies are turned.
        Approx.Equal(30f, hinge.ReferenceAngle, 1e-2f);
        Approx.Equal(0f, hinge.JointAngle, 1e-2f);

        // Only the sign and a modest size are checked, because the hinge also drags the upper body
        // along.
        lower.AngularVelocity = 300f;
        PhysicsFixture.Run(scene, 5);
        Assert.True(hinge.JointAngle > 5f, $"turning the own body counter-clockwise raises the angle, got {hinge.JointAngle}");
    }

    [Fact]
    public void AJointLeavesWithEitherEndAndComesBackWithIt()
    {
        var (scene, anchor, box, rope) = HangingFromABody();
        PhysicsFixture.Run(scene, 10);
        Assert.True(rope.IsSimulated);
        Approx.Equal(3f, box.Object.Position.Y, 0.02f);

        // Inactive, the anchor leaves the simulation and takes the joint with it. In ten steps the
        // box falls about 0.2 m, enough to pass below 2.9.
        anchor.Object.SetActive(false);
        PhysicsFixture.Run(scene, 10);
        Assert.False(rope.IsSimulated);
        Assert.True(box.Object.Position.Y < 2.9f);

        // Restores the starting place and stops the fall before the anchor returns, so that the
        // joint comes back under the conditions it was first built in.
        box.Object.Position = new Vector3(0f, 3f, 0f);
        box.Velocity = Vector2.Zero;
        anchor.Object.SetActive(true);
        PhysicsFixture.Run(scene, 30);
        Assert.True(rope.IsSimulated);
        Approx.Equal(3f, box.Object.Position.Y, 0.05f);
    }

    [Fact]
    public void AJointFollowsItsObjectToANewOwnBody()
    {
        var (scene, _, box, rope) = HangingFromABody();
        PhysicsFixture.Run(scene, 10);
        // Destroys only the Body component; the object and its rope remain, and the rope waits
        // without a body to act on.
        scene.Destroy(box);
        PhysicsFixture.Run(scene, 1);
        Assert.False(rope.IsSimulated);

        // The rope is not touched here. It must find the new body on its object and be simulated
        // again by itself.
        var replacement = box.Object.AddComponent<Body>();
        PhysicsFixture.Run(scene, 30);
        Assert.Same(replacement, rope.Body);
        Assert.True(rope.IsSimulated);
        Approx.Equal(3f, box.Object.Position.Y, 0.05f);
    }

    [Fact]
    public void ADestroyedConnectedBodyTakesTheJointOutButLeavesTheComponent()
    {
        var (scene, anchor, box, rope) = HangingFromABody();
        PhysicsFixture.Run(scene, 5);
        scene.Destroy(anchor.Object);
        PhysicsFixture.Run(scene, 10);

        // Unlike a broken joint, one that loses its connected body is kept as a component and only
        // stops being simulated.
        Assert.True(Component.Exists(rope));
        Assert.False(Component.Exists(rope.ConnectedBody));
        Assert.False(rope.IsSimulated);
        Assert.True(box.Object.Position.Y < 2.9f);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void JoinedBodiesCollideOnlyWhenAllowed(bool enableCollision, int expectedBegins)
    {
        var scene = new Scene(1);
        scene.Physics.Gravity = Vector2.Zero;
        var a = PhysicsFixture.Box(scene, new Vector2(0f, 0f), name: "A");
        var b = PhysicsFixture.Box(scene, new Vector2(3f, 0f), name: "B");
        var log = a.Object.AddComponent<ContactLog>();
        var rope = b.Object.AddComponent<DistanceJoint>();
        rope.ConnectedBody = a;
        rope.ConnectedAnchor = Vector2.Zero; // A's centre: a 3 m rope
        // As a rope it lets B come closer than 3 m; a rod would hold the boxes apart and no
        // contact could occur in either case.
        rope.MaxDistanceOnly = true;
        rope.EnableCollision = enableCollision;
        b.Velocity = new Vector2(-5f, 0f);
        // The boxes touch when their centres are 1 m apart, so B covers 2 m at speed 5 in 0.4 s,
        // or 20 of these 40 steps.
        PhysicsFixture.Run(scene, 40);

        Assert.Equal(expectedBegins, log.Count("begin"));
    }

    [Fact]
    public void SwitchingJointCollisionOnPairsOverlappingBodiesAndOffEndsTheirContact()
    {
        var scene = new Scene(1);
        scene.Physics.Gravity = Vector2.Zero;
        var a = PhysicsFixture.Box(scene, Vector2.Zero, name: "A");
        a.IsFullyFrozen = true;
        // The boxes are 1 wide, so at 0.9 apart they overlap by 0.1 from the start.
        var b = PhysicsFixture.Box(scene, new Vector2(0.9f, 0f), name: "B");
        var log = b.Object.AddComponent<ContactLog>();
        var rope = b.Object.AddComponent<DistanceJoint>();
        rope.ConnectedBody = a;
        rope.ConnectedAnchor = Vector2.Zero;
        rope.MaxDistanceOnly = true;
        // At 3 m the rope stays slack and never moves B, so any push comes from the contact.
        rope.Distance = 3f;
        PhysicsFixture.Run(scene, 5);
        Assert.Equal(0, log.Count("begin"));

        // The boxes already overlap and neither moves, so the switch itself must bring about the
        // search for this pair.
        rope.EnableCollision = true;
        PhysicsFixture.Run(scene, 5);
        Assert.Equal(1, log.Count("begin"));
        Assert.True(b.Object.Position.X > 0.95f, "the overlap is pushed apart once they collide");

        // Stops any motion left from the push, so the end of the contact comes from the switch and
        // not from B drifting away.
        b.Velocity = Vector2.Zero;
        rope.EnableCollision = false;
        PhysicsFixture.Run(scene, 2);
        Assert.Equal(1, log.Count("end"));
    }

    [Fact]
    public void TargetJointPullsItsAnchorToTheTarget()
    {
        var scene = new Scene(1);
        var box = PhysicsFixture.Box(scene, new Vector2(0f, 0f), mass: 3f);
        var pull = box.Object.AddComponent<TargetJoint>();
        pull.Anchor = new Vector2(0.5f, 0f);
        // One step fills in the values left unset: the target, and a force limit of 1000 times the
        // weight, 1000 * 3 * 9.81 = 29430.
        PhysicsFixture.Run(scene, 1);
        Approx.Equal(new Vector2(0.5f, 0f), pull.Target, 1e-3f); // the anchor's own point until set
        Approx.Equal(1000f * 3f * 9.81f, pull.MaxForce, 1f);

        pull.Target = new Vector2(4f, 6f);
        pull.Frequency = 20f;
        PhysicsFixture.Run(scene, 150);
        // The anchor, not the box's centre, must reach the target, so the comparison uses the
        // anchor's world position.
        var anchorWorld = box.Object.TransformPoint(new Vector3(0.5f, 0f, 0f));
        Approx.Equal(new Vector2(4f, 6f), new Vector2(anchorWorld.X, anchorWorld.Y), 0.05f);
    }

    [Fact]
    public void SliderKeepsTheBodyOnItsAxisAndItsAngle()
    {
        var scene = new Scene(1);
        var box = PhysicsFixture.Box(scene, new Vector2(0f, 5f));
        var slider = box.Object.AddComponent<SliderJoint>();
        slider.Angle = 0f; // along the body's local x, tied to the world
        // Applied 0.5 above the centre, the impulse would spin a free box, and gravity would drop
        // it about 5 m in this second. The slider must hold off both and allow only motion along
        // x.
        box.AddImpulseAtPosition(new Vector2(3f, 0f), new Vector2(0f, 5.5f));
        PhysicsFixture.Run(scene, 50);

        Approx.Equal(5f, box.Object.Position.Y, 0.01f);
        Approx.Angle(0f, box.Object.Rotation, 0.5f);
        Assert.True(box.Object.Position.X > 1f);
    }

    [Fact]
    public void WeldedBodiesFallAsOne()
    {
        var scene = new Scene(1);
        PhysicsFixture.Ground(scene);
        var a = PhysicsFixture.Box(scene, new Vector2(0f, 3f), name: "A");
        var b = PhysicsFixture.Box(scene, new Vector2(1f, 3.5f), name: "B");
        b.Object.Rotation = 30f;
        var weld = b.Object.AddComponent<FixedJoint>();
        weld.ConnectedBody = a;
        PhysicsFixture.Run(scene, 150);

        // The pair may tip over on landing, so the offset is measured in A's own frame, where it
        // must stay (1, 3.5) - (0, 3) = (1, 0.5).
        var rel = a.Object.InverseTransformPoint(b.Object.Position);
        Approx.Equal(new Vector2(1f, 0.5f), new Vector2(rel.X, rel.Y), 0.05f);
        Approx.Angle(30f, b.Object.Rotation - a.Object.Rotation, 1f);
    }

    [Fact]
    public void ACopyConnectsToTheCopiedBodyAndKeepsItsSettings()
    {
        var scene = new Scene(1);
        var template = scene.CreateTemplate("Pair");
        var upperObj = scene.CreateTemplate("Upper", template);
        upperObj.AddComponent<Body>();
        upperObj.AddComponent<BoxCollider>();
        var lowerObj = scene.CreateTemplate("Lower", template);
        lowerObj.LocalPosition = new Vector3(0f, -1f, 0f);
        var lowerBody = lowerObj.AddComponent<Body>();
        lowerObj.AddComponent<BoxCollider>();
        var hinge = lowerObj.AddComponent<HingeJoint>();
        // Points at a body inside the same template, a link that Instantiate must redirect to the
        // copy's own upper body.
        hinge.ConnectedBody = upperObj.GetComponent<Body>();
        hinge.Anchor = new Vector2(0f, 0.5f);
        hinge.UseLimits = true;
        hinge.LowerAngle = -10f;
        hinge.BreakForce = 500f;

        var copy = scene.Instantiate(template, new Vector3(10f, 10f, 0f), 0f);
        PhysicsFixture.Run(scene, 1);
        // Children keep their order of creation: 0 is Upper and 1 is Lower.
        var copyHinge = copy.GetChild(1).GetComponent<HingeJoint>()!;
        Assert.Same(copy.GetChild(0).GetComponent<Body>(), copyHinge.ConnectedBody);
        Assert.True(copyHinge.IsSimulated);
        Assert.True(copyHinge.UseLimits);
        Assert.Equal(-10f, copyHinge.LowerAngle);
        Assert.Equal(500f, copyHinge.BreakForce);
        Assert.False(hinge.IsSimulated); // the template itself never is
        Assert.NotSame(lowerBody, copy.GetChild(1).GetComponent<Body>());
    }

    public static TheoryData<string> LengthJointKinds => new() { "rod", "rope", "spring" };

    [Theory]
    [MemberData(nameof(LengthJointKinds))]
    public void A_length_joint_built_on_one_point_keeps_both_bodies_finite(string kind)
    {
        // Two bodies on one spot, the connected anchor taken automatically: both anchors are one
        // world point, where the library's position step would divide by zero.
        var scene = new Scene(1);
        var a = PhysicsFixture.Box(scene, new Vector2(0f, 3f), name: "A");
        var b = PhysicsFixture.Box(scene, new Vector2(0f, 3f), name: "B");
        // Rod and rope are both a DistanceJoint, told apart by the flag set below; the spring has
        // no such flag and skips that step.
        LengthJoint joint = kind == "spring" ? b.Object.AddComponent<SpringJoint>() : b.Object.AddComponent<DistanceJoint>();
        if (joint is DistanceJoint d)
        {
            d.MaxDistanceOnly = kind == "rope";
        }

        joint.ConnectedBody = a;
        PhysicsFixture.Run(scene, 60);

        foreach (var body in new[] { a, b })
        {
            var p = body.Object.Position;
            // A division by zero would show up here as an infinite or NaN position.
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), $"{kind}: {body.Object.Name} at {p}");
        }
    }
}
