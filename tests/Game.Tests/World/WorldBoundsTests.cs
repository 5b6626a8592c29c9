/*
 * Checks what the game scene removes once it leaves the rectangle kept around the walls and
 * ground, and where spawns released below the ground come to stand. Tests place or fling objects,
 * step the GameHarness and then read IsDestroyed and the counters on Bounds. Humans are copied
 * from the spawn menu's own template, and what goes with a limb depends on whether it is still
 * joined or was cut off. The spawn tests work the menu with simulated touches, so press, moves and
 * release are each followed by a step.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.UI;
using Knockabout.Game.Content.World;
using Knockabout.Game.Living;
using Knockabout.Game.Spawning;
using Knockabout.Game.Tests.Support;
using Knockabout.Game.Vocabulary;
using Knockabout.Game.World;

namespace Knockabout.Game.Tests.World;

/// <summary>The world's bounds in the game scene: what goes when it leaves them, and spawns let go under the ground.</summary>
public class WorldBoundsTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one has its own world
    /// and RemovedCount starts afresh.
    /// </summary>
    private readonly GameHarness h = new();

    private WorldBounds Bounds => h.Handles.Bounds!;

    /// <summary>The outer faces of the walls are at +-42, the ground's underside at -4, the wall tops at 30.</summary>
    [Fact]
    public void The_bounds_lie_around_the_walls_and_under_the_ground_the_scene_builds()
    {
        // The margins are measured from the outer faces of the walls, not from the inner ones at
        // HalfWidth.
        float outer = WorldBuilder.HalfWidth + WorldBuilder.WallThickness;
        Approx.Equal(new Vector2(-outer - WorldBounds.BeyondWalls, -WorldBuilder.GroundDepth - WorldBounds.BelowGround), Bounds.Min, 0.05f);
        Approx.Equal(new Vector2(outer + WorldBounds.BeyondWalls, WorldBuilder.WallHeight + WorldBounds.AboveWalls), Bounds.Max, 0.05f);
        Approx.Equal(0f, Bounds.Surface, 0.05f);
    }

    /// <summary>
    /// The starts at x = 45 and -45 are already past the outer faces at 42, and y = -6 is below the
    /// slab's underside at -4, so nothing solid built there holds these crates back. The last one
    /// has no gravity to bring it down again.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, float> Flights => new()
    {
        // name, start, velocity (m/s), gravity scale
        { "knocked over the right wall", new Vector2(45f, 8f), new Vector2(40f, 6f), 1f },
        { "knocked over the left wall", new Vector2(-45f, 8f), new Vector2(-40f, 6f), 1f },
        { "posed under the ground", new Vector2(3f, -6f), Vector2.Zero, 1f },
        { "flung up without gravity", new Vector2(0f, 40f), new Vector2(0f, 80f), 0f },
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void A_body_that_leaves_the_bounds_goes_and_nothing_is_left_outside(string name, Vector2 start, Vector2 velocity, float gravity)
    {
        // Only zero or not matters in the gravity column, because the crate takes a switch rather
        // than a scale.
        var crate = h.Crate(start, gravity: gravity > 0f, name: name);
        h.Step();
        crate.GetComponent<Body>()!.Velocity = velocity;
        var stays = h.Crate(new Vector2(-20f, 1f), gravity: true, name: "bystander");

        // Up to 20 s of play, cut short as soon as the crate is gone.
        for (int frame = 0; frame < 60 * 20 && !crate.IsDestroyed; frame++)
        {
            h.Step();
            // Checked after each step, so a body must go in the same step that takes it across the
            // edge.
            Assert.Equal(0, Bounds.CountOutside());
        }

        Assert.True(crate.IsDestroyed, name);
        Assert.False(stays.IsDestroyed);
        // Exactly one removal: the crate is not counted twice and the bystander is not counted at
        // all.
        Assert.Equal(1, Bounds.RemovedCount);
    }

    [Fact]
    public void A_body_come_to_rest_and_then_put_outside_by_hand_goes()
    {
        var crate = h.Crate(new Vector2(2f, 1f), gravity: true);
        var body = crate.GetComponent<Body>()!;
        // The loop ends as soon as the body rests, which is a separate state from the sleep tested
        // below.
        for (int frame = 0; frame < 60 * 20 && !body.IsResting; frame++)
        {
            h.Step();
        }

        Assert.True(body.IsResting, "settled into a resting island");
        // Setting the position moves the crate without any velocity, and a single step must be
        // enough to notice it.
        crate.Position = new Vector3(3f, -80f, 0f);
        h.Step();

        Assert.True(crate.IsDestroyed);
    }

    public static TheoryData<string, float> SleepersPutOutside => new()
    {
        // name, time scale while it is put outside
        { "running", 1f },
        { "paused", 0f },
    };

    [Theory]
    [MemberData(nameof(SleepersPutOutside))]
    public void A_sleeping_body_put_outside_by_hand_goes(string name, float timeScale)
    {
        var crate = h.Crate(new Vector2(2f, 1f), gravity: true, name: name);
        var body = crate.GetComponent<Body>()!;
        for (int frame = 0; frame < 60 * 20 && body.IsAwake; frame++)
        {
            h.Step();
        }

        Assert.False(body.IsAwake, "fell asleep");
        // At a time scale of 0 no simulated time passes, so the removal must not depend on the
        // body moving or waking.
        h.Scene.Time.TimeScale = timeScale;
        crate.Position = new Vector3(-150f, -34f, 0f);
        h.Step(3);

        Assert.True(crate.IsDestroyed, name);
        Assert.Equal(0, Bounds.CountOutside());
    }

    [Fact]
    public void Beyond_a_wall_but_within_the_bounds_a_body_lands_on_ground_and_stays()
    {
        var crate = h.Crate(new Vector2(130f, 2f), gravity: true);
        h.Step(120);

        Assert.False(crate.IsDestroyed);
        // The surface is at 0, so a centre at 0.5 means the crate lies on the ground, even this
        // far beyond the wall.
        Approx.Equal(0.5f, crate.Position.Y, 0.05f);
    }

    [Fact]
    public void A_body_on_the_main_camera_never_goes()
    {
        // Far outside in both directions; the camera's body must be neither removed nor counted as
        // outside.
        h.Camera.Object.Position = new Vector3(500f, -300f, -10f);
        var anchor = h.Camera.Object.AddComponent<Body>();
        anchor.Kind = BodyKind.Static;
        h.Step(3);

        Assert.False(anchor.IsDestroyed);
        Assert.Equal(0, Bounds.CountOutside());
    }

    // ---- humans ------------------------------------------------------------------------

    private SceneObject Human(Vector2 at)
    {
        // The human is recognised by its tag; spawners without a template are skipped.
        var template = Spawners().Select(s => s.GO).First(t => t is not null && t.Tag == Tags.Ragdoll)!;
        var human = h.Scene.Instantiate(template, new Vector3(at, 0f), 0f);
        h.Step(2);
        return human;
    }

    /// <summary>
    /// Single throws once the limb has been destroyed, so tests fetch the limbs they need before
    /// flinging anything.
    /// </summary>
    private static SceneObject Limb(SceneObject human, string name) =>
        human.GetComponentsInChildren<HumanController>().Single(c => c.Object.Name == name).Object;

    /// <summary>Takes the limb's hinge away: it goes at the frame's end, and the limb finds itself cut off in the next.</summary>
    private void CutOff(SceneObject limb)
    {
        h.Scene.Destroy(limb.GetComponent<HingeJoint>());
        h.Step(2);
    }

    private static void Fling(SceneObject o, Vector2 to) => o.Position = new Vector3(to, 0f);

    [Fact]
    public void A_cut_off_limb_that_flies_out_goes_alone_with_what_hangs_below_it()
    {
        var human = Human(new Vector2(5f, 1.02f));
        var leg = Limb(human, "Lower Leg Front");
        var foot = Limb(human, "Foot Front");
        CutOff(leg);
        // A cut-off limb stays a child of the human's root, so parentage alone cannot tell joined
        // limbs from loose ones.
        Assert.Same(human, leg.Parent);
        // Counted after the cut, which removes nothing by itself; the two missing later are the
        // lower leg and the foot hanging from it.
        int limbs = human.GetComponentsInChildren<HumanController>().Count;

        Fling(leg, new Vector2(200f, 5f));
        h.Step();

        Assert.True(leg.IsDestroyed);
        Assert.True(foot.IsDestroyed);
        Assert.False(human.IsDestroyed);
        Assert.Equal(limbs - 2, human.GetComponentsInChildren<HumanController>().Count);
        Assert.False(Limb(human, "Chest").IsDestroyed);
    }

    public static TheoryData<string> LeavingLimbs => new() { "Chest", "Hand Back" };

    /// <summary>
    /// The chest is the main body; a hand still joined to it takes the human along as well. Time
    /// stands still, so no physics step tears the flung limb off before the bounds see it.
    /// </summary>
    [Theory]
    [MemberData(nameof(LeavingLimbs))]
    public void A_human_whose_joined_limb_leaves_goes_whole_with_its_root_and_its_cut_off_parts(string leaving)
    {
        var human = Human(new Vector2(-5f, 1.02f));
        // The arm is loose and stays near the human, yet it must go along when the whole human is
        // removed.
        var cut = Limb(human, "Lower Arm Front");
        CutOff(cut);
        h.SetTimeScale(0f);

        Fling(Limb(human, leaving), new Vector2(-5f, -70f));
        h.Step();

        Assert.True(human.IsDestroyed);
        Assert.True(cut.IsDestroyed);
        // The root carries the Ragdoll tag, so an empty result means no bare root is left behind.
        Assert.Empty(h.Scene.FindAllWithTag(Tags.Ragdoll));
    }

    [Fact]
    public void A_torn_off_chest_takes_the_human_and_a_root_left_with_nothing_goes_too()
    {
        var human = Human(new Vector2(0f, 1.02f));
        var head = Limb(human, "Head");
        var chest = Limb(human, "Chest");
        CutOff(chest);
        Assert.Same(human, chest.Parent);

        // The head alone is a cut-off part now: it goes by itself and the human stays.
        Fling(head, new Vector2(0f, -60f));
        h.Step();
        Assert.True(head.IsDestroyed);
        Assert.False(human.IsDestroyed);
        Assert.False(chest.IsDestroyed);

        // The last piece under the root leaves: the bare root goes as well.
        Fling(chest, new Vector2(-160f, 3f));
        h.Step();
        Assert.True(chest.IsDestroyed);
        Assert.True(human.IsDestroyed);
    }

    // ---- spawning under the ground ------------------------------------------------------

    private IEnumerable<Spawner> Spawners() => h.Handles.SpawnMenu!.Menu.SpawnButtons.Select(SpawnMenuSorting.SpawnerOf).OfType<Spawner>();

    private static Vector2 CentreOf(SceneObject widgetObject) => widgetObject.GetComponent<RectLayout>()!.GetScreenRect().Center;

    /// <summary>
    /// Triggers are left out because they hold nothing up. A collider without bounds counts as
    /// positive infinity, so it never becomes the lowest.
    /// </summary>
    private static float Lowest(SceneObject o) =>
        o.GetComponentsInChildren<Collider>().Where(c => !c.IsTrigger).Min(c => c.TryGetBounds(out var lo, out _) ? lo.Y : float.PositiveInfinity);

    /// <summary>Drags the entry's spawn button out to a world point, as a player would, and returns the copy.</summary>
    private SceneObject DragOut(string entry, Vector2 to, bool mirrored)
    {
        var menu = h.Handles.SpawnMenu!;
        bool human = entry == "Human";
        // The human is found by tag and the other entries by their template's name.
        var button = menu.Menu.SpawnButtons.First(b => SpawnMenuSorting.SpawnerOf(b)?.GO is { } t && (human ? t.Tag == Tags.Ragdoll : t.Name == entry));
        // The entry's category is opened first, since the drag starts at the button's place on
        // screen: child 1 for humans, child 0 for the rest.
        Tap(CentreOf(menu.Categories.Object.GetChild(human ? 1 : 0)));
        if (mirrored)
        {
            Tap(CentreOf(menu.Mirror.Object));
            // The menu gets a second to settle after mirroring, before the button's centre is
            // read.
            h.Step(60);
        }

        var spawner = SpawnMenuSorting.SpawnerOf(button)!;
        var from = CentreOf(button);
        var target = h.ScreenOf(to);
        h.DownAtScreen(0, from);
        h.Step();
        // Eight moves with a step after each make a continuous drag; at i = 8 the factor is 1, so
        // the touch ends exactly on the target.
        for (int i = 1; i <= 8; i++)
        {
            h.MoveOnScreen(0, Vector2.Lerp(from, target, i / 8f));
            h.Step();
        }

        h.Up(0);
        h.Step();
        return spawner.LastSpawned!;
    }

    private void Tap(Vector2 screen)
    {
        // Press and release fall in separate steps, so the interface sees both.
        h.DownAtScreen(0, screen);
        h.Step();
        h.Up(0);
        h.Step();
    }

    /// <summary>
    /// The height is that of the release point, not of the lowest point: a beam let go at 0.1 or a
    /// human at 0.2 still reaches below the surface and has to be lifted.
    /// </summary>
    public static TheoryData<string, float, bool> Releases => new()
    {
        // entry, release height, mirrored
        { "Small Crate", -1f, false },
        { "Steel Beam", 0.1f, false },
        { "Human", 0.2f, false },
        { "Human", -1.5f, true },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void A_spawn_let_go_below_the_ground_top_stands_on_it_with_its_lowest_point(string entry, float y, bool mirrored)
    {
        var copy = DragOut(entry, new Vector2(4f, y), mirrored);

        Approx.Equal(0f, Lowest(copy), 0.03f);
        // Only the height is corrected; x stays where the touch was released.
        Approx.Equal(4f, copy.Position.X, 0.05f);
        // Mirroring shows as a negative x scale on the copy.
        Assert.Equal(mirrored, copy.LocalScale.X < 0f);
    }

    [Fact]
    public void A_spawn_let_go_above_the_ground_stays_where_it_was_let_go()
    {
        var copy = DragOut("Small Crate", new Vector2(4f, 3f), mirrored: false);

        // The copy is read one step after the release, before gravity can carry it beyond the
        // tolerance.
        Approx.Equal(new Vector2(4f, 3f), new Vector2(copy.Position.X, copy.Position.Y), 0.05f);
    }
}
