/*
 * Checks a line strip from its stored points to the vertices made for drawing. MakeLine puts a
 * strip into a fresh RenderFixture scene, a test changes its settings, and Collect fills the
 * fixture's render list, from which the line points and ribbon vertices are read. The ribbon has
 * two vertices for each point, left side first, so point i owns v[2i] and v[2i + 1]. Collect
 * refills the same list, so results must be read before the next call.
 */
using System.Numerics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Tests.Rendering;

/// <summary>Line strip points, their world or local space, and the ribbon the window layer draws.</summary>
public class LineStripTests
{
    private static (RenderFixture Fixture, LineStrip Line) MakeLine(params Vector3[] points)
    {
        var f = new RenderFixture();
        var line = f.Scene.CreateObject("line").AddComponent<LineStrip>();
        line.SetPositions(points);
        return (f, line);
    }

    [Fact]
    public void PointsAreSetReadAndResized()
    {
        var (_, line) = MakeLine();
        Assert.Equal(0, line.PositionCount);

        line.SetPositions(new List<Vector3> { new(1f, 2f, 0f), new(3f, 4f, 0f), new(5f, 6f, 0f) });
        Assert.Equal(3, line.PositionCount);

        line.SetPosition(1, new Vector3(9f, 9f, 9f));
        line.SetPosition(3, new Vector3(7f, 7f, 7f)); // outside: ignored
        // Only the unusable components turn into 0; the finite y of 1 is kept.
        line.SetPosition(0, new Vector3(float.NaN, 1f, float.PositiveInfinity));
        Assert.Equal(new Vector3(0f, 1f, 0f), line.GetPosition(0));
        Assert.Equal(new Vector3(9f, 9f, 9f), line.GetPosition(1));
        Assert.Equal(Vector3.Zero, line.GetPosition(-1));

        line.PositionCount = 2;
        // Shrinking to 2 drops the third point, so growing again must give zeros there and not the
        // old (5, 6, 0).
        line.PositionCount = 4;
        Assert.Equal(new Vector3(9f, 9f, 9f), line.GetPosition(1));
        Assert.Equal(Vector3.Zero, line.GetPosition(2)); // the dropped point does not come back
        Assert.Equal(4, line.Positions.Length);
    }

    [Fact]
    public void WorldPointsIgnoreTheObjectWhileLocalPointsFollowIt()
    {
        var (f, line) = MakeLine(new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f));
        line.Object.Position = new Vector3(5f, 5f, 0f);
        line.Object.LocalRotation = 90f;

        f.Collect();
        Approx.Equal(new Vector2(1f, 0f), f.List.LinePoints[0].Position);

        line.UseWorldSpace = false;
        f.Collect();
        // The quarter turn takes (1, 0) to (0, 1), and the object's place (5, 5) is then added,
        // which gives (5, 6).
        Approx.Equal(new Vector2(5f, 6f), f.List.LinePoints[0].Position);
        Approx.Equal(new Vector2(5f, 7f), f.List.LinePoints[1].Position);
    }

    [Fact]
    public void RibbonHasTheWidthAcrossAndBlendsWidthAndColourAlong()
    {
        var (f, line) = MakeLine(new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(4f, 0f, 0f));
        line.StartWidth = 0.2f;
        line.EndWidth = 1f;
        line.StartColor = ColorF.White;
        line.EndColor = ColorF.Clear;

        var list = f.Collect();
        var v = list.VerticesOf(list.Items[0]);

        Assert.Equal(6, v.Length);
        Approx.Equal(new Vector2(0f, 0.1f), v[0].Position);
        Approx.Equal(new Vector2(0f, -0.1f), v[1].Position);
        // The middle point lies 1 along a length of 4, so the width is 0.2 + 0.25 * 0.8 = 0.4 and
        // the vertices sit 0.2 to each side. Blending by point index would give the halfway width
        // 0.6 instead.
        Approx.Equal(0.4f, list.LinePoints[1].Width); // a quarter of the length along
        Approx.Equal(new Vector2(1f, 0.2f), v[2].Position);
        Approx.Equal(0.75f, v[2].Color.A);
        Approx.Equal(new Vector2(4f, -0.5f), v[5].Position);
    }

    [Fact]
    public void ACornerKeepsTheRibbonWidthOnBothLegs()
    {
        var (f, line) = MakeLine(new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(1f, 1f, 0f));
        line.Width = 0.2f;

        var list = f.Collect();
        var v = list.VerticesOf(list.Items[0]);

        // Left side inside the turn, right side outside it: the mitre corner of both offset legs.
        Approx.Equal(new Vector2(0.9f, 0.1f), v[2].Position);
        // With half the width at 0.1, the right side of the first leg runs along y = -0.1 and that
        // of the second along x = 1.1; they cross here.
        Approx.Equal(new Vector2(1.1f, -0.1f), v[3].Position);
    }

    [Theory]
    [InlineData(LineTextureMode.Tile, 0f, 2f, 6f)]
    [InlineData(LineTextureMode.Stretch, 0f, 0.6666667f, 2f)]
    public void TextureRepeatsAlongTheLineByTheMaterialScale(LineTextureMode mode, float u0, float u1, float u2)
    {
        var (f, line) = MakeLine(new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(3f, 0f, 0f));
        var texture = new Texture(4, 4);
        line.Material = new Material(texture) { MainTextureScale = new Vector2(2f, 1f) };
        line.TextureMode = mode;

        var list = f.Collect();
        var v = list.VerticesOf(list.Items[0]);

        Assert.Same(texture, list.Lines[0].Texture);
        // The points lie at distances 0, 1 and 3. Tile multiplies the distance by the scale of 2,
        // giving 0, 2 and 6; Stretch multiplies the share of the whole length, so the middle point
        // gets 2 / 3.
        Approx.Equal(u0, v[0].Uv.X);
        Approx.Equal(u1, v[2].Uv.X);
        Approx.Equal(u2, v[4].Uv.X);
        Assert.Equal((1f, 0f), (v[0].Uv.Y, v[1].Uv.Y));
    }

    [Fact]
    public void FewerThanTwoPointsOrAllInOnePlaceDrawNothingBroken()
    {
        var (f, line) = MakeLine(new Vector3(1f, 1f, 0f));
        Assert.Empty(f.Collect().Items.ToArray());

        // Two equal points still produce an item, but one of length zero, where dividing by the
        // length or normalising the direction would give NaN.
        line.SetPositions([new Vector3(1f, 1f, 0f), new Vector3(1f, 1f, 0f)]);
        var list = f.Collect();
        foreach (var v in list.VerticesOf(list.Items[0]))
        {
            Assert.True(float.IsFinite(v.Position.X) && float.IsFinite(v.Position.Y) && float.IsFinite(v.Uv.X));
        }
    }
}
