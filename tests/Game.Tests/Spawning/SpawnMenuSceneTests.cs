/*
 * Plays the spawn menu inside the complete game scene. Tap and Drag turn a gesture into a press,
 * moves and a release, each followed by a Step so that the scene handles it in a frame of its own.
 * CentreOf finds a widget by its current screen rectangle, so a position has to be read again once
 * the strip, the category row or the panel has moved. The tests follow a gesture to its result,
 * such as a ghost during a drag, an object after the release or another page.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Content.Props;
using Knockabout.Game.Content.SpawnMenu;
using Knockabout.Game.Interaction;
using Knockabout.Game.Spawning;
using Knockabout.Game.Tests.Support;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Spawning;

/// <summary>The spawn menu of the game scene, driven by finger 0 as a player would.</summary>
public class SpawnMenuSceneTests
{
    private readonly GameHarness h = new();

    private SpawnMenuHandles Menu => h.Handles.SpawnMenu!;

    private PropSet Props => h.Handles.Props!;

    /// <summary>
    /// Matches the template object itself, not a name. Single goes through the whole list, so each
    /// button, the copy slot included, needs a Spawner, and a prop with no button or with two fails
    /// here.
    /// </summary>
    private SceneObject ButtonFor(Prop prop) =>
        Menu.Menu.SpawnButtons.Single(b => SpawnMenuSorting.SpawnerOf(b)!.GO == prop.Template);

    private static Vector2 CentreOf(SceneObject widgetObject) => widgetObject.GetComponent<RectLayout>()!.GetScreenRect().Center;

    private void Tap(Vector2 screen)
    {
        h.DownAtScreen(0, screen);
        h.Step();
        h.Up(0);
        h.Step();
    }

    /// <summary>
    /// eachFrame runs after each move while the finger is still down, not after the press or the
    /// release.
    /// </summary>
    private void Drag(Vector2 from, Vector2 to, int frames, Action? eachFrame = null)
    {
        h.DownAtScreen(0, from);
        h.Step();
        for (int i = 1; i <= frames; i++)
        {
            // i runs from 1 to frames, so the last move lands exactly on the end point. Without
            // the cast, integer division would leave every move but the last at the start.
            h.MoveOnScreen(0, Vector2.Lerp(from, to, i / (float)frames));
            h.Step();
            eachFrame?.Invoke();
        }

        h.Up(0);
        h.Step();
    }

    [Fact]
    public void Dragging_a_crate_out_of_the_menu_carries_its_ghost_and_drops_the_crate_at_the_release_point()
    {
        var camera = h.Camera.Object.Position;
        var from = CentreOf(ButtonFor(Props.LargeCrate));
        var to = h.ScreenOf(new Vector2(6f, 5f));
        SceneObject? ghost = null;

        Drag(from, to, 12, () =>
        {
            // Keeps the first ghost found, so that the checks follow one object and it can still
            // be examined after its destruction.
            ghost ??= h.Scene.FindWithTag(Tags.Ghost);
            Assert.NotNull(ghost);
            var pointer = h.WorldOf(h.Scene.Input.PointerPosition);
            Approx.Equal(new Vector3(pointer, 0f), ghost.Position, 1e-3f);
        });

        Assert.True(ghost!.IsDestroyed);
        var crate = h.Scene.Find("Large Crate(Clone)");
        Assert.NotNull(crate);
        // The looser tolerance leaves room for the crate to have begun to fall since its release.
        Approx.Equal(new Vector3(6f, 5f, 0f), crate.Position, 0.05f);
        // The drag belonged to the menu: the camera did not pan.
        Approx.Equal(camera, h.Camera.Object.Position);
    }

    [Fact]
    public void The_ghost_is_the_translucent_shared_ghost_showing_the_prop()
    {
        // The finger is not lifted, because the release would destroy the ghost.
        h.DownAtScreen(0, CentreOf(ButtonFor(Props.Barrel)));
        h.Step();

        var ghost = h.Scene.FindWithTag(Tags.Ghost)!;
        Assert.Equal(Menu.GhostTemplate.Name + "(Clone)", ghost.Name);
        var renderer = ghost.GetComponent<SpriteRenderer>()!;
        Assert.Same(Props.Barrel.Sprite, renderer.Sprite);
        Assert.True(renderer.Color.A < 1f);
    }

    [Fact]
    public void A_tap_on_a_spawn_button_spawns_nothing_under_the_menu()
    {
        Tap(CentreOf(ButtonFor(Props.SmallCrate)));
        h.Step();

        Assert.Null(h.Scene.Find("Small Crate(Clone)"));
        Assert.Null(h.Scene.FindWithTag(Tags.Ghost));
    }

    [Fact]
    public void Category_buttons_switch_pages_and_the_hidden_page_catches_no_presses()
    {
        var categories = Menu.Categories.Object;
        Assert.Equal(["Props", "Humans", "Firearms", "Melee", "Explosives", "Copy"], categories.Children.Select(c => c.Name));
        const int CopyPage = 5;
        var buttons = Menu.Menu.SpawnButtons;
        // Copy is the last category, so its slot closes the list of buttons.
        var copySlot = buttons[^1];
        // Read now, because the strip moves this button away when another page is shown.
        var firstCell = CentreOf(buttons[0]);

        // The copy page lies beside the props page, over the world, and is hidden there.
        Assert.False(copySlot.ActiveSelf);
        Assert.False(h.Scene.Ui.IsOverWidget(CentreOf(copySlot)));

        // The copy button lies past the end of the row: scroll it into view first.
        var hiddenWidth = new Vector2(SpawnMenuBuilder.CategoryStep * (categories.ChildCount - SpawnMenuBuilder.CategoriesInView), 0f);
        var start = CentreOf(categories.GetChild(1));
        Drag(start, start - hiddenWidth, 10);
        Assert.True(categories.GetChild(CopyPage).ActiveSelf);
        Tap(CentreOf(categories.GetChild(CopyPage)));

        Assert.Equal(CopyPage, Menu.Menu.index);
        Approx.Equal(new Vector2(-CopyPage * 556f, 0f), Menu.Menu.Object.GetComponent<RectLayout>()!.AnchoredPosition);
        Assert.True(copySlot.ActiveSelf);
        Approx.Equal(firstCell, CentreOf(copySlot), 1e-3f);
        // Buttons of the other pages are switched off, not merely moved aside, so they cannot
        // catch a press meant for the world.
        Assert.All(buttons.Take(buttons.Count - 1), b => Assert.False(b.ActiveSelf));

        // Drag back from a button still in view: the first ones have scrolled out of it.
        start = CentreOf(categories.GetChild(CopyPage - 1));
        Drag(start, start + hiddenWidth, 10);
        Tap(CentreOf(categories.GetChild(0)));

        Assert.Equal(0, Menu.Menu.index);
        Assert.True(buttons[0].ActiveSelf);
        Assert.False(copySlot.ActiveSelf);
    }

    [Fact]
    public void Until_something_is_copied_the_copy_slot_spawns_an_empty_container_that_leaves_nothing()
    {
        Tap(CentreOf(Menu.Categories.Object.GetChild(Menu.Categories.Object.ChildCount - 1)));
        int roots = h.Scene.Roots.Count;

        Drag(CentreOf(Menu.Menu.SpawnButtons[^1]), h.ScreenOf(new Vector2(5f, 3f)), 8);
        h.Step();

        Assert.Null(h.Scene.Find(ObjectNames.CopyContainerClone));
        Assert.Equal(roots, h.Scene.Roots.Count);
    }

    [Fact]
    public void The_mirror_switch_flips_the_buttons_and_the_plank_spawned_after_it()
    {
        var list = new UiDrawList();
        bool PlankIconFlipped()
        {
            h.Scene.Ui.BuildDrawList(list);
            // The list is shared by all calls, so Single also relies on BuildDrawList starting it
            // afresh.
            return list.Items.Single(i => i.Texture == Props.Plank.Icon.Texture).FlipX;
        }

        Assert.False(PlankIconFlipped());
        Tap(CentreOf(Menu.Mirror.Object));
        Assert.Equal(-1f, Menu.Menu.targetScale);
        // With an easing of 0.08 a frame, x passes zero on the ninth frame, so 30 are ample. The
        // swing need not be complete, as a mirrored spawn gets exactly -1.
        h.Step(30);
        Assert.True(PlankIconFlipped());

        Drag(CentreOf(ButtonFor(Props.Plank)), h.ScreenOf(new Vector2(4f, 6f)), 10);

        var plank = h.Scene.Find("Wooden Plank(Clone)")!;
        Approx.Equal(new Vector3(-1f, 1f, 1f), plank.LocalScale);
    }

    [Fact]
    public void The_menu_keeps_its_share_of_the_screen_at_1080p()
    {
        var panel = Menu.Panel.GetComponent<RectLayout>()!.GetScreenRect();
        var button = Menu.Menu.SpawnButtons[4].GetComponent<RectLayout>()!.GetScreenRect();
        Approx.Equal(new Vector2(8f, 720f - 126f - 276.5f), panel.Min, 1e-3f);
        Approx.Equal(new Vector2(65f, 65f), button.Size, 1e-3f);

        h.Scene.ScreenSize = new Vector2(1920f, 1080f);
        h.Step();

        // 1080 / 720 = 1.5, so the panel's minimum corner goes from (8, 317.5) to (12, 476.25),
        // and a button from 65 to 97.5 pixels.
        Approx.Equal(panel.Min * 1.5f, Menu.Panel.GetComponent<RectLayout>()!.GetScreenRect().Min, 1e-3f);
        Approx.Equal(panel.Size * 1.5f, Menu.Panel.GetComponent<RectLayout>()!.GetScreenRect().Size, 1e-3f);
        var big = Menu.Menu.SpawnButtons[4].GetComponent<RectLayout>()!.GetScreenRect();
        Approx.Equal(button.Min * 1.5f, big.Min, 1e-3f);
        Approx.Equal(button.Size * 1.5f, big.Size, 1e-3f);
    }

    [Fact]
    public void The_hide_button_slides_the_menu_off_the_screen_and_back()
    {
        Tap(CentreOf(Menu.Hide.Object));
        // Gives the slide time to finish before the panel is measured.
        h.Step(90);

        Assert.True(Menu.Panel.GetComponent<RectLayout>()!.GetScreenRect().Max.X <= 1f);
        Assert.False(h.Scene.Ui.IsOverWidget(new Vector2(60f, 500f)));
        // The hide button has to stay within reach, or the menu could not be brought back.
        Assert.True(CentreOf(Menu.Hide.Object).X > 0f);

        Tap(CentreOf(Menu.Hide.Object));
        h.Step(90);
        Approx.Equal(8f, Menu.Panel.GetComponent<RectLayout>()!.GetScreenRect().Min.X, 0.01f);
    }
}
