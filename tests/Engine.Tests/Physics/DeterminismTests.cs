/*
 * Builds a varied scene from a seed, runs it and folds each body's final pose into one hash, so
 * that two runs can be compared as single numbers. Equal seeds must give equal hashes and a
 * different seed another one, which shows the hash does depend on the outcome.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Tests.Physics.Support;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>The same scene under the same seed and step gives bit-identical poses.</summary>
public class DeterminismTests
{
    private static ulong RunAndHash(int seed, int steps)
    {
        var scene = new Scene(seed);
        PhysicsFixture.Ground(scene);
        // A pyramid of 21 boxes, each row centred on zero: row 0 runs from -2.5 to 2.5, and row 5
        // is one box at 0.
        for (int row = 0; row < 6; row++)
        {
            for (int i = 0; i < 6 - row; i++)
            {
                PhysicsFixture.Box(scene, new Vector2(i - (6 - row) * 0.5f + 0.5f, 0.5f + row));
            }
        }

        Body? previous = null;
        for (int i = 0; i < 6; i++)
        {
            var link = PhysicsFixture.Box(scene, new Vector2(8f + i * 0.6f, 6f), new Vector2(0.5f, 0.2f), name: "Link");
            var hinge = link.Object.AddComponent<HingeJoint>();
            hinge.Anchor = new Vector2(-0.3f, 0f);
            hinge.ConnectedBody = previous;
            hinge.UseLimits = i % 2 == 0;
            hinge.LowerAngle = -45f;
            hinge.UpperAngle = 45f;
            previous = link;
        }

        for (int i = 0; i < 10; i++)
        {
            // These draws are the only use of the seed's values in the setup.
            var ball = PhysicsFixture.Ball(scene, new Vector2(scene.Random.Range(-4f, 4f), scene.Random.Range(8f, 12f)), 0.3f);
            ball.Velocity = new Vector2(scene.Random.Range(-3f, 3f), 0f);
        }

        PhysicsFixture.Run(scene, steps);
        ulong hash = 14695981039346656037UL;
        foreach (var body in scene.FindAll<Body>())
        {
            // Raw bits are hashed because a rounded value would hide differences in the last
            // digit.
            hash = Mix(hash, BitConverter.SingleToUInt32Bits(body.Object.Position.X));
            hash = Mix(hash, BitConverter.SingleToUInt32Bits(body.Object.Position.Y));
            hash = Mix(hash, BitConverter.SingleToUInt32Bits(body.Object.Rotation));
        }

        return hash;
    }

    /// <summary>
    /// The product wraps on overflow, and the result depends on the order of the values.
    /// </summary>
    private static ulong Mix(ulong hash, uint value) => (hash ^ value) * 1099511628211UL;

    [Fact]
    public void EveryBodyPoseRepeatsBitForBit()
    {
        ulong first = RunAndHash(7, 300);
        Assert.Equal(first, RunAndHash(7, 300));
        Assert.NotEqual(first, RunAndHash(8, 300));
    }
}
