/*
 * Checks the ghost, the preview picture that follows the pointer, along with the spawners that
 * create and remove it. Tests start a menu through MenuFixture, let a frame set up the buttons,
 * then call Spawn and DestroyLast directly. LastSpawned links the two calls: Spawn sets it to the
 * new copy and DestroyLast clears it. Removal is checked only after a further frame.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Interaction;
using Knockabout.Game.Spawning;
using Knockabout.Game.Tests.Spawning.Support;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Spawning;

public class GhostTests
{
    public enum Picture
    {
        Shared,
        Entry,
        Own,
        Template,
    }

    /// <summary>
    /// Without an own ghost the shared one is used: it shows the entry's icon if there is one and
    /// otherwise keeps its own sprite, whatever the template's spawner holds. An own ghost keeps
    /// its sprite, except in the case where it is tagged Ghost, the entry has no icon and the
    /// template's spawner has one.
    /// </summary>
    [Theory]
    // own ghost?, own ghost's tag, entry has a ghost icon?, template's spawner has a ghost icon?, picture shown
    [InlineData(false, null, true, false, Picture.Entry)]
    [InlineData(false, null, true, true, Picture.Entry)]
    [InlineData(false, null, false, true, Picture.Shared)]
    [InlineData(true, "Untagged", true, false, Picture.Own)]
    [InlineData(true, "Ghost", true, false, Picture.Own)]
    [InlineData(true, "Ghost", false, true, Picture.Template)]
    [InlineData(true, "Untagged", false, true, Picture.Own)]
    public void The_ghost_shows_the_entry_icon_only_on_the_shared_ghost(bool ownGhost, string? ownTag, bool entryIcon, bool templateIcon, Picture expected)
    {
        var f = new MenuFixture();
        var pictures = new Dictionary<Picture, Sprite>
        {
            [Picture.Shared] = f.SharedGhostSprite,
            [Picture.Entry] = MenuFixture.MakeSprite("entry"),
            [Picture.Own] = MenuFixture.MakeSprite("own"),
            [Picture.Template] = MenuFixture.MakeSprite("template"),
        };
        if (templateIcon)
        {
            f.TemplateGhostSpawner.ghostIcon = pictures[Picture.Template];
        }

        var entry = new SpawnButton
        {
            Object = f.Template("Thing"),
            GhostIcon = entryIcon ? pictures[Picture.Entry] : null,
            Ghost = ownGhost ? f.Ghost("Own", pictures[Picture.Own], ownTag!) : null,
        };
        f.Start([new() { list = [entry] }]);
        f.Frame();

        var spawner = f.GhostSpawnerOf(0);
        spawner.Spawn();

        var ghost = spawner.LastSpawned!;
        Assert.Equal(ownGhost ? "Own(Clone)" : "Shared Ghost(Clone)", ghost.Name);
        // Each candidate picture is a separate sprite, so comparing references tells which source
        // won.
        Assert.Same(pictures[expected], ghost.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void A_ghost_follows_the_pointer_at_depth_zero_until_it_is_destroyed()
    {
        var f = new MenuFixture();
        f.Start(0, 1);
        f.Frame();
        f.PointAt(new(100f, 100f));
        var spawner = f.GhostSpawnerOf(0);
        spawner.Spawn();
        var ghost = spawner.LastSpawned!;
        Assert.Equal(Tags.Ghost, ghost.Tag);
        Approx.Equal(f.WorldAt(new(100f, 100f)), ghost.Position);

        // Moves the ghost off the pointer and to depth 7, so the next check fails if only X and Y
        // are brought back.
        ghost.Position = new Vector3(0f, 0f, 7f);
        f.PointAt(new(1000f, 500f));
        Approx.Equal(f.WorldAt(new(1000f, 500f)), ghost.Position);

        spawner.DestroyLast();
        f.Frame();
        Assert.True(ghost.IsDestroyed);
        Assert.Null(spawner.LastSpawned);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DestroyLast_removes_only_the_latest_copy_and_does_nothing_without_one(bool ghostSpawner)
    {
        var f = new MenuFixture();
        f.Start(0, 1);
        f.Frame();
        f.PointAt(new(640f, 360f));
        // Both spawners have the same Spawn and DestroyLast contract, so the same steps run
        // against either through these delegates.
        Action spawn = ghostSpawner ? f.GhostSpawnerOf(0).Spawn : f.SpawnerOf(0).Spawn;
        Action destroyLast = ghostSpawner ? f.GhostSpawnerOf(0).DestroyLast : f.SpawnerOf(0).DestroyLast;
        string name = ghostSpawner ? "Shared Ghost(Clone)" : "P0E0(Clone)";
        int objects = f.Scene.LiveObjects.Count;

        // Nothing remembered yet.
        destroyLast();
        f.Frame();
        Assert.Equal(objects, f.Scene.LiveObjects.Count);

        spawn();
        var first = f.Live(name).Single();
        spawn();
        // Both copies carry the same name, so the second is found by excluding the first.
        var second = f.Live(name).Single(o => o != first);
        destroyLast();
        f.Frame();
        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);

        // The remembered copy is gone already: nothing more happens.
        destroyLast();
        f.Frame();
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void Without_a_camera_or_a_template_nothing_is_spawned()
    {
        var f = new MenuFixture();
        f.Start(0, 1);
        f.Frame();
        int objects = f.Scene.LiveObjects.Count;

        // The two causes are kept apart: the template is cleared while the camera still exists,
        // and the camera is removed for the ghost spawner, whose template was left alone.
        f.SpawnerOf(0).GO = null;
        f.SpawnerOf(0).Spawn();
        f.Scene.MainCamera = null;
        f.GhostSpawnerOf(0).Spawn();

        // An unchanged object count shows that nothing was created, not merely that LastSpawned
        // was left unset.
        Assert.Equal(objects, f.Scene.LiveObjects.Count);
        Assert.Null(f.SpawnerOf(0).LastSpawned);
        Assert.Null(f.GhostSpawnerOf(0).LastSpawned);
    }
}
