/*
 * Checks which collider pairs a physics world reports as ignored after groups and single pairs are
 * set, switched back and destroyed. FourColliders makes the members, a case changes the world, and
 * IgnoredPairs turns the answers into two-letter names to compare with the expected list. One
 * further test runs real bodies to show that the answers also govern contacts.
 */
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Tests.Physics.Support;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>
/// Pairs ignored as a group (a ragdoll's parts) answer exactly as the same pairs ignored one by one:
/// every pair of the group, both ways, never a collider with itself; a pair of the group can be
/// switched back on and off again; groups that overlap, pairs ignored before the group and a
/// destroyed member all keep the other pairs as they were.
/// </summary>
public class IgnoreGroupTests
{
    /// <summary>
    /// Letter i names collider c[i], so "BD" stands for c[1] and c[3]. FourColliders creates one
    /// collider for each letter.
    /// </summary>
    private const string Names = "ABCD";

    /// <summary>
    /// Each case holds a label for the failure message, the changes to make and the pairs then
    /// expected. The pairs must be listed as AB, AC, AD, BC, BD, CD, because they are compared in
    /// sequence with what IgnoredPairs yields.
    /// </summary>
    public static TheoryData<string, Action<PhysicsWorld, Collider[]>, string[]> Cases => new()
    {
        { "a group", (w, c) => w.IgnoreCollisionsAmong([c[0], c[1], c[2]]), ["AB", "AC", "BC"] },
        { "a group with a null and a repeat", (w, c) => w.IgnoreCollisionsAmong([c[0], null, c[1], c[0]]), ["AB"] },
        { "a group of one", (w, c) => w.IgnoreCollisionsAmong([c[3], null, c[3]]), [] },
        {
            "a pair of a group switched back on", (w, c) =>
            {
                w.IgnoreCollisionsAmong([c[0], c[1], c[2]]);
                // The pair is named in reverse, B before A, and must still clear AB.
                w.IgnoreCollision(c[1], c[0], false);
            },
            ["AC", "BC"]
        },
        {
            "a pair switched back on and off again", (w, c) =>
            {
                w.IgnoreCollisionsAmong([c[0], c[1], c[2]]);
                w.IgnoreCollision(c[0], c[1], false);
                w.IgnoreCollision(c[0], c[1], true);
            },
            ["AB", "AC", "BC"]
        },
        {
            "a pair ignored before its group, then switched back on", (w, c) =>
            {
                // AB is now ignored twice, by itself and through the group. The single switch
                // below must undo both, or AB would still be reported.
                w.IgnoreCollision(c[0], c[1]);
                w.IgnoreCollisionsAmong([c[0], c[1], c[2]]);
                w.IgnoreCollision(c[0], c[1], false);
            },
            ["AC", "BC"]
        },
        {
            "an outsider ignored by one member", (w, c) =>
            {
                w.IgnoreCollisionsAmong([c[0], c[1], c[2]]);
                // Only C is paired with D. Being in a group with C must not pass that on to A or
                // B, so AD and BD stay out of the list.
                w.IgnoreCollision(c[3], c[2]);
            },
            ["AB", "AC", "BC", "CD"]
        },
        {
            "two groups sharing members", (w, c) =>
            {
                w.IgnoreCollisionsAmong([c[0], c[1]]);
                // B belongs to both groups, but A shares none with C or D, so AC and AD still
                // collide.
                w.IgnoreCollisionsAmong([c[1], c[2], c[3]]);
            },
            ["AB", "BC", "BD", "CD"]
        },
        {
            "a switched-on pair taken up by a second group", (w, c) =>
            {
                w.IgnoreCollisionsAmong([c[0], c[1], c[2]]);
                w.IgnoreCollision(c[0], c[1], false);
                // The later group overrides the exception made for AB. C and D never share a
                // group, so CD is the one pair left out.
                w.IgnoreCollisionsAmong([c[0], c[1], c[3]]);
            },
            ["AB", "AC", "AD", "BC", "BD"]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Pairs_ignored_as_a_group_answer_as_pairs_ignored_one_by_one(string what, Action<PhysicsWorld, Collider[]> ignore, string[] expected)
    {
        var (scene, colliders) = FourColliders();
        ignore(scene.Physics, colliders);

        Assert.True(IgnoredPairs(scene.Physics, colliders).SequenceEqual(expected), $"{what}: {string.Join(" ", IgnoredPairs(scene.Physics, colliders))}");
        // A collider is never ignored against itself, even when it was listed twice in a group.
        Assert.All(colliders, c => Assert.False(scene.Physics.IsIgnoringCollision(c, c)));
    }

    [Fact]
    public void A_destroyed_member_leaves_its_group_and_the_rest_stay_ignored()
    {
        var (scene, c) = FourColliders();
        scene.Physics.IgnoreCollisionsAmong([c[0], c[1], c[2]]);
        // Makes BC an exception inside the group, so that the test can see whether the exception
        // outlives the loss of A.
        scene.Physics.IgnoreCollision(c[1], c[2], false);

        scene.Destroy(c[0].Object);
        // The frame carries out the destruction before the pairs are read.
        scene.Frame(PhysicsFixture.Step);

        // AB and AC drop out because A no longer exists, and BC was switched on, so the list is
        // empty. DefaultIfEmpty turns that into one readable entry.
        Assert.Equal(["none"], IgnoredPairs(scene.Physics, c).DefaultIfEmpty("none"));
        scene.Physics.IgnoreCollision(c[1], c[2]);
        Assert.Equal(["BC"], IgnoredPairs(scene.Physics, c));
    }

    [Fact]
    public void A_copy_of_a_group_member_is_in_no_group()
    {
        var (scene, c) = FourColliders();
        scene.Physics.IgnoreCollisionsAmong([c[0], c[1]]);
        var copy = scene.Instantiate(c[0].Object).GetComponent<Collider>()!;

        // Ignoring belongs to the collider itself and is not carried over by Instantiate: the copy
        // meets both its source and the source's partner.
        Assert.False(scene.Physics.IsIgnoringCollision(copy, c[1]));
        Assert.False(scene.Physics.IsIgnoringCollision(copy, c[0]));
    }

    /// <summary>Two bodies of a group, overlapping on the ground, push apart once their pair is switched back on.</summary>
    [Fact]
    public void A_pair_of_a_group_switched_back_on_collides_again()
    {
        var scene = new Scene(1);
        PhysicsFixture.Ground(scene);
        var a = PhysicsFixture.Box(scene, new System.Numerics.Vector2(0f, 0.5f), name: "A");
        var b = PhysicsFixture.Box(scene, new System.Numerics.Vector2(0.2f, 0.5f), name: "B");
        var ca = a.AttachedColliders[0];
        var cb = b.AttachedColliders[0];
        scene.Physics.IgnoreCollisionsAmong([ca, cb]);
        // The boxes are 1 wide and 0.2 apart, so they overlap by 0.8. While ignored, both rest on
        // the ground without being pushed sideways.
        PhysicsFixture.Run(scene, 30);
        float overlapping = MathF.Abs(a.Object.Position.X - b.Object.Position.X);
        Assert.True(overlapping < 0.5f, $"ignored, they stay inside each other: {overlapping}");

        scene.Physics.IgnoreCollision(ca, cb, false);
        PhysicsFixture.Run(scene, 60);
        // Boxes just touching would be 1 apart; 0.9 leaves room for a small overlap that the
        // solver may keep.
        Assert.True(MathF.Abs(a.Object.Position.X - b.Object.Position.X) > 0.9f, "switched back on, they push apart");
    }

    private static (Scene Scene, Collider[] Colliders) FourColliders()
    {
        var scene = new Scene(1);
        var colliders = Names.Select(n => (Collider)scene.CreateObject(n.ToString()).AddComponent<CircleCollider>()).ToArray();
        // Runs one frame first, so the cases change the filter of colliders that the scene has
        // already processed.
        scene.Frame(PhysicsFixture.Step);
        return (scene, colliders);
    }

    /// <summary>
    /// Yields lazily, so the symmetry check inside runs only while a caller enumerates the result.
    /// Each pair comes once, lower index first.
    /// </summary>
    private static IEnumerable<string> IgnoredPairs(PhysicsWorld world, Collider[] c)
    {
        for (int i = 0; i < c.Length; i++)
        {
            for (int j = i + 1; j < c.Length; j++)
            {
                // Asked before the existence check, so even a pair with a destroyed collider must
                // give the same answer both ways round.
                Assert.Equal(world.IsIgnoringCollision(c[i], c[j]), world.IsIgnoringCollision(c[j], c[i]));
                if (Component.Exists(c[i]) && Component.Exists(c[j]) && world.IsIgnoringCollision(c[i], c[j]))
                {
                    yield return $"{Names[i]}{Names[j]}";
                }
            }
        }
    }
}
