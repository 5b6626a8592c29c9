/*
 * Checks how SpawnMenuSorting lays its pages of entries out as buttons on one long strip, and how
 * the strip moves to show a page. MenuFixture.Start sets the menu up and the next frame makes the
 * buttons, so a change to its input, such as another button template, has to come between the two.
 * The category test adds a ButtonsType bar whose copies carry a ChangeSpawnIndex that points back
 * at the strip. The last two tests cover an empty catalogue and null or incomplete parts.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.UI;
using Knockabout.Game.Interaction;
using Knockabout.Game.Spawning;
using Knockabout.Game.Tests.Spawning.Support;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Spawning;

public class SpawnMenuLayoutTests
{
    // Pages of 2, 7 and 1 entries: the 7-entry page fills rows of 3, 3 and 1.
    [Theory]
    [InlineData(0, 0, 0, 105, -170)]
    [InlineData(1, 0, 1, 244, -170)]
    [InlineData(2, 1, 0, 661, -170)]
    [InlineData(4, 1, 2, 939, -170)]
    [InlineData(5, 1, 3, 661, -309)]
    [InlineData(7, 1, 5, 939, -309)]
    [InlineData(8, 1, 6, 661, -448)]
    [InlineData(9, 2, 0, 1217, -170)]
    public void Buttons_sit_on_the_page_grid_and_carry_their_entry(int button, int page, int entry, float x, float y)
    {
        var f = new MenuFixture();
        // The copies must come out at scale 1 whatever the template's scale.
        f.ButtonTemplate.LocalScale = new Vector3(2f, 2f, 1f);
        f.Start(-1, 2, 7, 1);
        f.Frame();

        // 2 + 7 + 1. Buttons are numbered through all pages, so button 9 is entry 0 of page 2.
        Assert.Equal(10, f.Buttons.Count);
        var b = f.Buttons[button];
        Assert.Same(f.Strip, b.Parent);
        // Cells are 139 apart and pages 556: x = 105 + 556 x page + 139 x column, y = -170 - 139 x
        // row. Entry 5 of page 1 is column 2 of row 1, so x = 105 + 556 + 278 = 939 and y = -309.
        Approx.Equal(new Vector2(x, y), b.GetComponent<RectLayout>()!.AnchoredPosition);
        Approx.Equal(Vector3.One, b.LocalScale);
        Assert.Equal($"P{page}E{entry}", f.SpawnerOf(button).GO!.Name);
        Assert.Equal($"icon P{page}E{entry}", b.GetChild(0).GetChild(0).GetComponent<Image>()!.Sprite!.Name);
    }

    [Fact]
    public void Clicking_a_category_shows_its_page_in_the_same_frame()
    {
        var f = new MenuFixture();
        f.Start(-1, 1, 1, 3);
        var bar = f.Scene.CreateObject("Bar", f.Canvas);
        bar.AddComponent<RectLayout>().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300f, 80f));
        var preset = f.Scene.CreateTemplate("Category");
        preset.AddComponent<RectLayout>().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(80f, 80f));
        var button = preset.AddComponent<Button>();
        var change = preset.AddComponent<ChangeSpawnIndex>();
        // Added to the template; the test itself gives the copies no handler.
        button.OnClick.Add(change.ChangeIndex);
        f.Scene.CreateTemplate("Picture", preset).AddComponent<Image>();
        preset.LocalScale = new Vector3(3f, 3f, 1f);
        var types = bar.AddComponent<ButtonsType>();
        types.preset = preset;
        types.spawnContainer = f.Strip;
        var icons = new[] { MenuFixture.MakeSprite("a"), MenuFixture.MakeSprite("b"), MenuFixture.MakeSprite("c") };
        types.typeButtons = [new TypeButton { name = "A", icon = icons[0] }, new TypeButton { name = "B", icon = icons[1] }, new TypeButton { name = "C", icon = icons[2] }];
        f.Frame();

        Assert.Equal(["A", "B", "C"], bar.Children.Select(c => c.Name));
        for (int i = 0; i < 3; i++)
        {
            var made = bar.GetChild(i);
            Assert.Same(icons[i], made.GetChild(0).GetComponent<Image>()!.Sprite);
            Assert.Equal(i, made.GetComponent<ChangeSpawnIndex>()!.index);
            Assert.Same(f.Strip, made.GetComponent<ChangeSpawnIndex>()!.menu);
            Approx.Equal(Vector3.One, made.LocalScale);
        }

        // The buttons are made in one place (placing them is the bar's layout's job): move the
        // third aside so the click lands on it alone.
        bar.GetChild(2).GetComponent<RectLayout>()!.AnchoredPosition = new Vector2(200f, 0f);
        f.Input.ButtonDown(0, new Vector2(240f, 40f));
        f.Frame();
        f.Input.ButtonUp(0);
        f.Frame();

        Assert.Equal(2, f.Menu.index);
        // Page 2 begins 2 x 556 = 1112 to the right, so the strip moves left by that much in the
        // frame that handles the release.
        Approx.Equal(new Vector2(-2 * 556, 0f), f.Strip.GetComponent<RectLayout>()!.AnchoredPosition);
    }

    [Fact]
    public void An_empty_catalogue_logs_no_buttons_every_frame_after_the_paste_step()
    {
        var f = new MenuFixture();
        f.Start([], copyIndex: 0);
        var clone = f.Scene.CreateObject(ObjectNames.CopyContainerClone);
        f.Frame(3);

        Assert.Empty(f.Buttons);
        // One line for each of the 3 frames. The clone is gone as well, so having no buttons does
        // not keep the paste step from running.
        Assert.Equal(3, f.Scene.Log.Lines.Count(l => l == LogTexts.NoButtons));
        Assert.True(clone.IsDestroyed);
    }

    [Fact]
    public void Missing_template_parts_and_empty_entries_are_passed_over()
    {
        var f = new MenuFixture();
        var bare = f.Scene.CreateTemplate("Bare Button");
        bare.AddComponent<RectLayout>();
        var pages = new List<SpawnButtonList> { new() { list = [new SpawnButton { Object = f.Template("X") }, null!] }, null! };
        f.Start(pages);
        // Swapped in before the first frame, which is when the buttons are made from it.
        f.Menu.buttonPreset = bare;
        f.Menu.Revert();
        f.Frame(2);

        // The null entry still gets a button, while the null page adds none.
        Assert.Equal(2, f.Buttons.Count);
        Assert.Null(SpawnMenuSorting.SpawnerOf(f.Buttons[0]));
    }
}
