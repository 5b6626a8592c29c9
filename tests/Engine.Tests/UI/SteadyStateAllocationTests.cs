/*
 * Drives a small widget tree with scripted input, first to warm it up and then under an allocation
 * counter that must read zero. The local Frame function polls input, processes widget events,
 * rebuilds the draw list and raycasts, reusing one list for each result.
 */
using System.Numerics;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Tests.UI;

[Collection(AllocationCollection.Name)]
public class SteadyStateAllocationTests
{
    [Fact]
    public void Input_widget_events_and_the_draw_list_do_not_allocate_once_warm()
    {
        var f = new UiFixture();
        var panel = f.AddAt<Image>("panel", 0, 0, 600, 400);
        var slider = f.AddAt<Slider>("slider", 10, 10, 500, 30, panel.Object);
        f.AddAt<TextLabel>("label", 10, 50, 200, 30, panel.Object).Text = "Time";
        f.AddAt<Toggle>("toggle", 10, 100, 40, 40, panel.Object);
        float seen = 0f;
        slider.OnValueChanged.Add(v => seen = v);
        var list = new UiDrawList();
        var input = f.Scene.Input;
        var hits = new List<Widget>(8);

        void Frame(long n)
        {
            // A press on the slider, dragging with a second finger, and a key held: every path.
            bool down = n % 40 < 30;
            // The pattern repeats every 40 frames: held for 30, up for 10, while x runs from 20 to
            // 410 at y 20, inside the slider's 10 to 510.
            f.Source.LeftButton = down;
            f.Source.RightButton = n % 40 is > 10 and < 20;
            f.Source.MoveMouse(20 + n % 40 * 10, 20);
            f.Source.Scroll(1f);
            input.Poll(f.Source, n);
            f.Scene.Ui.ProcessEvents();
            f.Scene.Ui.BuildDrawList(list);
            hits.Clear();
            f.Scene.Ui.RaycastAll(new Vector2(20, 20), hits);
        }

        f.Source.KeyDown(Knockabout.Engine.Input.Key.Space);
        for (long n = 1; n <= 80; n++)
        {
            Frame(n);
        }

        // Continues after the two warm-up cycles, so the frame number passed to Poll keeps rising.
        long next = 81;
        long allocated = Allocations.Least(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                Frame(next++);
            }
        });

        Assert.Equal(0, allocated);
        Assert.True(seen > 0f);
        // The point (20, 20) lies in the panel and the slider; the label starts at y 50 and the
        // toggle at y 100.
        Assert.Equal(2, hits.Count);
    }
}
