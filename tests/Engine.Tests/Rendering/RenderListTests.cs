/*
 * Checks the render list that the collector fills from a RenderFixture scene: draw order, which
 * renderers are left out, the camera view and allocation. Each test sets up the scene, calls
 * Collect and reads the list. The fixture reuses one list for every call, so a second Collect
 * replaces the items of the first. Its camera shows -10 to 10 each way, and the sprites are one
 * unit square, which is what the culling positions rely on.
 */
using System.Numerics;
using Knockabout.Engine.Particles;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Tests.Rendering;

/// <summary>What the collector draws, in which order, and that a steady frame does not allocate.</summary>
[Collection(AllocationCollection.Name)]
public class RenderListTests
{
    [Fact]
    public void FartherZDrawsFirstThenLowerOrderThenCreation()
    {
        var f = new RenderFixture();
        var near0 = f.AddSprite("near0", new Vector3(0f, 0f, 0f), order: 0);
        var far = f.AddSprite("far", new Vector3(1f, 0f, 5f), order: 0);
        var nearBack = f.AddSprite("nearBack", new Vector3(2f, 0f, 0f), order: -1);
        var nearTop = f.AddSprite("nearTop", new Vector3(3f, 0f, 0f), order: 1);
        var farTop = f.AddSprite("farTop", new Vector3(4f, 0f, 5f), order: 2);
        var near0b = f.AddSprite("near0b", new Vector3(5f, 0f, 0f), order: 0);
        var line = f.Scene.CreateObject("line").AddComponent<LineStrip>();
        line.Object.Position = new Vector3(0f, 0f, 2f);
        // Both points have z = 0 while the object has z = 2. The line is expected between the
        // sprites at z = 5 and those at z = 0, so its depth comes from the object and not from the
        // points.
        line.SetPositions([new Vector3(0f, 0f, 0f), new Vector3(1f, 1f, 0f)]);

        var list = f.Collect();

        // Sprites are told apart by their x position (1 unit squares, pivot centre).
        var drawn = new List<string>();
        foreach (var item in list.Items)
        {
            drawn.Add(item.Kind == DrawKind.Line ? "line" : NameAt(list.QuadsOf(item)[0], near0, far, nearBack, nearTop, farTop, near0b));
        }

        // Depth goes before sorting order: farTop has the highest order, 2, yet is drawn before
        // everything nearer. near0 and near0b tie on both, so creation order decides.
        Assert.Equal(["far", "farTop", "line", "nearBack", "near0", "near0b", "nearTop"], drawn);
    }

    [Fact]
    public void OnlyRenderersInTheWorldAreDrawn()
    {
        var f = new RenderFixture();
        f.AddSprite("shown", Vector3.Zero);
        f.AddSprite("inactive", Vector3.Zero).Object.SetActive(false);
        f.AddSprite("disabled", Vector3.Zero).Enabled = false;
        var parent = f.Scene.CreateObject("parent");
        f.AddSprite("underInactive", Vector3.Zero, parent: parent);
        parent.SetActive(false);
        var template = f.Scene.CreateTemplate("template");
        template.AddComponent<SpriteRenderer>().Sprite = new Sprite(f.Texture);
        var doomed = f.AddSprite("doomed", Vector3.Zero);

        // Destruction is deferred: still drawn this frame, gone after the frame ends.
        f.Scene.Destroy(doomed.Object);
        // The two items are "shown" and "doomed"; the sprite under the inactive parent and the one
        // on the template do not count.
        Assert.Equal(2, f.Collect().Items.Length);
        f.Scene.FlushDestruction();
        Assert.Single(f.Collect().Items.ToArray());
    }

    [Fact]
    public void WithoutACameraNothingIsDrawn()
    {
        var f = new RenderFixture();
        f.AddSprite("s", Vector3.Zero);
        f.Camera.Enabled = false;

        var list = f.Collect();

        Assert.False(list.Camera.HasCamera);
        Assert.Empty(list.Items.ToArray());
    }

    [Fact]
    public void SpritesWhollyOutsideTheViewAreLeftOutUnlessCullingIsOff()
    {
        var f = new RenderFixture();
        f.AddSprite("inside", new Vector3(9f, 9f, 0f));
        f.AddSprite("straddling", new Vector3(10.4f, 0f, 0f));
        f.AddSprite("outside", new Vector3(11f, 0f, 0f));
        f.AddSprite("nan", new Vector3(float.NaN, 0f, 0f));

        // The straddling sprite spans 9.9 to 10.9 and still touches the edge at 10, while the
        // outside one starts at 10.5.
        Assert.Equal(2, f.Collect().Items.Length);

        f.List.CullToView = false;
        // Turning culling off brings back the outside sprite only; the one at NaN stays out.
        Assert.Equal(3, f.Collect().Items.Length);
    }

    [Fact]
    public void CameraViewDescribesTheVisibleRectangle()
    {
        var f = new RenderFixture();
        f.Scene.ScreenSize = new Vector2(2000f, 1000f);
        f.Camera.Object.Position = new Vector3(3f, 4f, -10f);
        f.Camera.OrthographicSize = 2f;
        f.Camera.BackgroundColor = ColorF.Green;

        var view = f.Collect().Camera;

        Assert.True(view.HasCamera);
        Assert.Equal(new Vector2(-1f, 2f), view.Min);
        // Half the height is 2, and the 2:1 screen makes half the width 4, so the view reaches
        // from (3 - 4, 4 - 2) to (3 + 4, 4 + 2). The 1000 pixels of height over 4 units give 250
        // pixels per unit.
        Assert.Equal(new Vector2(7f, 6f), view.Max);
        Assert.Equal(250f, view.PixelsPerUnit);
        Assert.Equal(new Vector2(1000f, 500f), view.WorldToScreen(new Vector2(3f, 4f)));
        Assert.Equal(ColorF.Green, view.Background);
    }

    [Fact]
    public void ASteadyFrameCollectsWithoutAllocating()
    {
        var f = new RenderFixture();
        for (int i = 0; i < 50; i++)
        {
            f.AddSprite("s" + i, new Vector3(i % 10, i / 10, i % 3), order: i % 4);
        }

        var line = f.Scene.CreateObject("line").AddComponent<LineStrip>();
        line.SetPositions([Vector3.Zero, Vector3.UnitX, Vector3.One]);
        var ps = f.Scene.CreateObject("fx").AddComponent<ParticleSystem>();
        ps.StartLifetime = 100f;
        ps.Emit(20);

        // This first collect lets the list grow to the size it needs outside the measured part;
        // without it that growth would count as allocation.
        f.Collect();
        long allocated = Allocations.Least(() =>
        {
            f.Collect();
            f.Collect();
        });

        Assert.Equal(0, allocated);
        // 50 sprites, one line and one item for all 20 particles.
        Assert.Equal(52, f.List.Items.Length);
    }

    /// <summary>
    /// Finds the sprite by the x of the quad's centre, so it works only while the sprites have
    /// different x positions; "?" makes an unmatched quad show up in the compared list.
    /// </summary>
    private static string NameAt(Quad q, params SpriteRenderer[] renderers)
    {
        float x = (q.BottomLeft.X + q.TopRight.X) / 2f;
        foreach (var r in renderers)
        {
            if (MathF.Abs(r.Object.Position.X - x) < 1e-3f)
            {
                return r.Object.Name;
            }
        }

        return "?";
    }
}
