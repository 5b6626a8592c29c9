/*
 * Covers the menu's paste step, which looks for an object named ObjectNames.CopyContainerClone
 * when a frame runs and unpacks it. The objects under its paste container become active scene
 * roots at the world places they had, and the container is destroyed. HandBuiltClone makes such a
 * container directly, so no copy action or spawn button is involved; the menu only has to be
 * started for the step to run. Other names and inactive containers must be left alone.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Interaction;
using Knockabout.Game.Tests.Spawning.Support;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Spawning;

public class PasteStepTests
{
    /// <summary>A spawned copy container as the Copy action leaves it: an inactive paste container holding the objects.</summary>
    private static (SceneObject Container, SceneObject A, SceneObject B) HandBuiltClone(Scene scene, string name)
    {
        var container = scene.CreateObject(name);
        // Offset, turned and mirrored, so that a release which kept local values instead of world
        // ones would put the objects in the wrong places.
        container.LocalPlacement = new Placement(new Vector3(5f, 2f, 0f), 30f, new Vector3(-1f, 1f, 1f));
        var paste = scene.CreateObject(ObjectNames.PasteContainer, container);
        paste.SetActive(false);
        var a = scene.CreateObject("A", paste);
        a.LocalPlacement = new Placement(new Vector3(1f, 0f, 0f), 10f, new Vector3(0.5f, 0.5f, 1f));
        a.AddComponent<Body>();
        a.AddComponent<BoxCollider>();
        var b = scene.CreateObject("B", paste);
        b.LocalPosition = new Vector3(0f, 1f, 0f);
        return (container, a, b);
    }

    [Fact]
    public void A_spawned_copy_container_is_unpacked_into_top_level_objects_at_their_world_places()
    {
        var f = new MenuFixture();
        f.Start(0, 1);
        f.Frame();
        var (container, a, b) = HandBuiltClone(f.Scene, ObjectNames.CopyContainerClone);
        // Taken while both objects still hang under the container; after the frame the parents
        // that define these places are gone.
        var worldA = a.WorldPlacement;
        var worldB = b.WorldPlacement;

        f.Frame();

        Assert.True(container.IsDestroyed);
        foreach (var (o, world) in new[] { (a, worldA), (b, worldB) })
        {
            Assert.False(o.IsDestroyed);
            Assert.Null(o.Parent);
            Assert.True(o.ActiveInHierarchy);
            Approx.Equal(world.Position, o.Position, 1e-3f);
            Approx.Equal(world.Scale, o.LossyScale);
        }

        // Released from the last child to the first.
        Assert.True(b.SiblingIndex < a.SiblingIndex);
        Approx.Equal(worldA.Rotation, a.Rotation, 1e-3f);

        // Free objects now: the one with a body falls.
        float y = a.Position.Y;
        // 30 frames of 1/60 s are half a second, long enough for a simulated body to drop clearly
        // more than rounding could explain.
        f.Frame(30);
        Assert.True(a.Position.Y < y - 0.5f, $"y {a.Position.Y} did not fall from {y}");
    }

    [Fact]
    public void A_copy_container_with_no_children_is_destroyed_without_releasing_anything()
    {
        var f = new MenuFixture();
        f.Start(0, 1);
        f.Frame();
        // Counted before the container is made, so an equal count afterwards means that it went
        // and left no new root behind.
        int roots = f.Scene.Roots.Count;
        var empty = f.Scene.CreateObject(ObjectNames.CopyContainerClone);

        f.Frame();

        Assert.True(empty.IsDestroyed);
        Assert.Equal(roots, f.Scene.Roots.Count);
    }

    /// <summary>
    /// The match is on the whole name and respects case: a missing suffix, a doubled one or lower
    /// case leaves the container packed and its objects inactive.
    /// </summary>
    [Theory]
    [InlineData("CopyContainer")]
    [InlineData("CopyContainer(Clone)(Clone)")]
    [InlineData("copycontainer(clone)")]
    public void Only_the_exact_name_is_unpacked(string name)
    {
        var f = new MenuFixture();
        f.Start(0, 1);
        var (container, a, _) = HandBuiltClone(f.Scene, name);

        f.Frame(2);

        Assert.False(container.IsDestroyed);
        Assert.False(a.ActiveInHierarchy);
        Assert.True(a.IsInSubtreeOf(container));
    }

    [Fact]
    public void An_inactive_copy_container_is_not_found()
    {
        var f = new MenuFixture();
        f.Start(0, 1);
        var (container, _, _) = HandBuiltClone(f.Scene, ObjectNames.CopyContainerClone);
        container.SetActive(false);

        f.Frame(2);

        Assert.False(container.IsDestroyed);
    }
}
