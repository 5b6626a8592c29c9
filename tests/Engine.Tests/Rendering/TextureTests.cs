/*
 * Checks how a texture stores pixels and treats bad coordinates, sizes and colours. Pixels lie row
 * by row from the bottom, so (x, y) is at index y * width + x, and the byte view holds four bytes
 * for each, in the order red, green, blue, alpha. Writing pixels leaves the version alone; Apply
 * raises it.
 */
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Tests.Rendering;

/// <summary>Pixel addressing from the bottom row up, the upload version, copies and bad input.</summary>
public class TextureTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);

    [Fact]
    public void RowZeroIsTheBottomRowInStorageAndUploadBytes()
    {
        var t = new Texture(3, 2);

        t.SetPixel(0, 0, Red);
        t.SetPixel(2, 1, Blue);

        Assert.Equal(Red, t.Pixels[0]);
        Assert.Equal(Blue, t.Pixels[5]);
        Assert.Equal(Red, t.GetPixel(0, 0));
        Assert.Equal(Blue, t.GetPixel(2, 1));
        Assert.Equal(Color32.Clear, t.GetPixel(0, 1));
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, t.PixelBytes[..4].ToArray());
        // Pixel (2, 1) of a texture 3 wide has index 1 * 3 + 2 = 5, so its bytes start at 20.
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, t.PixelBytes[20..24].ToArray());
    }

    [Theory]
    [InlineData(-1, 0, 0, 0)]
    [InlineData(5, 1, 2, 1)]
    [InlineData(1, -7, 1, 0)]
    [InlineData(1, 99, 1, 1)]
    public void ReadsOutsideClampToTheEdgeAndWritesOutsideAreIgnored(int x, int y, int edgeX, int edgeY)
    {
        var t = new Texture(3, 2);
        // The edge pixel is the only red one, so reading red at the outside point proves which
        // pixel the read was clamped to.
        t.SetPixel(edgeX, edgeY, Red);
        var before = t.GetPixels();

        Assert.Equal(Red, t.GetPixel(x, y));
        t.SetPixel(x, y, Blue);

        Assert.Equal(before, t.GetPixels());
    }

    [Fact]
    public void OnlyApplyBumpsTheVersion()
    {
        var t = new Texture(2, 2);
        int v0 = t.Version;

        t.SetPixel(0, 0, Red);
        t.SetPixels(new Color32[4]);
        Assert.Equal(v0, t.Version);

        t.Apply();
        t.Apply();
        // Each call counts, even the second one with no pixel changed in between.
        Assert.Equal(v0 + 2, t.Version);
    }

    [Fact]
    public void CloneIsIndependentWithItsOwnId()
    {
        var source = new Texture(4, 3, "limb");
        source.SetPixel(1, 2, Red);

        var copy = source.Clone();
        copy.SetPixel(1, 2, Blue);
        // Writing to both after the copy shows that neither shares its pixels with the other.
        source.SetPixel(3, 0, Blue);

        Assert.NotEqual(source.Id, copy.Id);
        Assert.Equal((4, 3, "limb"), (copy.Width, copy.Height, copy.Name));
        Assert.Equal(Red, source.GetPixel(1, 2));
        Assert.Equal(Blue, copy.GetPixel(1, 2));
        Assert.Equal(Color32.Clear, copy.GetPixel(3, 0));
    }

    [Fact]
    public void SetPixelsFillsFromTheBottomRowAndCutsExtra()
    {
        var t = new Texture(2, 2);

        // Six colours for four pixels: the first two fill the bottom row, the next two the top
        // row, and the last two are dropped.
        t.SetPixels([Red, Blue, Red, Blue, Red, Red]);

        Assert.Equal(Blue, t.GetPixel(1, 0));
        Assert.Equal(Red, t.GetPixel(0, 1));
        Assert.Equal(Blue, t.GetPixel(1, 1));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, 3)]
    [InlineData(100000, 1)]
    public void BadSizesAreClampedToUsableOnes(int w, int h)
    {
        var t = new Texture(w, h);

        Assert.InRange(t.Width, 1, Texture.MaxSize);
        Assert.InRange(t.Height, 1, Texture.MaxSize);
        Assert.Equal(t.Width * t.Height, t.Pixels.Length);
    }

    [Fact]
    public void FloatColoursRoundAndClampToBytes()
    {
        var t = new Texture(1, 1);

        // The red value comes to about 160 / 255, where cutting off instead of rounding could
        // yield 159. The others cover too large, negative and NaN, which become 255, 0 and 0.
        t.SetPixel(0, 0, new ColorF(0.8f * (200 / 255f), 1.5f, -1f, float.NaN));

        Assert.Equal(new Color32(160, 255, 0, 0), t.GetPixel(0, 0));
    }
}
