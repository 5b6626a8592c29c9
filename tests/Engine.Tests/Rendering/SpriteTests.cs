using System.Numerics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Tests.Rendering;

/// <summary>Sprite size from pixels per unit, and where its corners land for pivot, rotation, mirroring and flips.</summary>
public class SpriteTests
{
    [Theory]
    [InlineData(200, 100, 100f, 2f, 1f)]
    [InlineData(32, 16, 16f, 2f, 1f)]
    [InlineData(50, 50, 0f, 0.5f, 0.5f)] // unusable pixels per unit fall back to 100
    [InlineData(500, 10, 100f, 2.56f, 0.1f)] // the area is cut to the 256 x 256 texture
    public void WorldSizeIsRectOverPixelsPerUnit(int w, int h, float ppu, float sizeX, float sizeY)
    {
        var sprite = new Sprite(new Texture(256, 256), new PixelRect(0, 0, w, h), pixelsPerUnit: ppu);

        Approx.Equal(new Vector2(sizeX, sizeY), sprite.WorldSize);
    }

    [Theory]
    // pivot x, y, rotation, scale x, flipX -> where the source's lower-left and upper-right pixels land
    [InlineData(0f, 0f, 0f, 1f, false, 1f, 2f, 3f, 3f)]
    [InlineData(0.5f, 0.5f, 0f, 1f, false, 0f, 1.5f, 2f, 2.5f)]
    [InlineData(1f, 0f, 0f, 1f, false, -1f, 2f, 1f, 3f)]
    [InlineData(0f, 0f, 90f, 1f, false, 1f, 2f, 0f, 4f)]
    [InlineData(0f, 0f, 0f, -1f, false, 1f, 2f, -1f, 3f)] // mirrored: the image grows to the left
    [InlineData(0f, 0f, 0f, 1f, true, 1f, 2f, -1f, 3f)] // flipped about the pivot: the same
    [InlineData(0f, 0f, 0f, -1f, true, 1f, 2f, 3f, 3f)] // both cancel
    public void CornersFollowPivotRotationMirrorAndFlip(float px, float py, float rotation, float scaleX, bool flipX, float blx, float bly, float trx, float try_)
    {
        var f = new RenderFixture();
        var sprite = new Sprite(new Texture(200, 100), pivot: new Vector2(px, py));
        var r = f.AddSprite("s", new Vector3(1f, 2f, 0f), sprite: sprite);
        r.Object.LocalRotation = rotation;
        r.Object.LocalScale = new Vector3(scaleX, 1f, 1f);
        r.FlipX = flipX;

        var q = Assert.Single(f.SpriteQuads());

        Approx.Equal(new Vector2(blx, bly), q.BottomLeft);
        Approx.Equal(new Vector2(trx, try_), q.TopRight);
    }

    [Fact]
    public void QuadCarriesTextureAreaAndTint()
    {
        var f = new RenderFixture();
        var sprite = new Sprite(f.Texture, new PixelRect(10, 20, 30, 40));
        var r = f.AddSprite("s", Vector3.Zero, sprite: sprite);
        r.Color = new ColorF(1f, 1f, 1f, 0.7f);

        var q = Assert.Single(f.SpriteQuads());

        Assert.Same(f.Texture, q.Texture);
        Assert.Equal(new PixelRect(10, 20, 30, 40), q.Source);
        Assert.Equal(0.7f, q.Color.A);
        Approx.Equal(new Vector2(0.3f, 0.4f), q.TopRight - q.BottomLeft);
    }

    [Fact]
    public void SwappingTheSpriteShowsTheNewImage()
    {
        var f = new RenderFixture();
        var r = f.AddSprite("s", Vector3.Zero);
        var other = new Sprite(new Texture(8, 8, "other"));

        r.Sprite = other;
        Assert.Same(other.Texture, Assert.Single(f.SpriteQuads()).Texture);

        r.Sprite = null;
        Assert.Empty(f.SpriteQuads());
    }
}
