/*
 * Holds a warmed-up spawn menu to zero allocations while a ghost follows the finger and the
 * buttons ease to their mirrored scale. The scene is put together by hand with one category and
 * one entry. The first 40 frames spawn the ghost and absorb whatever is allocated only once; the
 * frames after them are measured.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Input;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Content.SpawnMenu;
using Knockabout.Game.Spawning;

namespace Knockabout.Game.Tests.Spawning;

[Collection(AllocationCollection.Name)]
public class SteadyFrameTests
{
    [Fact]
    public void A_warm_menu_with_a_ghost_under_the_finger_and_the_buttons_swinging_allocates_nothing()
    {
        var scene = new Scene { ScreenSize = new Vector2(1280f, 720f) };
        var input = new ManualInputSource();
        scene.InputSource = input;
        var cameraObject = scene.CreateObject("Camera");
        cameraObject.LocalPosition = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent<Camera>();
        var catalog = new SpawnCatalog();
        var sprite = new Sprite(Texture.Solid(4, 4, Color32.White));
        catalog.AddCategory("Things", sprite).Add(scene.CreateTemplate("Thing"), sprite, sprite);
        var menu = SpawnMenuBuilder.Build(scene, catalog);
        scene.Frame(1f / 60f);

        var press = menu.Menu.SpawnButtons[0].GetComponent<RectLayout>()!.GetScreenRect().Center;
        input.TouchDown(0, press);
        menu.Menu.Revert();
        void Frame(int n)
        {
            // The offset repeats, at most 49 x 8 = 392 pixels in x and 19 in y, so the finger
            // stays on a bounded path however many frames run.
            input.TouchMove(0, press + new Vector2(n % 50 * 8f, n % 20));
            scene.Frame(1f / 60f);
        }

        for (int n = 0; n < 40; n++)
        {
            Frame(n);
        }

        var ghost = SpawnMenuSorting.GhostSpawnerOf(menu.Menu.SpawnButtons[0])!.LastSpawned;
        // Kept outside the lambda, so the path carries on from the warm-up even if the action runs
        // more than once.
        int next = 40;
        long allocated = Allocations.Least(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                Frame(next++);
            }
        });

        Assert.Equal(0, allocated);
        // These two show that a ghost was there and the buttons had swung, so the zero does not
        // come from an idle menu.
        Assert.NotNull(ghost);
        Assert.True(menu.Menu.SpawnButtons[0].LocalScale.X < 0f);
    }
}
