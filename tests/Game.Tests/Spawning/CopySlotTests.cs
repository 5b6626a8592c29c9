/*
 * Checks which spawn button of the menu is given over to the player's copy, and what that button
 * spawns before and after a copy exists. MenuFixture builds the menu from a copy page index and
 * page sizes; the tests then set Menu.copy and run a frame, after which the button's spawner
 * should hold the copy.
 */
using Knockabout.Engine.Core;
using Knockabout.Game.Interaction;
using Knockabout.Game.Tests.Spawning.Support;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Spawning;

public class CopySlotTests
{
    /// <summary>
    /// Buttons are numbered across all pages, so with sizes 3 and 2 the last button of page 1 is 3
    /// + 2 - 1 = 4. An empty page or an index outside the list falls back to button 0.
    /// </summary>
    public static TheoryData<int[], int, int> Slots => new()
    {
        // page sizes, copyIndex, the button that becomes the copy slot
        { [3, 2], 1, 4 },
        { [3, 2], 0, 2 },
        { [4], 0, 3 },
        { [3, 0, 2], 1, 0 },
        { [3], 5, 0 },
        { [2, 2], -1, 0 },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void The_copy_slot_is_the_last_button_of_the_copy_page_or_else_the_first(int[] pages, int copyIndex, int slot)
    {
        var f = new MenuFixture();
        f.Start(copyIndex, pages);
        f.Frame();
        var before = f.Buttons.Select((_, i) => f.SpawnerOf(i).GO).ToList();

        var copy = f.Scene.CreateObject(ObjectNames.CopyContainer);
        f.Menu.copy = copy;
        f.Frame();

        for (int i = 0; i < f.Buttons.Count; i++)
        {
            Assert.Same(i == slot ? copy : before[i], f.SpawnerOf(i).GO);
        }
    }

    [Fact]
    public void Until_a_copy_exists_the_copy_slot_spawns_its_own_template_and_then_the_current_copy()
    {
        var f = new MenuFixture();
        // Copy page 1 with page sizes 1 and 2 puts the slot at button 1 + 2 - 1 = 2.
        f.Start(1, 1, 2);
        f.Frame();
        f.PointAt(new(640f, 360f));

        f.SpawnerOf(2).Spawn();
        Assert.Single(f.Live("P1E1(Clone)"));

        var first = f.Scene.CreateObject(ObjectNames.CopyContainer);
        f.Menu.copy = first;
        f.Frame();
        Assert.Same(first, f.SpawnerOf(2).GO);

        // A later copy replaces the earlier one in the slot.
        var second = f.Scene.CreateObject(ObjectNames.CopyContainer);
        f.Scene.Destroy(first);
        f.Menu.copy = second;
        f.Frame();
        Assert.Same(second, f.SpawnerOf(2).GO);
    }
}
