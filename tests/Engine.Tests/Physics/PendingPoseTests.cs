using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Tests.Core.Support;
using Knockabout.Engine.Tests.Physics.Support;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>
/// A written pose left pending with its body is taken in by the object exactly as the write would
/// have placed it, whatever reads or changes placements first. Each case runs twice: once as
/// written, and once in a twin scene whose body objects carry a second placement observer, which
/// makes the write-back place them at once; every object must read the same local and world
/// placements and placement versions in both, after the change and after further steps.
/// </summary>
public class PendingPoseTests
{
    private sealed class Deaf : IPlacementObserver
    {
        public static readonly Deaf Instance = new();

        public void OnPlacementChanged(SceneObject obj)
        {
        }
    }

    /// <summary>A second observer of its object: the write-back then places it at once.</summary>
    private sealed class Overheard : Component
    {
        protected internal override IPlacementObserver? PlacementObserver => Deaf.Instance;
    }

    private sealed record Chain(Scene Scene, SceneObject Container, Body Top, Body Middle, Body Bottom);

    /// <summary>
    /// Three nested bodies under a turned, mirrored, scaled container (so a pose is a real
    /// conversion into the parent's space), each moving and spinning its own way, stepped a few frames.
    /// </summary>
    private static Chain Build(bool placedAtOnce)
    {
        var scene = new Scene(1);
        PhysicsFixture.Ground(scene, top: -20f);
        var container = scene.CreateObject("Container");
        container.LocalPlacement = new Placement(new Vector3(1f, 2f, 0.5f), 30f, new Vector3(-1.5f, 1f, 2f));
        var top = PhysicsFixture.Box(scene, new Vector2(0f, 5f), name: "Top", parent: container);
        var middle = PhysicsFixture.Box(scene, new Vector2(1.5f, 5f), name: "Middle", parent: top.Object);
        var bottom = PhysicsFixture.Box(scene, new Vector2(3f, 5.5f), name: "Bottom", parent: middle.Object);
        middle.Object.LocalPosition = middle.Object.LocalPosition with { Z = -0.25f };
        bottom.Object.LocalPosition = bottom.Object.LocalPosition with { Z = 0.75f };
        var bodies = new[] { top, middle, bottom };
        for (int i = 0; i < bodies.Length; i++)
        {
            bodies[i].Velocity = new Vector2(0.5f * (i + 1), -i);
            bodies[i].AngularVelocity = 40f * (i - 1) + 15f;
            if (placedAtOnce)
            {
                bodies[i].Object.AddComponent<Overheard>();
            }
        }

        PhysicsFixture.Run(scene, 3);
        return new Chain(scene, container, top, middle, bottom);
    }

    public static TheoryData<string> Changes =>
    [
        "read nothing",
        "read the bottom first",
        "read the bottom's local placement first",
        "move the container",
        "mirror the container back",
        "turn the middle",
        "move the bottom's depth",
        "make the bottom a root keeping its local placement",
        "make the middle a root keeping its local placement",
        "move the middle under the container keeping its world placement",
        "hang a plain child on the middle",
        "take the middle's body out",
        "destroy the middle",
        "copy the middle",
        "put the chain to sleep",
        "step in slow motion",
    ];

    private static void Apply(Chain c, string change)
    {
        switch (change)
        {
            case "read nothing":
                break;
            case "read the bottom first":
                _ = c.Bottom.Object.WorldPlacement;
                break;
            case "read the bottom's local placement first":
                _ = c.Bottom.Object.LocalPlacement;
                break;
            case "move the container":
                c.Container.Position += new Vector3(0.5f, -1f, 0f);
                break;
            case "mirror the container back":
                c.Container.LocalScale = new Vector3(1.25f, 1f, 1f);
                break;
            case "turn the middle":
                c.Middle.Object.Rotation = 70f;
                break;
            case "move the bottom's depth":
                c.Bottom.Object.LocalPosition = c.Bottom.Object.LocalPosition with { Z = 3f };
                break;
            case "make the bottom a root keeping its local placement":
                c.Bottom.Object.SetParent(null, keepWorld: false);
                break;
            case "make the middle a root keeping its local placement":
                c.Middle.Object.SetParent(null, keepWorld: false);
                break;
            case "move the middle under the container keeping its world placement":
                c.Middle.Object.SetParent(c.Container);
                break;
            case "hang a plain child on the middle":
                var drip = c.Scene.CreateObject("Drip", c.Middle.Object);
                drip.LocalPosition = new Vector3(0.1f, 0.2f, 0f);
                _ = drip.WorldPlacement;
                break;
            case "take the middle's body out":
                c.Middle.Enabled = false;
                break;
            case "destroy the middle":
                c.Scene.Destroy(c.Middle.Object);
                break;
            case "copy the middle":
                c.Scene.Instantiate(c.Middle.Object);
                break;
            case "put the chain to sleep":
                c.Top.IsAwake = false;
                c.Middle.IsAwake = false;
                c.Bottom.IsAwake = false;
                PhysicsFixture.Run(c.Scene, 2);
                break;
            case "step in slow motion":
                c.Scene.Time.TimeScale = 0.3f;
                PhysicsFixture.Run(c.Scene, 4);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void APendingPoseIsTakenInAsTheWriteWouldHavePlacedIt(string change)
    {
        // Read right after the change, and (in a second pair, whose poses are still pending
        // then) only after further steps, which write over poses never taken in.
        foreach (int steps in new[] { 0, 3 })
        {
            var pending = Build(placedAtOnce: false);
            var written = Build(placedAtOnce: true);

            // Otherwise both would be written at once and the case would show nothing.
            Assert.True(pending.Bottom.PosePending);
            Assert.False(written.Bottom.PosePending);

            Apply(pending, change);
            Apply(written, change);
            PhysicsFixture.Run(pending.Scene, steps);
            PhysicsFixture.Run(written.Scene, steps);
            AssertSamePlacements(written.Scene, pending.Scene);
            Assert.Equal(written.Bottom.Position, pending.Bottom.Position);
        }
    }

    /// <summary>
    /// A body whose object gains a plain child (or a second observer) is written at once from then on,
    /// and one that loses it leaves its poses pending again: the child follows its parent's every step.
    /// </summary>
    [Fact]
    public void AnObjectWithAPlainChildIsWrittenAtOnceAndItsChildFollows()
    {
        var c = Build(placedAtOnce: false);
        var drip = c.Scene.CreateObject("Drip", c.Bottom.Object);
        drip.LocalPosition = new Vector3(0.3f, 0f, 0f);
        for (int i = 0; i < 3; i++)
        {
            PhysicsFixture.Run(c.Scene, 1);
            Assert.False(c.Bottom.PosePending);
            Assert.Equal(c.Bottom.Object.WorldPlacement.TransformPoint(new Vector3(0.3f, 0f, 0f)), drip.Position);
        }

        c.Scene.Destroy(drip);
        PhysicsFixture.Run(c.Scene, 2);
        Assert.True(c.Bottom.PosePending);
        Approx.Equal(c.Bottom.Position, PhysicsFixture.XY(c.Bottom.Object.Position), 0f);
    }

    private static void AssertSamePlacements(Scene expected, Scene actual)
    {
        var want = expected.LiveObjects;
        var got = actual.LiveObjects;
        Assert.Equal(want.Count, got.Count);
        for (int i = 0; i < want.Count; i++)
        {
            Assert.Equal(want[i].Name, got[i].Name);
            Assert.Equal(want[i].LocalPlacement, got[i].LocalPlacement);
            Assert.Equal(want[i].WorldPlacement, got[i].WorldPlacement);
            Assert.Equal(want[i].PlacementVersion, got[i].PlacementVersion);
        }
    }
}
