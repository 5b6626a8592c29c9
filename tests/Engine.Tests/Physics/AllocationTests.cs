/*
 * Builds a scene that keeps physics busy, warms it up and then requires that further frames and
 * queries allocate no managed memory. Ten sleepless boxes on the ground keep contacts going, a
 * hinged box is pushed each step, and a wide trigger overlaps the boxes. The nested behaviours
 * supply the force and listener work, and their persist count proves that contacts were reported
 * while measuring.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Tests.Physics.Support;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>Once warm, physics frames with contacts, listeners, joints and forces allocate nothing.</summary>
[Collection(AllocationCollection.Name)]
public class AllocationTests
{
    private sealed class Pusher : Behaviour
    {
        public Body? Target;

        protected internal override void OnStep()
        {
            Target!.AddForce(new Vector2(0.1f, 0f));
            // Turning to the rotation it already has exercises the call without asking for a real
            // turn.
            Target.MoveRotation(Target.Rotation);
        }
    }

    private sealed class Counter : Behaviour, IContactReceiver, ITriggerReceiver
    {
        public int Persists;
        public int Others;

        public void OnContactPersist(ContactReport contact)
        {
            Persists++;
            // Reads the report's values inside the callback, so that whatever computing them costs
            // is part of the measurement.
            _ = contact.GetPoint(0) + contact.RelativeVelocity + contact.Normal;
        }

        public void OnContactBegin(ContactReport contact) => Others++;

        public void OnContactEnd(ContactReport contact) => Others++;

        public void OnTriggerEnter(Collider other) => Others++;
    }

    [Fact]
    public void WarmPhysicsFramesAllocateNothing()
    {
        var scene = new Scene(1);
        var groundCounter = PhysicsFixture.Ground(scene).Object.AddComponent<Counter>();
        for (int i = 0; i < 10; i++)
        {
            var b = PhysicsFixture.Box(scene, new Vector2(i * 1.2f - 6f, 0.5f));
            b.NeverSleep = true;
            b.GravityScale = 0.5f + i * 0.1f;
        }

        var hanging = PhysicsFixture.Box(scene, new Vector2(10f, 4f));
        hanging.NeverSleep = true;
        hanging.Object.AddComponent<HingeJoint>().Anchor = new Vector2(-0.5f, 0.5f);
        hanging.Object.AddComponent<Pusher>().Target = hanging;
        hanging.Object.AddComponent<Counter>();
        var area = scene.CreateObject("Area");
        area.Position = new Vector3(0f, 0.5f, 0f);
        var trigger = area.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector2(30f, 3f);
        PhysicsFixture.Run(scene, 60);
        int persistsBefore = groundCounter.Persists;
        var list = new List<Collider>(8);
        // Run once before measuring, so any growth of the list for this query has already
        // happened.
        scene.Physics.OverlapPointAll(Vector2.Zero, list);

        long allocated = Allocations.Least(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                scene.Frame(PhysicsFixture.Step);
                scene.Physics.OverlapPoint(new Vector2(0f, 0.5f));
                scene.Physics.OverlapPointAll(Vector2.Zero, list);
                scene.Physics.Raycast(new Vector2(-20f, 0.5f), Vector2.UnitX);
            }
        });

        // Ten boxes over 50 frames give at least 500 persists; fewer would mean the allocation
        // result came from an idle scene.
        Assert.True(groundCounter.Persists - persistsBefore >= 500);
        Assert.Equal(0, allocated);
    }
}
