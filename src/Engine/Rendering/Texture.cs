using System.Runtime.InteropServices;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// An RGBA8 image held in memory and drawn with point (nearest) filtering, always: pixel art
/// stays crisp at any zoom. Pixel (0, 0) is the lower-left pixel: x runs right and y runs UP from
/// the bottom row, as the game's pixel arithmetic assumes; the window layer flips rows on upload.
/// Lifecycle: made in code (the game generates its images at start-up); writes change the
/// memory copy only, and <see cref="Apply"/> is the upload step: it bumps <see cref="Version"/>,
/// which the window layer watches to re-upload. Sizes are 1..<see cref="MaxSize"/> pixels a side;
/// other sizes are clamped. Reads outside the image clamp to the nearest edge pixel; writes
/// outside it are ignored. Textures are shared by reference (sprites, materials, copies of
/// objects); <see cref="Clone"/> makes a private, independent copy.
/// </summary>
public sealed class Texture
{
    public const int MaxSize = 8192;

    private static int lastId;

    private readonly Color32[] pixels;

    public Texture(int width, int height, string name = "")
    {
        Width = Math.Clamp(width, 1, MaxSize);
        Height = Math.Clamp(height, 1, MaxSize);
        Name = name ?? "";
        Id = Interlocked.Increment(ref lastId);
        pixels = new Color32[Width * Height];
    }

    /// <summary>A texture of the given size, every pixel <paramref name="fill"/>, already applied.</summary>
    public static Texture Solid(int width, int height, Color32 fill, string name = "")
    {
        var t = new Texture(width, height, name);
        t.Fill(fill);
        t.Apply();
        return t;
    }

    public int Width { get; }

    public int Height { get; }

    public string Name { get; set; }

    /// <summary>Unique for the process and never reused; the window layer keys its GPU copies by it.</summary>
    public int Id { get; }

    /// <summary>How many times <see cref="Apply"/> ran; 0 means never uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>Always true: images are drawn with nearest-pixel sampling.</summary>
    public bool PointFiltering => true;

    /// <summary>The pixels as stored: row-major, bottom row first (index = y * Width + x).</summary>
    public ReadOnlySpan<Color32> Pixels => pixels;

    /// <summary>The pixels as raw RGBA bytes, bottom row first, for uploading.</summary>
    public ReadOnlySpan<byte> PixelBytes => MemoryMarshal.AsBytes(pixels.AsSpan());

    /// <summary>The pixel at column x, row y (y up from the bottom); coordinates outside clamp to the edge.</summary>
    public Color32 GetPixel(int x, int y) => pixels[Index(x, y)];

    /// <summary>Writes one pixel (x right, y up from the bottom); outside the image nothing happens.</summary>
    public void SetPixel(int x, int y, Color32 color)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height)
        {
            pixels[y * Width + x] = color;
        }
    }

    /// <summary>Writes one pixel from a float colour (channels clamped to 0..1 and rounded).</summary>
    public void SetPixel(int x, int y, ColorF color) => SetPixel(x, y, color.ToColor32());

    /// <summary>A new array of every pixel, bottom row first.</summary>
    public Color32[] GetPixels() => (Color32[])pixels.Clone();

    /// <summary>Copies every pixel into <paramref name="into"/> (as many as fit); returns the count copied.</summary>
    public int GetPixels(Span<Color32> into)
    {
        int n = Math.Min(into.Length, pixels.Length);
        pixels.AsSpan(0, n).CopyTo(into);
        return n;
    }

    /// <summary>
    /// Replaces the pixels from a bottom-row-first array; a shorter array fills only the first
    /// pixels, a longer one is cut.
    /// </summary>
    public void SetPixels(ReadOnlySpan<Color32> source)
    {
        int n = Math.Min(source.Length, pixels.Length);
        source[..n].CopyTo(pixels);
    }

    public void Fill(Color32 color) => pixels.AsSpan().Fill(color);

    /// <summary>The upload step: marks the current pixels as the ones to draw.</summary>
    public void Apply() => Version++;

    /// <summary>A private copy with the same size, name and pixels, and a new <see cref="Id"/>; already applied.</summary>
    public Texture Clone()
    {
        var copy = new Texture(Width, Height, Name);
        pixels.AsSpan().CopyTo(copy.pixels);
        copy.Apply();
        return copy;
    }

    public override string ToString() => $"Texture '{Name}' #{Id} {Width}x{Height}";

    private int Index(int x, int y) => Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1);
}
