using Knockabout.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Knockabout.Engine.Raylib;

/// <summary>
/// GPU copies of the engine's textures, keyed by texture id and re-uploaded when the texture's
/// version changes (its upload step ran). Rows go up bottom row first, so a texture coordinate
/// v of 0 is the bottom row, as the engine's pixel coordinates have it. Point filtering, repeat wrap.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<int, Entry> entries = [];
    private readonly HashSet<int> seenThisFrame = [];
    private readonly List<int> stale = [];

    /// <summary>The GPU texture for <paramref name="texture"/>, uploading or refreshing it when needed.</summary>
    public unsafe Texture2D Get(Texture texture)
    {
        seenThisFrame.Add(texture.Id);
        if (entries.TryGetValue(texture.Id, out var e) && e.Version == texture.Version)
        {
            return e.Gpu;
        }

        var bytes = texture.PixelBytes;
        if (e.Gpu.Id != 0 && e.Gpu.Width == texture.Width && e.Gpu.Height == texture.Height)
        {
            fixed (byte* p = bytes)
            {
                RL.UpdateTexture(e.Gpu, p);
            }

            entries[texture.Id] = e with { Version = texture.Version };
            return e.Gpu;
        }

        if (e.Gpu.Id != 0)
        {
            RL.UnloadTexture(e.Gpu);
        }

        Texture2D gpu;
        fixed (byte* p = bytes)
        {
            var image = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = RL.LoadTextureFromImage(image);
        }

        RL.SetTextureFilter(gpu, TextureFilter.Point);
        RL.SetTextureWrap(gpu, TextureWrap.Repeat);
        entries[texture.Id] = new Entry(gpu, texture.Version);
        return gpu;
    }

    /// <summary>Frees GPU copies of textures not drawn for a while (called once per frame).</summary>
    public void EndFrame(long frame)
    {
        if (frame % 600 != 0)
        {
            return;
        }

        stale.Clear();
        foreach (var id in entries.Keys)
        {
            if (!seenThisFrame.Contains(id))
            {
                stale.Add(id);
            }
        }

        foreach (var id in stale)
        {
            RL.UnloadTexture(entries[id].Gpu);
            entries.Remove(id);
        }

        seenThisFrame.Clear();
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
        {
            RL.UnloadTexture(e.Gpu);
        }

        entries.Clear();
    }

    private readonly record struct Entry(Texture2D Gpu, int Version);
}
