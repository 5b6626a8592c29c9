/*
 * Drives the full game scene with a mouse and reads what SpawnButtonHint shows. xUnit makes a new
 * instance of the class for each test, so each starts from a fresh GameHarness. A change of the
 * mouse is followed by a Step, which runs the frames that react to it.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.UI;
using Knockabout.Game.Spawning;
using Knockabout.Game.Tests.Support;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Spawning;

/// <summary>The spawn buttons explain themselves: a name after a rest, a hint after a click.</summary>
public sealed class SpawnButtonHintTests
{
    private readonly GameHarness h = new();

    private SpawnButtonHint Hint => h.Handles.SpawnMenu!.Canvas.GetComponent<SpawnButtonHint>()!;

    private SceneObject FirstButton => h.Handles.SpawnMenu!.Menu.Object.Children[0];

    private Vector2 FirstButtonCentre => FirstButton.GetComponent<RectLayout>()!.GetScreenRect().Center;

    [Fact]
    public void Resting_the_pointer_on_a_spawn_button_names_its_object_beside_it_and_moving_away_hides_it()
    {
        h.Input.MoveMouse(FirstButtonCentre);
        h.Step(12);   // 0.2 s: not yet
        Assert.Null(Hint.Shown);
        // That makes 30 frames, 0.5 s, so the name must appear later than 0.2 s and no later than
        // 0.5 s.
        h.Step(18);
        Assert.Equal("Small Crate", Hint.Shown);
        var box = Hint.box!.GetScreenRect();
        var button = FirstButton.GetComponent<RectLayout>()!.GetScreenRect();
        Assert.True(box.X >= button.X + button.Width, "the name sits to the right of the button");
        Assert.InRange(box.Center.Y, button.Y, button.Y + button.Height);

        h.Input.MoveMouse(h.ScreenOf(new Vector2(4f, 3f)));
        h.Step();
        Assert.Null(Hint.Shown);
    }

    [Fact]
    public void A_click_on_a_spawn_button_spawns_nothing_and_says_to_drag_for_a_moment()
    {
        int before = h.Scene.Roots.Count;
        h.Input.ButtonDown(0, FirstButtonCentre);
        h.Step();
        h.Input.ButtonUp(0);
        h.Step(2);
        Assert.Equal(HintTexts.DragIntoWorld, Hint.Shown);
        Assert.Equal(before, h.Scene.Roots.Count);

        h.Step(120);
        // The pointer still rests on the button, so its name may be showing by now; only the drag
        // hint has to be gone.
        Assert.NotEqual(HintTexts.DragIntoWorld, Hint.Shown);
    }

    [Fact]
    public void A_drag_into_the_world_spawns_without_a_hint()
    {
        int before = h.Scene.Roots.Count;
        h.Input.ButtonDown(0, FirstButtonCentre);
        h.Step();
        h.Input.MoveMouse(h.ScreenOf(new Vector2(3f, 4f)));
        h.Step(5);
        h.Input.ButtonUp(0);
        h.Step(2);
        Assert.Null(Hint.Shown);
        // Exactly one more root: the spawned object stays, and the ghost of the drag is not left
        // behind.
        Assert.Equal(before + 1, h.Scene.Roots.Count);
    }
}
