using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Tests.Physics.Support;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>
/// The world's sleep-change count lets the sleep watchers answer from their last look while it
/// stands still, so every way a sleeping body can be woken, moved, reshaped, joined or taken away
/// must move it. A resting world (its islands taken out of the step, the idle step standing in for
/// the library's) meets each such change; the watchers, asked before it (so they hold a look) and
/// after it frame by frame, must answer as a fresh look at the bodies would, and the audit, which
/// compares every library body's sleep flag at each look while the count stood still, must find
/// nothing.
/// </summary>
public class SleepSignalTests
{
    /// <summary>Changes to <c>B</c> (boxes A, B and C on the ground, B and C joined by a hinge), or around it.</summary>
    public static TheoryData<string, Action<Resting>> Changes => new()
    {
        { "nothing", _ => { } },
        { "woken outright", r => r.B.IsAwake = true },
        { "put to sleep while asleep", r => r.B.IsAwake = false },
        { "set moving", r => r.B.Velocity = new Vector2(0.5f, 0f) },
        { "set still", r => r.B.Velocity = Vector2.Zero },
        { "set turning", r => r.B.AngularVelocity = 30f },
        { "pushed", r => r.B.AddForce(new Vector2(20f, 0f)) },
        { "pushed at a point", r => r.B.AddForceAtPosition(new Vector2(0f, 30f), r.B.Position + new Vector2(0.4f, 0f)) },
        { "twisted", r => r.B.AddTorque(20f) },
        { "struck", r => r.B.AddImpulse(new Vector2(0f, 2f)) },
        { "struck at a point", r => r.B.AddImpulseAtPosition(new Vector2(1f, 0f), r.B.Position + new Vector2(0f, 0.4f)) },
        { "spun", r => r.B.AddAngularImpulse(1f) },
        { "turned to an angle", r => r.B.MoveRotation(20f) },
        { "turned toward an angle", r => r.B.TurnToward(20f) },
        { "moved by its object", r => r.B.Object.Position += new Vector3(0f, 0.5f, 0f) },
        { "moved with a new parent", r => MoveWithParent(r) },
        { "made kinematic", r => r.B.Kind = BodyKind.Kinematic },
        { "frozen along x", r => r.B.FreezeX = true },
        { "frozen in its turn", r => r.B.FreezeRotation = true },
        { "frozen whole", r => r.B.IsFullyFrozen = true },
        { "kept from sleeping", r => r.B.NeverSleep = true },
        { "made heavier", r => r.B.Mass = 5f },
        { "given a scaled gravity", r => r.B.GravityScale = 0.5f },
        { "damped", r => r.B.LinearDamping = 2f },
        { "given a larger shape", r => r.B.Object.GetComponent<BoxCollider>()!.Size = new Vector2(1.2f, 1.4f) },
        { "given a second shape", r => r.B.Object.AddComponent<CircleCollider>().Radius = 0.7f },
        { "its shape taken away", r => r.Scene.Destroy(r.B.Object.GetComponent<BoxCollider>()) },
        { "its shape made a trigger", r => r.B.Object.GetComponent<BoxCollider>()!.IsTrigger = true },
        { "moved to a layer the ground does not meet", r => MoveToLonelyLayer(r) },
        { "its pair with the ground ignored", r => r.Scene.Physics.IgnoreCollision(r.B.AttachedColliders[0], r.Ground) },
        { "joined to A by a rope", r => Join<DistanceJoint>(r, r.A) },
        { "joined to the world by a spring", r => Join<SpringJoint>(r, null) },
        { "held by a target", r => r.B.Object.AddComponent<TargetJoint>().Target = r.B.Position + new Vector2(0f, 1f) },
        { "its hinge's motor started", r => { r.Hinge.UseMotor = true; r.Hinge.MotorSpeed = 90f; r.Hinge.MaxMotorTorque = 50f; } },
        { "its hinge taken away", r => r.Scene.Destroy(r.Hinge) },
        { "a box dropped onto it", r => PhysicsFixture.Box(r.Scene, r.B.Position + new Vector2(0f, 3f), name: "Dropped") },
        { "a static shelf made through it", r => Shelf(r) },
        { "the ground under it moved", r => r.Ground.Object.Position += new Vector3(0f, 0.2f, 0f) },
        { "the ground under it taken away", r => r.Scene.Destroy(r.Ground.Object) },
        { "gravity turned", r => r.Scene.Physics.Gravity = new Vector2(3f, -9.81f) },
        { "taken out of the world", r => r.B.Object.SetActive(false) },
        { "destroyed", r => r.Scene.Destroy(r.B.Object) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_watchers_answer_as_a_fresh_look_after_any_change(string how, Action<Resting> change)
    {
        var r = Resting.Make();
        long idleBefore = r.Scene.Physics.IdleStep.IdleSteps;
        PhysicsFixture.Run(r.Scene, 5);
        Assert.True(r.Scene.Physics.IdleStep.IdleSteps > idleBefore, "the world should rest in idle steps before the change");
        Assert.True(r.B.IsResting, "B should rest in a dormant island before the change");
        Assert.True(r.Watch.Holds());
        Assert.True(r.Slots.AllStill());

        change(r);
        for (int frame = 0; frame <= 90; frame++)
        {
            bool truth = r.A.SleepsInWorld && r.B.SleepsInWorld && r.C.SleepsInWorld;
            Assert.True(truth == r.Watch.Holds(), $"{how}, frame {frame}: the asleep condition says {!truth}");
            Assert.True(truth == r.Slots.AllStill(), $"{how}, frame {frame}: the still slots say {!truth}");
            PhysicsFixture.Run(r.Scene, 1);
        }

        Assert.Equal(0, r.Scene.Physics.SleepSignalMisses);
    }

    [Fact]
    public void The_audit_finds_a_wake_that_left_the_count_standing()
    {
        var r = Resting.Make();
        PhysicsFixture.Run(r.Scene, 5);
        Assert.True(r.Watch.Holds());

        // Straight through the library, past every path of the facade.
        object handle = typeof(Body).GetProperty("Handle", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(r.A)!;
        handle.GetType().GetProperty("Awake")!.SetValue(handle, true);
        Assert.True(r.Watch.Holds());
        PhysicsFixture.Run(r.Scene, 1);
        Assert.True(r.Scene.Physics.SleepSignalMisses > 0);
    }

    [Fact]
    public void A_resting_world_leaves_the_count_standing()
    {
        var r = Resting.Make();
        PhysicsFixture.Run(r.Scene, 5);
        long count = r.Scene.Physics.SleepChanges;
        PhysicsFixture.Run(r.Scene, 60);
        Assert.Equal(count, r.Scene.Physics.SleepChanges);
    }

    private static void MoveWithParent(Resting r)
    {
        var parent = r.Scene.CreateObject("Parent");
        r.B.Object.SetParent(parent);
        parent.Position += new Vector3(0.3f, 0f, 0f);
    }

    private static void MoveToLonelyLayer(Resting r)
    {
        r.Scene.Physics.SetLayerCollision(5, 0, false);
        r.B.Object.Layer = 5;
    }

    private static void Join<T>(Resting r, Body? other) where T : Joint, new()
    {
        var joint = r.B.Object.AddComponent<T>();
        joint.ConnectedBody = other;
    }

    private static void Shelf(Resting r)
    {
        var shelf = r.Scene.CreateObject("Shelf");
        shelf.Position = new Vector3(r.B.Position.X, r.B.Position.Y + 0.3f, 0f);
        shelf.AddComponent<BoxCollider>().Size = new Vector2(2f, 0.2f);
    }

    /// <summary>Boxes A, B and C asleep on the ground (B and C joined by a hinge), watched by an asleep condition and still slots over all three, with the audit on.</summary>
    public sealed class Resting
    {
        public required Scene Scene { get; init; }

        public required BoxCollider Ground { get; init; }

        public required Body A { get; init; }

        public required Body B { get; init; }

        public required Body C { get; init; }

        public required HingeJoint Hinge { get; init; }

        public BodiesAsleep Watch { get; } = new();

        public StillBodies Slots { get; } = new();

        public static Resting Make()
        {
            var scene = new Scene(1);
            var ground = PhysicsFixture.Ground(scene);
            var a = PhysicsFixture.Box(scene, new Vector2(-3f, 0.5f), name: "A");
            var b = PhysicsFixture.Box(scene, new Vector2(2f, 0.5f), name: "B");
            var c = PhysicsFixture.Box(scene, new Vector2(3.05f, 0.5f), name: "C");
            var hinge = c.Object.AddComponent<HingeJoint>();
            hinge.ConnectedBody = b;
            hinge.Anchor = new Vector2(-0.525f, 0f);
            PhysicsFixture.Run(scene, 1);
            scene.Physics.AuditsSleepSignal = true;
            foreach (var body in new[] { a, b, c })
            {
                body.IsAwake = false;
            }

            var r = new Resting { Scene = scene, Ground = ground, A = a, B = b, C = c, Hinge = hinge };
            foreach (var body in new[] { a, b, c })
            {
                r.Watch.Add(body);
                r.Slots.Add(body);
            }

            return r;
        }
    }
}
