/*
 * Builds a spawn menu with more category buttons than its bar can show and drags the row both ways
 * with simulated touches. After each drag it checks the row's offset and which buttons are active.
 * The scene reads touches from the manual input source, so each change of the touch needs a frame
 * to take effect.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Input;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Content.SpawnMenu;

namespace Knockabout.Game.Tests.Spawning;

/// <summary>The category row of a menu with more categories than fit: dragging scrolls it within its bounds.</summary>
public class CategoryScrollTests
{
    [Fact]
    public void Dragging_the_row_scrolls_it_to_its_bound_and_shows_only_the_buttons_in_the_bar()
    {
        var scene = new Scene { ScreenSize = new Vector2(1280f, 720f) };
        var input = new ManualInputSource();
        scene.InputSource = input;
        var catalog = new SpawnCatalog();
        var sprite = new Sprite(Texture.Solid(4, 4, Color32.White));
        for (int i = 0; i < 5; i++)
        {
            catalog.AddCategory($"Page {i}", sprite).Add(scene.CreateTemplate($"Thing {i}"), sprite);
        }

        var menu = SpawnMenuBuilder.Build(scene, catalog);
        scene.Frame(1f / 60f);
        var list = menu.Categories.Object;
        var row = list.GetComponent<RectLayout>()!;
        Assert.Equal(6, list.ChildCount);
        Assert.Equal([true, true, true, true, false, false], list.Children.Select(c => c.ActiveSelf));

        void DragBy(float dx)
        {
            // The third button is the handle because it is active at both ends of the scroll:
            // buttons 0 to 3 show at the start and 2 to 5 at the far end.
            var from = list.GetChild(2).GetComponent<RectLayout>()!.GetScreenRect().Center;
            input.TouchDown(0, from);
            scene.Frame(1f / 60f);
            // The drag is spread over ten frames, 40 pixels each for a 400 pixel drag, so the row
            // sees a moving finger and not one jump.
            for (int i = 1; i <= 10; i++)
            {
                input.TouchMove(0, from + new Vector2(dx * i / 10f, 0f));
                scene.Frame(1f / 60f);
            }

            input.TouchUp(0);
            scene.Frame(1f / 60f);
        }

        // Two categories more than fit: the row scrolls left by at most 2 x 102 units.
        DragBy(-400f);
        Approx.Equal(new Vector2(-204f, 0f), row.AnchoredPosition);
        Assert.Equal([false, false, true, true, true, true], list.Children.Select(c => c.ActiveSelf));

        DragBy(400f);
        Approx.Equal(Vector2.Zero, row.AnchoredPosition);
        Assert.Equal([true, true, true, true, false, false], list.Children.Select(c => c.ActiveSelf));
    }
}
