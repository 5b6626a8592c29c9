/*
 * Builds the same crowd of ragdolls for the engine and for the bare physics library, both from the
 * tables in RagdollLayout. The engine side makes a tree of scene objects and adds components limb
 * by limb. The raw side makes every body first, then the shapes, then the joints, in passes over
 * one flat list. Limb order, masses, anchors and limits have to agree between the two for their
 * timings to be comparable.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Knockabout.Bench.Scenes;

/// <summary>100 ragdolls of 10 bodies and 9 limited hinges falling onto a static ground, 500 steps.</summary>
internal sealed class RagdollBench : BenchScene
{
    public override string Name => "ragdolls";

    public override int Steps => 500;

    public override IStepper BuildEngine()
    {
        var scene = new Scene(1);
        var ground = scene.CreateObject("Ground");
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector2(100f, 1f);
        var limbs = RagdollLayout.Limbs;
        // Reused for each ragdoll. A limb looks up its parent here, so the layout must list
        // parents before children; otherwise the slot would be null or hold a limb of the previous
        // ragdoll.
        var objects = new SceneObject[limbs.Length];
        foreach (var origin in RagdollLayout.Origins())
        {
            var root = scene.CreateObject("Ragdoll");
            root.Position = new Vector3(origin, 0f);
            for (int i = 0; i < limbs.Length; i++)
            {
                var limb = limbs[i];
                var parent = limb.Parent < 0 ? root : objects[limb.Parent];
                var o = scene.CreateObject(limb.Name, parent);
                // Layout offsets are measured from the ragdoll's origin, but LocalPosition is
                // relative to the parent limb. LowerArmL at (-0.36, -0.3) under UpperArmL at
                // (-0.36, 0.2) becomes (0, -0.5).
                var parentOffset = limb.Parent < 0 ? Vector2.Zero : limbs[limb.Parent].Offset;
                o.LocalPosition = new Vector3(limb.Offset - parentOffset, 0f);
                var body = o.AddComponent<Body>();
                body.Mass = RagdollLayout.Mass(limb);
                if (limb.Radius > 0f)
                {
                    o.AddComponent<CircleCollider>().Radius = limb.Radius;
                }
                else
                {
                    o.AddComponent<BoxCollider>().Size = limb.Size;
                }

                if (limb.Parent >= 0)
                {
                    var hinge = o.AddComponent<HingeJoint>();
                    hinge.ConnectedBody = objects[limb.Parent].GetComponent<Body>();
                    // The anchor is relative to this limb's own centre: for LowerArmL, (-0.36,
                    // -0.05) - (-0.36, -0.3) = (0, 0.25), the middle of its top edge.
                    hinge.Anchor = limb.Joint - limb.Offset;
                    hinge.UseLimits = true;
                    hinge.LowerAngle = limb.Lower;
                    hinge.UpperAngle = limb.Upper;
                }

                objects[i] = o;
            }
        }

        return new EngineStepper(scene);
    }

    public override IStepper? BuildRaw()
    {
        // The engine's order of library calls: its world anchor, every body, then (at the first
        // step) the ground, every fixture, the mass data and the joints.
        var world = RawSetup.NewWorld();
        RawSetup.WorldAnchor(world);
        var limbs = RagdollLayout.Limbs;
        // Flat list in creation order: entry k is limb k % 10 of ragdoll k / 10, which the passes
        // below rely on.
        var all = new List<ABody>();
        foreach (var origin in RagdollLayout.Origins())
        {
            for (int i = 0; i < limbs.Length; i++)
            {
                var p = origin + limbs[i].Offset;
                all.Add(RawSetup.Dynamic(world, p.X, p.Y));
            }
        }

        RawSetup.StaticBox(world, 0f, -0.5f, 100f, 1f);
        for (int k = 0; k < all.Count; k++)
        {
            var limb = limbs[k % limbs.Length];
            if (limb.Radius > 0f)
            {
                RawSetup.AddCircle(all[k], limb.Radius);
            }
            else
            {
                RawSetup.AddBox(all[k], limb.Size.X, limb.Size.Y, AVector2.Zero);
            }
        }

        for (int k = 0; k < all.Count; k++)
        {
            var limb = limbs[k % limbs.Length];
            if (limb.Parent < 0)
            {
                continue;
            }

            // k - k % 10 is the ragdoll's first body. For k = 23 that is 20; limb 3 has parent 2,
            // so the parent is body 22.
            var parent = all[k - k % limbs.Length + limb.Parent];
            var anchorA = limb.Joint - limbs[limb.Parent].Offset;
            var anchorB = limb.Joint - limb.Offset;
            var hinge = new RevoluteJoint(parent, all[k], new AVector2(anchorA.X, anchorA.Y), new AVector2(anchorB.X, anchorB.Y), false)
            {
                ReferenceAngle = 0f,
            };
            // The layout gives limits in degrees and the library takes radians, so the head's 40
            // becomes about 0.698.
            hinge.SetLimits(limb.Lower * Placement.Deg2Rad, limb.Upper * Placement.Deg2Rad);
            hinge.LimitEnabled = true;
            world.Add(hinge);
        }

        return new RawStepper(world);
    }
}
